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
    private protected void NoteChange() => owner.World.NotePlacementChange(owner);

    /// <summary>Local space to parent space: scale, then rotate, then translate.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale)
        * Matrix4x4.CreateRotationZ(LocalRotation * (MathF.PI / 180f))
        * Matrix4x4.CreateTranslation(LocalPosition);

    // Valid while the world's change version stands: every placement and hierarchy change moves it, and
    // drawing and hit tests ask for each object's matrix (and, through it, its ancestors') many times a frame.
    [NonSerialized] private KeptUntilChange<Matrix4x4> worldMatrix;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            var version = owner.World.ChangeVersion;
            if (worldMatrix.TryGet(version, out var kept)) return kept;
            return worldMatrix.Keep(Parent is { } parent ? LocalMatrix * parent.LocalToWorld : LocalMatrix, version);
        }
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
