/*
 * Lifts UI objects into this layer's own object and later puts them back, by direct call or
 * through messages addressed by layer id and tag. Showcasing first creates a placeholder that
 * records the object's slot, then reparents the object; restoring reads the slot back from the
 * placeholder and destroys it. Each layer keeps its own placeholder list, while one static set
 * shared by all layers holds the lifted objects and blocks a second lift. That set has to stay in
 * step on showcase, restore and layer destruction.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;

namespace Vantor.UI;

/// <summary>
/// A UI layer above the rest into which any UI object can be lifted for a while, so it stands out
/// over a dimmed screen; a placeholder keeps its slot, and restoring puts it back exactly there.
/// Layers are addressed by <see cref="layerID"/> in messages, which name objects by their tags.
/// No object is ever lifted twice, by this layer or another.
/// </summary>
public class ShowcaseLayer : BaseBehaviour, IMessageObserver
{
    public const string MESSAGE_SHOWCASE_OBJECT = "showcaseObject";
    public const string MESSAGE_SHOWCASE_OBJECTS = "showcaseObjects";
    public const string MESSAGE_RESTORE_SHOWCASED_OBJECT = "restoreShowcasedObject";
    public const string MESSAGE_RESTORE_SHOWCASED_OBJECTS = "restoreShowcasedObjects";
    public const string MESSAGE_RESTORE_ALL_SHOWCASED_OBJECTS = "restoreAllShowcasedObjects";
    public const string PARAM_LAYER = "layer";
    public const string PARAM_TAG = "tag";
    public const string PARAM_INDEX = "index";

    public delegate void ShowcaseEvent(SceneObject showcased);

    /// <summary>
    /// Shared by every layer, so an object lifted by one is refused by the others. Being static, it
    /// outlives any layer, which is why OnDestroy has to take entries out.
    /// </summary>
    private static readonly HashSet<SceneObject> globalShowcasedObjects = [];

    /// <summary>The arguments of a showcase made without any.</summary>
    public static readonly SmartDictionary emptyArguments = new();

    public static event ShowcaseEvent? onObjectShowcased;
    public static event ShowcaseEvent? onObjectRestored;

    public string? layerID;
    public List<ShowcasePlaceholder>? placeholders = [];

    /// <summary>Every object showcased in any layer that still exists.</summary>
    public static IEnumerable<SceneObject> allShowcasedGameObjects => globalShowcasedObjects.Where(o => o.IsAlive).ToArray();

    public static bool IsShowcased(SceneObject obj) => globalShowcasedObjects.Contains(obj);

    protected override void OnCreate()
    {
        // A layer without an id registers for no messages, not even the restore-all one; it can
        // still be driven by direct calls.
        if (string.IsNullOrEmpty(layerID)) return;
        Messenger.RegisterObserver(MESSAGE_SHOWCASE_OBJECT, this, OnShowcaseObject);
        Messenger.RegisterObserver(MESSAGE_SHOWCASE_OBJECTS, this, OnShowcaseObjects);
        Messenger.RegisterObserver(MESSAGE_RESTORE_SHOWCASED_OBJECT, this, OnRestoreShowcasedObject);
        Messenger.RegisterObserver(MESSAGE_RESTORE_SHOWCASED_OBJECTS, this, OnRestoreShowcasedObjects);
        Messenger.RegisterObserver(MESSAGE_RESTORE_ALL_SHOWCASED_OBJECTS, this, OnRestoreAllShowcasedObjects);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var placeholder in placeholders ?? [])
        {
            // Originals still alive at this moment would survive the sweep below, which drops only
            // dead ones, so they are removed by way of their placeholders.
            if (placeholder.IsAlive && placeholder.original is { IsAlive: true } original) globalShowcasedObjects.Remove(original);
        }
        globalShowcasedObjects.RemoveWhere(o => !o.IsAlive);
        // The showcased objects are children of the layer and go down with it; nothing is moved back.
        placeholders?.Clear();
        placeholders = null;
    }

    public void ShowcaseObject(SceneObject? obj) => ShowcaseObject(obj, emptyArguments);

    public virtual void ShowcaseObject(SceneObject? obj, SmartDictionary arguments)
    {
        if (obj is null || !obj.IsAlive)
        {
            Log.Error("Object is null");
            return;
        }
        if (globalShowcasedObjects.Contains(obj))
        {
            Log.Error($"[ShowcaseLayer] Could not showcase object \"{obj.Name}\" because it's already being showcased");
            return;
        }
        // The placeholder must come first: its Initialize copies the parent, sibling index and
        // layout sizes from the object, and parent and index would describe the layer once the
        // object has moved. The event is raised last, when the object is already in the layer and
        // in the shared set.
        var placeholder = InstantiatePlaceholder(obj, arguments);
        MoveObjectIntoShowcase(obj, placeholder, arguments);
        onObjectShowcased?.Invoke(obj);
    }

    public virtual ShowcasePlaceholder InstantiatePlaceholder(SceneObject obj, SmartDictionary arguments)
    {
        var holder = UIObject.Create(obj.Name + " Placeholder");
        var placeholder = (ShowcasePlaceholder)holder.AddComponent(PlaceholderType);
        placeholder.Initialize(obj);
        (placeholders ??= []).Add(placeholder);
        return placeholder;
    }

    /// <summary>The placeholder component a layer of this kind makes.</summary>
    protected virtual Type PlaceholderType => typeof(ShowcasePlaceholder);

    /// <summary>
    /// The arguments go unused here; an override can read them. One that replaces this body must
    /// also add the object to the shared set, or the double-showcase check misses it.
    /// </summary>
    public virtual void MoveObjectIntoShowcase(SceneObject obj, ShowcasePlaceholder placeholder, SmartDictionary arguments)
    {
        obj.SetParent(SceneObject, keepWorldPosition: true);
        globalShowcasedObjects.Add(obj);
    }

    public virtual void RestoreObject(SceneObject? obj)
    {
        if (obj is null || placeholders is null) return;
        // Searches this layer's list only, so an object lifted by another layer, or not lifted at
        // all, is passed over silently.
        var placeholder = placeholders.FirstOrDefault(p => ReferenceEquals(p.original, obj));
        if (placeholder is not null) RestoreObject(placeholder);
    }

    public virtual void RestoreObject(ShowcasePlaceholder placeholder)
    {
        var original = placeholder.original;
        var originalAlive = original is not null && original.IsAlive;
        // Done before the placeholder check, so an object whose placeholder is gone can still be
        // showcased again, though it stays where it is.
        if (originalAlive) globalShowcasedObjects.Remove(original!);

        if (!placeholder.IsAlive)
        {
            Log.Error("[ShowcaseLayer] Could not restore showcased object because the placeholder has been destroyed");
            return;
        }
        if (originalAlive)
        {
            // Parent first, then index, then rectangle: the index counts within the new parent,
            // and the copy must have the last word over local values that reparenting with a kept
            // world position may change. The slot is read from the placeholder as it stands now,
            // so if new siblings have pushed it from index 1 to 3, the object returns at 3.
            original!.SetParent(placeholder.SceneObject.Parent, keepWorldPosition: true);
            original.SetSiblingIndex(placeholder.SceneObject.SiblingIndex);
            if (placeholder.SceneObject.GetRectTransform() is { } from && original.GetRectTransform() is { } to)
                ShowcasePlaceholder.CopyRectTransform(from, to);
        }
        // A placeholder whose object was destroyed meanwhile has nothing to give back: it just goes.
        placeholders?.Remove(placeholder);
        EngineObject.Destroy(placeholder.SceneObject);
        if (originalAlive) onObjectRestored?.Invoke(original!);
    }

    public virtual void RestoreAllObjects()
    {
        // Iterates over a copy because RestoreObject removes entries from the list.
        foreach (var placeholder in (placeholders ?? []).ToArray()) RestoreObject(placeholder);
    }

    public virtual void OnShowcaseObject(SmartDictionary parameters)
    {
        if (!IsForThisLayer(parameters)) return;
        var (tag, index) = ReadTag(parameters);
        var obj = tag is null ? null : GameObjectTag.GetObjectByTag(tag, index)?.SceneObject;
        if (obj is null)
        {
            Log.Error($"[ShowcaseLayer] Could not find object with tag \"{tag}\" at index {index}");
            return;
        }
        ShowcaseObject(obj, parameters);
    }

    public virtual void OnShowcaseObjects(SmartDictionary parameters)
    {
        if (!IsForThisLayer(parameters)) return;
        var (tag, _) = ReadTag(parameters);
        var objects = tag is null ? null : GameObjectTag.GetObjectsByTag(tag)?.Select(t => t.SceneObject);
        if (objects is null)
        {
            Log.Error($"[ShowcaseLayer] Could not find any objects with the tag \"{tag}\"");
            return;
        }
        foreach (var obj in objects.ToArray()) ShowcaseObject(obj, parameters);
    }

    public virtual void OnRestoreShowcasedObject(SmartDictionary parameters)
    {
        if (!IsForThisLayer(parameters)) return;
        var (tag, index) = ReadTag(parameters);
        var obj = tag is null ? null : GameObjectTag.GetObjectByTag(tag, index)?.SceneObject;
        if (obj is null)
        {
            Log.Error($"[ShowcaseLayer] Could not find any objects with the tag \"{tag}\"");
            return;
        }
        RestoreObject(obj);
    }

    public virtual void OnRestoreShowcasedObjects(SmartDictionary parameters)
    {
        if (!IsForThisLayer(parameters)) return;
        var (tag, _) = ReadTag(parameters);
        var objects = tag is null ? null : GameObjectTag.GetObjectsByTag(tag)?.Select(t => t.SceneObject);
        if (objects is null)
        {
            Log.Error($"[ShowcaseLayer] Could not find any objects with the tag \"{tag}\"");
            return;
        }
        foreach (var obj in objects.ToArray()) RestoreObject(obj);
    }

    public virtual void OnRestoreAllShowcasedObjects(SmartDictionary parameters)
    {
        // Unlike with the other messages, a missing or empty layer here addresses every layer that
        // listens; otherwise the ids are compared by hash.
        var layer = parameters.GetValue<string?>(PARAM_LAYER, null);
        if (string.IsNullOrEmpty(layer) || new HashedString(layer) == new HashedString(layerID ?? string.Empty)) RestoreAllObjects();
    }

    /// <summary>
    /// The match is exact and case-sensitive. A message without a layer yields null, which differs
    /// from any non-empty layerID.
    /// </summary>
    private bool IsForThisLayer(SmartDictionary parameters) =>
        string.Equals(parameters.GetValue<string?>(PARAM_LAYER, null), layerID, StringComparison.Ordinal);

    /// <summary>
    /// A missing or empty tag gives null, which the callers report as not found; a missing index
    /// reads as 0.
    /// </summary>
    private static (HashedString? tag, int index) ReadTag(SmartDictionary parameters)
    {
        var text = parameters.GetValue<string?>(PARAM_TAG, null);
        return (string.IsNullOrEmpty(text) ? null : new HashedString(text), parameters.GetValue(PARAM_INDEX, 0));
    }
}
