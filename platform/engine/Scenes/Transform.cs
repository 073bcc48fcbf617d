using System.Numerics;

namespace Engine.Scenes;

/// <summary>
/// Placement of a scene object relative to its parent: position (z is kept for depth, ignored by 2D
/// drawing), a rotation about z in degrees (counter-clockwise, y up) and a scale.
/// Instantiate copies every field not marked [NonSerialized], so fields added here are cloned too.
/// Subclasses (the UI's rect transform) override the local position and receive hierarchy notifications;
/// they need a constructor taking the owner and <see cref="CreateForCopy"/> so copies keep their kind.
/// </summary>
public class Transform
{
    [NonSerialized] private readonly SceneObject owner;

    public Transform(SceneObject owner) => this.owner = owner;

    public SceneObject SceneObject => owner;

    public Transform? Parent => owner.Parent?.Transform;

    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition == value) return;
            localPosition = value;
            NoteChange();
        }
    }

    /// <summary>Degrees about z, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            if (localRotation == value) return;
            localRotation = value;
            NoteChange();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value) return;
            localScale = value;
            NoteChange();
        }
    }

    /// <summary>The placement changed: what the pointer hits may have too.</summary>
    private protected void NoteChange()
    {
        edits++;
        owner.World.NotePlacementChange(owner);
    }

    /// <summary>Local space to parent space: scale, then rotate, then translate.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale)
        * Matrix4x4.CreateRotationZ(LocalRotation * (MathF.PI / 180f))
        * Matrix4x4.CreateTranslation(LocalPosition);

    // The world placement is kept and computed again only when this transform's own values, its parent or
    // the parent's world placement changed: a progress bar's fill that grows every frame then costs its own
    // matrix alone, not every object's. Drawing and hit tests read each object's matrix many times a frame.
    // A read first checks the kept placement once per change version of the world (cheap while nothing
    // moved), then against what it was computed from.
    [NonSerialized] private int edits;
    [NonSerialized] private int computations;
    [NonSerialized] private bool placed;
    [NonSerialized] private int checkedAtVersion;
    [NonSerialized] private int placedAtEdits;
    [NonSerialized] private Transform? placedUnder;
    [NonSerialized] private int placedAtParentComputations;
    [NonSerialized] private Matrix4x4 worldMatrix;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            RefreshPlacement();
            return worldMatrix;
        }
    }

    /// <summary>Brings the kept world placement (and a subclass's derived values) up to date.</summary>
    private protected void RefreshPlacement()
    {
        var version = owner.World.ChangeVersion;
        if (placed && checkedAtVersion == version) return;
        var parent = Parent;
        parent?.RefreshPlacement();
        if (!placed || placedAtEdits != edits || !ReferenceEquals(placedUnder, parent)
            || (parent is not null && placedAtParentComputations != parent.computations))
        {
            // Only a placement that came out different makes the children compute theirs again.
            if (ComputePlacement(parent, out var world) || !placed || world != worldMatrix) computations++;
            worldMatrix = world;
            (placed, placedAtEdits, placedUnder, placedAtParentComputations) = (true, edits, parent, parent?.computations ?? 0);
        }
        checkedAtVersion = version;
    }

    /// <summary>
    /// Computes the world matrix from the local values and the parent's (already current) placement; a
    /// subclass computes what it keeps beside it first and answers whether that changed.
    /// </summary>
    private protected virtual bool ComputePlacement(Transform? parent, out Matrix4x4 world)
    {
        world = parent is not null ? LocalMatrix * parent.worldMatrix : LocalMatrix;
        return false;
    }

    /// <summary>Forgets the kept placement: values were written past the setters (a copy made by Instantiate).</summary>
    internal void ForgetPlacement()
    {
        placed = false;
        edits++;
    }

    /// <summary>World position; setting it moves the object so that it lands there.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is { } parent ? parent.InverseTransformPoint(value) : value;
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => LocalRotation + (Parent?.Rotation ?? 0f);
        set => LocalRotation = value - (Parent?.Rotation ?? 0f);
    }

    /// <summary>World scale as the product of the scales up the chain (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale => Parent is { } parent ? LocalScale * parent.LossyScale : LocalScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(LocalToWorld, out var inverse) ? Vector3.Transform(world, inverse) : world - Position;

    /// <summary>A fresh transform of the same kind for the copy of the owner made by Instantiate; fields are copied afterwards.</summary>
    protected internal virtual Transform CreateForCopy(SceneObject copyOwner) => new(copyOwner);

    /// <summary>The owner moved under another parent (or became a root).</summary>
    protected internal virtual void OnParentChanged() { }

    /// <summary>A child was added, removed, reordered or destroyed.</summary>
    protected internal virtual void OnChildrenChanged() { }

    /// <summary>The owner's active-in-hierarchy state changed.</summary>
    protected internal virtual void OnActiveInHierarchyChanged() { }

    /// <summary>Sets local values so that world position, rotation and scale stay what they were under the old parent.</summary>
    internal void KeepWorldPlacement(Vector3 position, float rotation, Vector3 scale)
    {
        Rotation = rotation;
        var parentScale = Parent?.LossyScale ?? Vector3.One;
        LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        Position = position;
    }

    private static float Divide(float value, float by) => by == 0f ? value : value / by;
}
