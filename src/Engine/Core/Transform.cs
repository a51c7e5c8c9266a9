using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the ordered children.
/// The axes are +X right, +Y up, +Z forward. World values are derived from the parent chain and cached.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private bool worldDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private int worldVersion;
    private KeptInverse? inverse;

    internal Transform(SceneObject sceneObject) => SceneObject = sceneObject;

    /// <summary>The object this transform belongs to.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The name of this transform's object.</summary>
    public string Name => SceneObject.Name;

    /// <summary>The parent transform, or null for a root.</summary>
    public Transform? Parent => parent;

    /// <summary>The direct children, in sibling order.</summary>
    public IReadOnlyList<Transform> Children => children;

    /// <summary>How many direct children there are.</summary>
    public int ChildCount => children.Count;

    /// <summary>The direct child at <paramref name="index"/> (sibling order).</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>The topmost ancestor (this transform for a root).</summary>
    public Transform Root => parent is null ? this : parent.Root;

    /// <summary>Position relative to the parent (world position for a root), in metres.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            bool moved = localPosition != value;
            localPosition = value;
            MarkDirty();
            if (moved)
            {
                MarkUiPlacement();
            }
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent, per axis (1 is unscaled).</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary><see cref="LocalRotation"/> as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    /// <summary>Position in world space, in metres; setting it moves the object keeping its parent.</summary>
    public Vector3 Position
    {
        get
        {
            var m = LocalToWorld;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary><see cref="Rotation"/> as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale, ignoring any skew that rotated parents with uneven scale produce.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    /// <summary>The object's +Z axis in world space; setting it turns the object to face that way.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value);
    }

    /// <summary>The object's +Y axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The object's +X axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>
    /// Changes whenever the world pose (position, rotation or scale, own or inherited) is worked out anew, so a cache
    /// of world-space data made from this transform can tell that it may be stale.
    /// </summary>
    internal int WorldVersion
    {
        get
        {
            Refresh();
            return worldVersion;
        }
    }

    /// <summary>The matrix from this object's local space to world space (scale, rotation, position and all parents').</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    /// <summary>The matrix from world space to this object's local space (inverse of <see cref="LocalToWorld"/>).</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Children placed in world space ask their parent for this every time they move; it holds while the pose
            // does. Kept aside, so only transforms that are asked carry it.
            Refresh();
            var kept = inverse ??= new KeptInverse();
            if (kept.Version != worldVersion)
            {
                kept.Matrix = Matrix4x4.Invert(localToWorld, out var m) ? m : Matrix4x4.Identity;
                kept.Version = worldVersion;
            }
            return kept.Matrix;
        }
    }

    /// <summary><paramref name="localPoint"/> in world space.</summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    /// <summary><paramref name="worldPoint"/> in this object's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);

    /// <summary>Rotates a local direction into world space, ignoring scale.</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    /// <summary><paramref name="worldDirection"/> turned into this object's local space (rotation only, length kept).</summary>
    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a local vector into world space with rotation and scale.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorld);

    /// <summary><paramref name="worldVector"/> in this object's local space (rotation and scale, no position).</summary>
    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocal);

    /// <summary>Sets world position and rotation together, in one change.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves the object by <paramref name="worldDelta"/> metres in world space.</summary>
    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Rotates by Euler angles in degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathX.Euler(eulerDegrees);

    /// <summary>Turns the object so its +Z faces <paramref name="worldTarget"/>, with world +Y as up.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    /// <summary>Turns the object so its +Z faces <paramref name="worldTarget"/>, keeping its +Y as near <paramref name="up"/> as possible; a target at the object's own position changes nothing.</summary>
    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var direction = worldTarget - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = MathX.LookRotation(direction, up);
        }
    }

    /// <summary>Place among the parent's children (0 first); set values are clamped to the valid range.</summary>
    public int SiblingIndex
    {
        get => parent is null ? SceneObject.Scene.RootIndexOf(SceneObject) : parent.children.IndexOf(this);
        set
        {
            if (parent is null)
            {
                SceneObject.Scene.SetRootIndex(SceneObject, value);
                return;
            }
            MarkUiLayout();
            parent.children.Remove(this);
            parent.children.Insert(Math.Clamp(value, 0, parent.children.Count), this);
        }
    }

    /// <summary>Moves this transform to the end of its parent's children (drawn last in UI).</summary>
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Moves this transform to the front of its parent's children.</summary>
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>True when <paramref name="other"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Finds a descendant by a slash-separated path of names, such as "Body/Head".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Moves this transform under <paramref name="newParent"/> (or to the scene root when null).</summary>
    /// <exception cref="InvalidOperationException"><paramref name="newParent"/> is this transform or one of its children, or belongs to another scene.</exception>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent)
        {
            return;
        }
        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException(
                $"Cannot parent '{Name}' under '{newParent.Name}': that would make it its own ancestor. Move '{newParent.Name}' out first.");
        }
        if (newParent is not null && newParent.SceneObject.Scene != SceneObject.Scene)
        {
            throw new InvalidOperationException($"Cannot parent '{Name}' under '{newParent.Name}' from another scene.");
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        if (parent is null)
        {
            SceneObject.Scene.RemoveRoot(SceneObject);
        }
        else
        {
            parent.children.Remove(this);
        }
        parent = newParent;
        SceneObject.Scene.HierarchyChanged();
        MarkUiLayout();
        if (parent is null)
        {
            SceneObject.Scene.AddRoot(SceneObject);
        }
        else
        {
            parent.children.Add(this);
        }
        MarkDirty();

        if (keepWorldPose)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
        }
        SceneObject.OnHierarchyActivationMaybeChanged(wasActive);
    }

    internal void DetachForDestruction()
    {
        if (parent is null)
        {
            SceneObject.Scene.RemoveRoot(SceneObject);
        }
        else
        {
            parent.children.Remove(this);
        }
        parent = null;
        SceneObject.Scene.HierarchyChanged();
        MarkUiLayout();
    }

    /// <summary>Sets local values straight from a source transform without any world-pose fix-up (used by copies).</summary>
    internal void CopyLocalPose(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        MarkDirty();
        MarkUiLayout();
    }

    internal void AttachChildUnchecked(Transform child)
    {
        child.parent = this;
        children.Add(child);
        SceneObject.Scene.HierarchyChanged();
        child.MarkDirty();
        child.MarkUiLayout();
    }

    /// <summary>
    /// A rectangle's size and its children's places follow from sizes, anchors and pivots, never from where it sits, so
    /// only a layout group that places it reads its position (and puts it back). A moving knob, arrow or label is
    /// otherwise no reason to lay out the whole canvas again.
    /// </summary>
    private void MarkUiPlacement()
    {
        if (parent is { } p && p.SceneObject.ArrangesUiChildren)
        {
            MarkUiLayout();
        }
    }

    /// <summary>Layout reads the parents and sibling order of UI objects only.</summary>
    private void MarkUiLayout()
    {
        if (SceneObject.AffectsUiLayout)
        {
            SceneObject.Scene.Ui.MarkLayoutDirty();
        }
    }

    /// <summary>
    /// Set by the scene's draw list while it holds something made from this pose (a batched or hidden renderer); the
    /// next change of the world pose tells it once and clears the flag. Only set on a clean pose, so any change,
    /// own or inherited, passes through <see cref="MarkDirty"/> here.
    /// </summary>
    internal bool WatchedByDrawList { get; set; }

    private void MarkDirty()
    {
        if (worldDirty)
        {
            return;
        }
        worldDirty = true;
        if (WatchedByDrawList)
        {
            WatchedByDrawList = false;
            SceneObject.Scene.DrawList.WorldChanged(this);
        }
        foreach (var child in children)
        {
            child.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!worldDirty)
        {
            return;
        }
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
            * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
        worldVersion++;
    }

    private sealed class KeptInverse
    {
        public Matrix4x4 Matrix;
        public int Version = -1;
    }
}
