using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent, with the world placement
/// derived from the chain of parents. Every game object has exactly one.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    internal readonly List<Transform> children = new();
    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;
    // Which derived world values are up to date. A value that is up to date here is up to date in every parent,
    // so a change anywhere above reaches this transform until all of them are stale again.
    byte fresh;
    const byte FreshMatrix = 1, FreshRotation = 2, FreshScale = 4, FreshPose = 7, FreshInverse = 8;
    Matrix4x4 worldToLocal;
    bool invertible;
    int poseVersion;

    /// <summary>Counts re-parentings anywhere, so caches of "which body owns this collider" know when to look again.</summary>
    internal static int HierarchyVersion;

    public Transform? Parent => parent;
    public Transform Root { get { var t = this; while (t.parent is not null) t = t.parent; return t; } }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => Engine.Rotation.ToEuler(localRotation); set => LocalRotation = Engine.Rotation.Euler(value); }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if ((fresh & FreshRotation) == 0)
            {
                worldRotation = parent is null ? localRotation : parent.Rotation * localRotation;
                fresh |= FreshRotation;
            }
            return worldRotation;
        }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Engine.Rotation.ToEuler(Rotation); set => Rotation = Engine.Rotation.Euler(value); }

    /// <summary>World scale, ignoring skew from rotated parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if ((fresh & FreshScale) == 0)
            {
                worldScale = parent is null ? localScale : parent.LossyScale * localScale;
                fresh |= FreshScale;
            }
            return worldScale;
        }
    }

    /// <summary>Grows whenever the world placement of this transform may have changed (its own or a parent's move, turn, scale or re-parenting).</summary>
    internal int PoseVersion => poseVersion;

    /// <summary>
    /// Brings every derived world value up to date. After this, any change to this transform or a parent grows
    /// <see cref="PoseVersion"/>, so a reader that keeps the version knows when to look again.
    /// </summary>
    internal void RefreshPose()
    {
        if ((fresh & FreshPose) == FreshPose) return;
        _ = LocalToWorld;
        _ = Rotation;
        _ = LossyScale;
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Matrix from this object's space to the world (row vectors: v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if ((fresh & FreshMatrix) == 0)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                localToWorld = parent is null ? local : local * parent.LocalToWorld;
                fresh |= FreshMatrix;
            }
            return localToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        // The inverse is kept until the placement changes: children placed in world space each step (movers) reuse it.
        if ((fresh & FreshInverse) == 0)
        {
            invertible = Matrix4x4.Invert(LocalToWorld, out worldToLocal);
            fresh |= FreshInverse;
        }
        return invertible ? Vector3.Transform(point, worldToLocal) : point - Position;
    }
    /// <summary>A direction from this object's axes to world axes (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Moves by a vector along the object's own axes (Self) or the world's.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Turns by Euler degrees about the object's own axes (Self) or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var turn = Engine.Rotation.Euler(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = localRotation * turn;
        else Rotation = turn * Rotation;
    }

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>A direct child by name, or a path "a/b/c" of names below this object.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        int start = 0;
        while (true)
        {
            int end = path.IndexOf('/', start);
            var part = end < 0 ? path.AsSpan(start) : path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var c in t.children)
                if (part.SequenceEqual(c.GameObject.Name)) { next = c; break; }
            if (next is null) return null;
            t = next;
            if (end < 0) return t;
            start = end + 1;
        }
    }

    /// <summary>Re-parents; by default the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own child.");
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var go = GameObject;
        var oldScene = go.scene;
        if (parent is null) oldScene?.roots.Remove(go);
        SetParentRaw(newParent);
        var newScene = newParent is null ? oldScene : newParent.GameObject.scene;
        if (newParent is null) newScene?.roots.Add(go);
        if (newScene != oldScene) go.SetSceneRecursive(newScene);
        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Lifecycle.RefreshActive(go);
    }

    public int GetSiblingIndex()
    {
        if (parent is not null) return parent.children.IndexOf(this);
        return GameObject.scene?.roots.IndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            var roots = GameObject.scene?.roots;
            if (roots is null) return;
            roots.Remove(GameObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), GameObject);
            return;
        }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>True when this transform is the given one or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    internal void SetParentRaw(Transform? newParent)
    {
        parent?.children.Remove(this);
        parent = newParent;
        HierarchyVersion++;
        newParent?.children.Add(this);
        MarkDirty();
    }

    /// <summary>
    /// A torn-down transform made into the transform of a new copy of <paramref name="source"/>: its local placement,
    /// with every derived world value stale (the copy sorts out its parent and children itself).
    /// </summary>
    internal void ResetForReuse(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        fresh = 0;
        poseVersion++;
        HierarchyVersion++;
    }

    /// <summary>Sets the parent link alone; the caller keeps the children lists right.</summary>
    internal void SetParentLink(Transform? newParent) => parent = newParent;

    internal void CopyLocalFrom(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        MarkDirty();
    }

    void MarkDirty()
    {
        if (fresh == 0) return;
        fresh = 0;
        poseVersion++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    static float Div(float a, float b) => b == 0f ? a : a / b;
}
