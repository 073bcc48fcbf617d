using Newtonsoft.Json;

namespace Vantor.DravikBackend;

/// <summary>Reads a call's record as its type and hands it to the caller's callback of that type.</summary>
internal abstract class AnswerReader
{
    public abstract ResponseCommon Read(string json);

    /// <summary>Calls the caller's answer with the record read.</summary>
    public abstract void Succeed(Delegate? answer, ResponseCommon response);

    /// <summary>Tells a one-callback caller of the failure (a caller with an error callback hears it there).</summary>
    public abstract void Fail(Delegate? answer);
}

internal sealed class AnswerReader<T> : AnswerReader where T : ResponseCommon
{
    public static readonly AnswerReader<T> Instance = new();

    public override ResponseCommon Read(string json) =>
        JsonSerializer.DeserializeObject<T>(json) ?? throw new JsonSerializationException("The answer's data is empty");

    public override void Succeed(Delegate? answer, ResponseCommon response)
    {
        if (answer is Action<T> result) result((T)response);
        else if (answer is Action<bool, T?> both) both(true, (T)response);
    }

    public override void Fail(Delegate? answer)
    {
        if (answer is Action<bool, T?> both) both(false, null);
    }
}
