namespace Vantor.Storyboard;

/// <summary>
/// Runs the scripted sequences of the game. Sequences are grouped by the name of their group so a
/// whole group can be played again (an event airport that is reset replays its story).
/// </summary>
public class StoryboardSystem : BehaviourSingleton<StoryboardSystem>
{
    /// <summary>Restart actions of the loaded sequences, by group name; empty while no settings are loaded.</summary>
    public readonly Dictionary<HashedString, List<Action>> sequenceRestartsByGroup = [];

    /// <summary>Restarts every sequence of the named group; nothing when no group has the name.</summary>
    public void RestartGroup(HashedString groupID)
    {
        if (!sequenceRestartsByGroup.TryGetValue(groupID, out var restarts)) return;
        foreach (var restart in restarts.ToArray()) restart();
    }
}
