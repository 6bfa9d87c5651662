using System.Numerics;
using BlastArena.Engine.Maths;

namespace BlastArena.Engine.Scenes;

/// <summary>
/// Placement of a scene object: local position, rotation and scale under an optional parent.
/// The world matrix is cached and recomputed only after this transform or an ancestor changed.
/// </summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    internal readonly List<Transform> children = [];
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    bool worldDirty = true;

    internal Transform(SceneObject owner) => Owner = owner;

    /// <summary>The scene object this transform places.</summary>
    public SceneObject Owner { get; }

    /// <summary>Counts every change of this transform's world placement (own or inherited); the physics layer reads it to spot teleports.</summary>
    internal int Version { get; private set; }

    /// <summary>Counts writes of this transform's own position (local or world, and re-parenting that keeps the world placement); a UI rectangle reads it to take outside writes into its layout.</summary>
    internal int PositionWrites { get; private set; }

    /// <summary>The parent, or null for a root.</summary>
    public Transform? Parent => parent;

    /// <summary>The topmost ancestor (this transform for a root).</summary>
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => children.Count;

    /// <summary>The child at sibling index <paramref name="index"/>.</summary>
    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"'{Owner.Name}' has {children.Count} children; index {index} is out of range.");
        return children[index];
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition { get { Live(); return localPosition; } set { Live(); localPosition = value; PositionWrites++; MarkDirty(); } }
    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation { get { Live(); return localRotation; } set { Live(); localRotation = PortableMath.Normalize(value); MarkDirty(); } }
    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale { get { Live(); return localScale; } set { Live(); localScale = value; MarkDirty(); } }
    /// <summary>Local rotation as euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles { get => Motion.ToEuler(localRotation); set => LocalRotation = Motion.FromEuler(value); }

    /// <summary>Local-to-world matrix (row vectors: scale, rotation, translation, then the parent's).</summary>
    public Matrix4x4 LocalToWorld { get { Refresh(); return localToWorld; } }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set
        {
            Live();
            localPosition = LocalPositionOf(value);
            PositionWrites++;
            MarkDirty();
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            Live();
            localRotation = LocalRotationOf(value);
            MarkDirty();
        }
    }

    /// <summary>Sets world position and rotation as one change (one <see cref="Version"/> step); physics writes body poses with it.</summary>
    internal void SetWorldPose(Vector3 position, Quaternion rotation)
    {
        Live();
        localPosition = LocalPositionOf(position);
        localRotation = LocalRotationOf(rotation);
        PositionWrites++;
        MarkDirty();
    }

    /// <summary>World rotation as euler angles in degrees.</summary>
    public Vector3 EulerAngles { get => Motion.ToEuler(Rotation); set => Rotation = Motion.FromEuler(value); }

    /// <summary>World scale as the product of the local scales up the chain (rotation skew ignored).</summary>
    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    /// <summary>World direction of local -Z.</summary>
    public Vector3 Forward => PortableMath.Rotate(-Vector3.UnitZ, Rotation);
    /// <summary>World direction of local +X.</summary>
    public Vector3 Right => PortableMath.Rotate(Vector3.UnitX, Rotation);
    /// <summary>World direction of local +Y.</summary>
    public Vector3 Up => PortableMath.Rotate(Vector3.UnitY, Rotation);

    /// <summary>A local point in world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => PortableMath.TransformPoint(local, LocalToWorld);
    /// <summary>A world point in local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => PortableMath.TransformPoint(world, Inverse(LocalToWorld));
    /// <summary>A local direction in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => PortableMath.Rotate(local, Rotation);

    /// <summary>Turns forward toward <paramref name="target"/>; a target straight above or below keeps the rotation.</summary>
    public void LookAt(Vector3 target, Vector3 up) => Rotation = Motion.LookRotation(target - Position, up, Rotation);
    /// <summary><see cref="LookAt(Vector3, Vector3)"/> with +Y up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Index among the parent's children; also the draw and hit order of UI. Roots have no sibling order (an error).</summary>
    public int SiblingIndex
    {
        get => Siblings().IndexOf(this);
        set
        {
            Live();
            var list = Siblings();
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            Owner.World?.MarkSceneChanged();
        }
    }

    /// <summary>Moves this transform to the front of its siblings (drawn first, hit last).</summary>
    public void SetAsFirstSibling() => SiblingIndex = 0;
    /// <summary>Moves this transform to the end of its siblings (drawn last, hit first).</summary>
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: a scene root). With
    /// <paramref name="keepWorld"/> the world placement stays; otherwise the local one does.
    /// Activation hooks run if the move changes whether the object is active in the hierarchy.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        Live();
        if (newParent == parent) return;
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"Cannot parent '{Owner.Name}' under its own descendant '{newParent!.Owner.Name}'.");
        if (newParent != null && newParent.Owner.World != Owner.World)
            throw new InvalidOperationException($"Cannot parent '{Owner.Name}' under '{newParent.Owner.Name}': they belong to different worlds (or one is a template).");

        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        DetachFromParent();
        parent = newParent;
        if (parent != null) parent.children.Add(this);
        else Owner.World?.roots.Add(this.Owner);
        if (keepWorld)
        {
            localPosition = LocalPositionOf(pos);
            localRotation = parent == null ? rot : PortableMath.Normalize(PortableMath.Concatenate(rot, PortableMath.Inverse(parent.Rotation)));
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            PositionWrites++;
        }
        MarkDirty();
        Owner.World?.MarkSceneChanged();
        Owner.RefreshHierarchyActivation();
    }

    /// <summary>The descendant at a slash-separated path of child names ("Model/handLeft"), or null.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t!.children)
                if (c.Owner.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Slash-separated names from the root down to this transform, for messages.</summary>
    public string Path => parent == null ? Owner.Name : parent.Path + "/" + Owner.Name;

    internal void AttachInitial(Transform? newParent)
    {
        parent = newParent;
        if (parent != null) parent.children.Add(this);
        MarkDirty();
    }

    internal void DetachFromParent()
    {
        if (parent != null) parent.children.Remove(this);
        else Owner.World?.roots.Remove(Owner);
        parent = null;
    }

    internal void CopyLocalsFrom(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        MarkDirty();
    }

    List<Transform> Siblings()
    {
        if (parent != null) return parent.children;
        throw new InvalidOperationException($"'{Owner.Name}' is a root; the order of scene roots is not a sibling order.");
    }

    // Descendants are always visited, not only when this transform was clean, because their
    // Version must move too: a body on a child is teleported when its parent is written.
    void MarkDirty()
    {
        Version++;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        Live();
        if (!worldDirty) return;
        // PortableMath: world placements reach bodies, thrown bombs and pointer rays, so they round alike on every processor.
        var local = PortableMath.Placement(localPosition, localRotation, localScale);
        if (parent == null) { localToWorld = local; worldRotation = localRotation; }
        else { localToWorld = PortableMath.MultiplyAffine(local, parent.LocalToWorld); worldRotation = PortableMath.Normalize(PortableMath.Concatenate(localRotation, parent.Rotation)); }
        worldDirty = false;
    }

    void Live()
    {
        if (Owner.IsDestroyed) throw new ObjectDestroyedException($"Scene object '{Owner.Name}' (id {Owner.Id})");
    }

    // A world position or rotation as the local one under the current parent.
    Vector3 LocalPositionOf(Vector3 world) => parent == null ? world : PortableMath.TransformPoint(world, Inverse(parent.LocalToWorld));
    Quaternion LocalRotationOf(Quaternion world) => PortableMath.Normalize(parent == null ? world : PortableMath.Concatenate(world, PortableMath.Inverse(parent.Rotation)));

    static Matrix4x4 Inverse(Matrix4x4 m) => PortableMath.InvertAffine(m, out var inv) ? inv : Matrix4x4.Identity;
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
