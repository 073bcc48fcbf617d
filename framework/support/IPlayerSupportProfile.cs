namespace Vantor.PlayerSupport;

/// <summary>
/// The player's support profile: one-off properties the support team (or the game) set for this
/// player, such as how the next load treats the save. A consumed or changed property marks the
/// profile dirty so that it is written back once.
/// </summary>
public interface IPlayerSupportProfile
{
    bool isDirty { get; }

    void ClearDirty();

    /// <summary>The property as a T (an enumeration from its value or its name), else the fallback.</summary>
    T GetProperty<T>(HashedString key, T fallback);

    /// <summary>Removes the property; true, and the profile marked dirty, when it was present.</summary>
    bool ConsumeProperty(HashedString key);

    void SetProperty<T>(HashedString key, T value);
}
