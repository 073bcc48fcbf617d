using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Counts the dispatches of a message whose parameters carry every listed pair. The argument is
/// NAME?KEY=VALUE&amp;KEY=VALUE; a parameter matches when its value equals the pair's text.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class MessageWithArgumentsNumber : DynamicNumber, IMessageObserver, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "MessageWithArguments";

    private static readonly string[] sampleInputs =
    [
        "goalClaimed?goal=3",
        "facilityLevelsBought?facility=checkIn&levels=10",
        "a?b?key=id",
        "msg?",
        "plainMessage",
    ];

    /// <summary>The filter pairs: key to the value text a parameter must equal.</summary>
    public readonly SmartDictionary smartDictionary = new();

    public override void Initialize(string? argument)
    {
        argument ??= string.Empty;
        ParseFilter(argument);
        var name = ExtractMessageName(argument);
        if (argument.EndsWith('?'))
        {
            Log.Warning("[MessageWithArguments] Input message ends with a '?' character and no specified arguments." +
                "Make sure your message is formatted correctly.\nWill register the message observer for " + argument);
        }
        Log.Info($"[MessageWithArguments] Message Name: {name}, number of arguments extracted: {smartDictionary.Count}");
        Messenger.RegisterObserver(name, this, OnMessage);
    }

    public void SetValue(double value) => this.value = value;

    public override void Dispose()
    {
        base.Dispose();
        Messenger.RemoveObserver(this);
    }

    /// <summary>The text before the last "?"; the whole argument when there is none or it ends the text.</summary>
    public static string ExtractMessageName(string argument)
    {
        var last = argument.LastIndexOf('?');
        if (last < 0 || last == argument.Length - 1)
            return argument;
        return argument[..last];
    }

    /// <summary>A diagnostic: logs the message name taken from each of a few sample inputs.</summary>
    public static void TestMessageNameParse()
    {
        foreach (var input in sampleInputs)
        {
            Log.Info("[MessageWithArgumentsNumber] Input: " + input);
            Log.Info("[MessageWithArgumentsNumber] Message name: " + ExtractMessageName(input));
        }
    }

    private void ParseFilter(string argument)
    {
        var pairs = argument.Split('?')[^1];
        foreach (var piece in pairs.Split('&'))
        {
            var parts = piece.Split('=');
            if (parts.Length == 2)
            {
                smartDictionary[parts[0]] = parts[1];
                continue;
            }
            Log.Error("[MessageWithArguments] Could not parse the argument [" + piece +
                "]. Please make sure it is in the format [ARG_KEY=ARG_VALUE]");
        }
        if (argument.Contains('?') && smartDictionary.Count == 0)
        {
            Log.Warning("[MessageWithArguments] The input message " + argument +
                " is formatted with a '?' character, but could not find any arguments.\n" +
                "Please make sure your input string is in the format: MESSAGE_NAME?ARG_KEY=ARG_VALUE");
        }
    }

    private void OnMessage(SmartDictionary parameters)
    {
        foreach (var (key, expected) in smartDictionary)
        {
            if (!parameters.TryGetValue(key, out var actual) || actual is null || !actual.Equals(expected))
                return;
        }
        value += 1;
    }
}
