namespace Vantor.Storyboard;

/// <summary>
/// The locked-content system of a game with a storyboard: while the storyboard cannot run in this build or
/// place, nothing would ever unlock the tutorial's content, so every id under the tutorial prefix counts
/// as unlocked. The support profile's switch does not count: a player it stops still unlocks as usual.
/// </summary>
[ImportableType(ImportableTypeMethod.findInScene)]
public class StoryboardLockedContentSystem : LockedContentSystem
{
    public string storyboardContentPrefix = "tutorial/";

    public static bool isStoryboardDisabled => StoryboardSystem.exists && !StoryboardSystem.instance!.isEnabledForEnvironment;

    public override bool IsContentUnlocked(HashedString? id)
    {
        if (id?.originalString is { } text && !string.IsNullOrEmpty(storyboardContentPrefix)
            && text.StartsWith(storyboardContentPrefix, StringComparison.Ordinal) && isStoryboardDisabled)
            return true;
        return base.IsContentUnlocked(id);
    }
}

/// <summary>A content lock that opens whenever the storyboard cannot run.</summary>
[Obsolete("Use StoryboardLockedContentSystem and regular ContentLock instead")]
public class StoryboardContentLock : ContentLock
{
    public static bool isStoryboardDisabled => StoryboardLockedContentSystem.isStoryboardDisabled;

    public override bool IsUnlocked() => base.IsUnlocked() || isStoryboardDisabled;

    public static bool IsUnlocked(HashedString? contentID) =>
        (LockedContentSystem.exists && LockedContentSystem.instance!.IsContentUnlocked(contentID)) || isStoryboardDisabled;
}
