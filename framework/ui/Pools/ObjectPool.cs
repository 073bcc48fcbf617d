using System.Collections;
using Engine.Scenes;

namespace Vantor.UI;

/// <summary>
/// Owns one template object and a stack of ready copies, so screens that show many similar objects
/// reuse them instead of creating scene objects during play. Copies can be made ahead in batches when
/// the pool starts; the newest waiting copy is handed out first. Live pools are listed process-wide
/// so code can find one by name and template type.
/// </summary>
public class ObjectPool : BaseBehaviour
{
    private static readonly List<ObjectPool> pools = [];

    /// <summary>The object every copy is made from.</summary>
    public PoolableObject? template;

    /// <summary>Copies made when the pool starts; 0 or less makes none.</summary>
    public int initialSize;

    public int batchCreateSize = 10;

    public float batchCreateDelay = 0.1f;

    private readonly Stack<PoolableObject> pooledObjects = new();

    /// <summary>Copies waiting in the pool.</summary>
    public int Count => pooledObjects.Count;

    /// <summary>The live pools in the order they started.</summary>
    public static IReadOnlyList<ObjectPool> allPools => pools;

    protected override void OnStart()
    {
        base.OnStart();
        pools.Add(this);
        if (initialSize > 0) StartRoutine(CreateInBatches(initialSize, batchCreateSize, batchCreateDelay));
    }

    protected override void OnDestroy()
    {
        // Waiting copies die with the pool as its children; without a pool they log nothing.
        foreach (var waiting in pooledObjects) waiting.pool = null;
        pools.Remove(this);
        base.OnDestroy();
    }

    private IEnumerator CreateInBatches(int count, int batchSize, float delay)
    {
        while (count > 0)
        {
            for (var i = 0; i < batchSize && count > 0; i++, count--) Push(InstantiatePoolableObject());
            yield return new WaitForSeconds(delay);
        }
    }

    /// <summary>Puts the object on top of the stack, under the pool.</summary>
    public void Push(PoolableObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        pooledObjects.Push(obj);
        obj.SceneObject.SetParent(SceneObject, keepWorldPosition: false);
        obj.pool = this;
        obj.OnEnterPool();
    }

    /// <summary>
    /// The newest waiting copy, or a new one when none waits. A copy that other code destroyed while it
    /// waited is dropped rather than handed out.
    /// </summary>
    public PoolableObject Pop()
    {
        while (pooledObjects.TryPop(out var obj))
        {
            if (!obj.IsAlive) continue;
            obj.OnExitPool();
            return obj;
        }
        return InstantiatePoolableObject();
    }

    /// <summary>A new copy of the template at the scene's top level, belonging to this pool but not marked pooled.</summary>
    public virtual PoolableObject InstantiatePoolableObject()
    {
        if (template is null) throw new InvalidOperationException($"[ObjectPool] {Name} has no template");
        var copy = EngineObject.Instantiate(template.SceneObject).GetComponent<PoolableObject>()!;
        copy.pool = this;
        return copy;
    }

    /// <summary>The first started pool of that name (any name when none) whose template is a T.</summary>
    public static ObjectPool? GetPool<T>(string? poolName) where T : PoolableObject =>
        pools.FirstOrDefault(p => p.IsAlive && p.template is T && (poolName is null || p.Name == poolName));

    public static T? Pop<T>(string? poolName) where T : PoolableObject => GetPool<T>(poolName)?.Pop() as T;

    public static void Push<T>(T obj, string? poolName) where T : PoolableObject => GetPool<T>(poolName)?.Push(obj);
}
