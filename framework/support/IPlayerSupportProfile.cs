namespace Vantor.PlayerSupport;

/// <summary>
/// The player's support profile: one-off properties the support team (or the game) set for this
/// player, such as how the next load treats the save, and actions to carry out once. A consumed or
/// changed property, or a consumed action, marks the profile dirty so that it is written back once.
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

    /// <summary>The actions of that class under the element name, as a new list (consuming while walking it is safe).</summary>
    List<TAction> GetActions<TAction>(string tag) where TAction : class, ISupportAction;

    /// <summary>Removes that action object; true, and the profile marked dirty, when it was present.</summary>
    bool ConsumeAction(ISupportAction action);
}
