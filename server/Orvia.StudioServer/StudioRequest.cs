using System.Text.Json;

namespace Orvia.StudioServer;

/// <summary>
/// A request body read and checked against the members its operation takes: a JSON object, no
/// other members, each of its kind and within its bounds. The first fault found is the refusal.
/// </summary>
public sealed class StudioRequest
{
    public const int MaxBodyBytes = 4096;

    /// <summary>The highest score a board takes: far above any airport's points, far below overflow.</summary>
    public const long MaxScore = 1_000_000_000_000_000;

    private readonly Dictionary<string, JsonElement> members;

    private StudioRequest(Dictionary<string, JsonElement> members) => this.members = members;

    /// <summary>Reads the body; an empty body reads as an empty object. Null with the refusal otherwise.</summary>
    public static StudioRequest? Read(ReadOnlySpan<byte> body, IReadOnlyCollection<string> allowed, out StudioError? error, int maxBytes = MaxBodyBytes)
    {
        error = null;
        var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (body.IsEmpty) return new StudioRequest(members);
        if (body.Length > maxBytes)
        {
            error = StudioError.TooLarge;
            return null;
        }
        // The reader leaves a string's bytes unchecked until it is read; checked here, bad text is a refusal, not a failure.
        if (!System.Text.Unicode.Utf8.IsValid(body))
        {
            error = StudioError.Invalid("body", "is not UTF-8 text");
            return null;
        }
        try
        {
            var reader = new Utf8JsonReader(body, new JsonReaderOptions { MaxDepth = 4 });
            using var document = JsonDocument.ParseValue(ref reader);
            // One object and nothing after it but white space: a reader that stops early must not see a different body.
            if (reader.Read())
            {
                error = StudioError.Invalid("body", "has more after the JSON object");
                return null;
            }
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = StudioError.Invalid("body", "must be a JSON object");
                return null;
            }
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (!allowed.Contains(member.Name))
                {
                    error = StudioError.Invalid(member.Name, "is not a member of this request");
                    return null;
                }
                if (!members.TryAdd(member.Name, member.Value.Clone()))
                {
                    error = StudioError.Invalid(member.Name, "is given twice");
                    return null;
                }
            }
        }
        catch (JsonException)
        {
            error = StudioError.Invalid("body", "is not JSON");
            return null;
        }
        return new StudioRequest(members);
    }

    /// <summary>The member as given; null when the body has none of that name.</summary>
    public JsonElement? Member(string name) => members.TryGetValue(name, out var value) ? value : null;

    /// <summary>A required id: letters, digits, '_' and '-', 1 to 64 of them.</summary>
    public string? Id(string name, out StudioError? error, bool allowDash = true)
    {
        error = null;
        if (!members.TryGetValue(name, out var value) || value.ValueKind != JsonValueKind.String)
        {
            error = StudioError.Invalid(name, "must be given as text");
            return null;
        }
        var text = value.GetString()!;
        if (text.Length is 0 or > 64 || !text.All(c => char.IsAsciiLetterOrDigit(c) || c == '_' || (allowDash && c == '-')))
        {
            error = StudioError.Invalid(name, "must be 1 to 64 letters, digits, '_' or '-'");
            return null;
        }
        return text;
    }

    /// <summary>An optional text of at most 64 characters; empty when absent.</summary>
    public string? ShortText(string name, out StudioError? error)
    {
        error = null;
        if (!members.TryGetValue(name, out var value) || value.ValueKind == JsonValueKind.Null) return "";
        if (value.ValueKind != JsonValueKind.String || value.GetString()!.Length > 64)
        {
            error = StudioError.Invalid(name, "must be a text of at most 64 characters");
            return null;
        }
        return value.GetString();
    }

    /// <summary>A required whole number within the bounds, inclusive.</summary>
    public long? Integer(string name, long min, long max, out StudioError? error, long? fallback = null)
    {
        error = null;
        if (!members.TryGetValue(name, out var value))
        {
            if (fallback is not null) return fallback;
            error = StudioError.Invalid(name, "must be given");
            return null;
        }
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var number) || number < min || number > max)
        {
            error = StudioError.Invalid(name, $"must be a whole number from {min} to {max}");
            return null;
        }
        return number;
    }
}
