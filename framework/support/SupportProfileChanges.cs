namespace Vantor.PlayerSupport;

/// <summary>
/// What the game did to its support profile since the last upload: the actions it consumed, as
/// their XML when downloaded, and the properties it set (a null value removes one). The backend
/// owns the profile and applies these itself, so the client can take out only what it was given.
/// </summary>
public sealed record SupportProfileChanges(IReadOnlyList<string> consumedActions, IReadOnlyDictionary<string, string?> properties)
{
    public bool isEmpty => consumedActions.Count == 0 && properties.Count == 0;
}
