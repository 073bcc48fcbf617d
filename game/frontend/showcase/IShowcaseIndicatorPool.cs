using Engine.Scenes;

namespace Orvia.Frontend;

/// <summary>
/// Stands in for the object pool of pointer indicators, which is not built yet: where the game's
/// showcase layer takes the pointer it places next to a lifted object, and where the pointer goes
/// back when the object is restored. The pool component takes this place when it lands.
/// </summary>
public interface IShowcaseIndicatorPool
{
    /// <summary>A pointer ready to place, or none when the pool has none.</summary>
    SceneObject? Pop();

    void ReturnToPool(SceneObject indicator);
}
