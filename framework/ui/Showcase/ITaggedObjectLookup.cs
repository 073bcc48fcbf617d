using Engine.Scenes;

namespace Vantor.UI;

/// <summary>
/// Stands in for the object tag registry, which is not built yet: how the showcase layer finds the
/// objects that messages name by tag. The registry registers itself as this service; until then a
/// showcase message finds nothing and logs the not-found error.
/// </summary>
public interface ITaggedObjectLookup
{
    /// <summary>The object at that position of the tag's list, or none.</summary>
    SceneObject? GetObjectByTag(HashedString tag, int index);

    /// <summary>The tag's objects in list order; none when the tag has no list (a query that matches nothing gives an empty list).</summary>
    IReadOnlyList<SceneObject>? GetObjectsByTag(HashedString tag);
}
