/*
 * Keeps a tree of local poses and derives world poses from it on demand. Setters store only local
 * values and mark the node and its descendants stale; the first world-space read afterwards runs
 * Refresh, which brings the ancestors up to date before the node itself. World-space setters
 * convert through the parent and end in the local setters. SetParent changes the parent link and
 * the parent's child list together, then tells the scene object, so that scene roots and active
 * state follow.
 */
using System.Numerics;

namespace Velmora.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and its place in the
/// hierarchy. Space is left-handed: x right, y up, z forward. Matrices follow System.Numerics'
/// row-vector convention (a point p maps to p × M), so local-to-world = scale × rotation × translation × parent.
/// World matrices are cached and recomputed only after a change above them.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// Order here is sibling order. A transform is in this list exactly while its Parent is this
    /// one, so both sides must change together.
    /// </summary>
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// Kept apart from the matrix and built only from rotations, so scale never has to be separated
    /// out of it.
    /// </summary>
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true;

    public Transform? Parent { get; private set; }

    /// <summary>
    /// This is the live list, not a copy, so re-parenting a child during a foreach over it breaks
    /// the loop. World takes a copy before it refreshes children.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    /// <summary>Grows whenever the world matrix goes stale; caches of world-space data compare it.</summary>
    public int Version { get; private set; }

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return localToWorld; }
    }

    /// <summary>
    /// Inverted anew on each read, unlike the cached forward matrix; hold the result when mapping
    /// many points.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        // World rotation is parent × local, so the local part is inverse(parent) × world.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale as the product of the local scales up the hierarchy (exact without skew).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space; scale is ignored.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Maps a vector into world space with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// The delta is along world axes, whatever the parent's or this transform's rotation.
    /// </summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Re-parents this transform; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // The walk starts at the new parent itself, so making a transform its own parent throws
        // too. A cycle would make Refresh and Root run without end.
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant");
        }

        // The world pose must be read before the link changes, because these getters go through
        // Parent.
        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        if (worldPositionStays)
        {
            position = Position;
            rotation = Rotation;
            scale = LossyScale;
        }

        var old = Parent;
        old?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        // Must follow the relinking: OnParentChanged compares the old parent with the current one
        // to move the object in or out of its scene's root list.
        SceneObject.OnParentChanged(old);

        if (worldPositionStays)
        {
            localPosition = parent == null ? position : parent.InverseTransformPoint(position);
            localRotation = parent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of scale 2 becomes local 3. On an axis where the
            // parent's scale is 0, the world value is kept undivided.
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }

        // Needed even when the local values are untouched, since the new parent changes the world
        // matrix.
        MarkDirty();
    }

    public int GetSiblingIndex() => Parent == null ? SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0 : Parent.children.IndexOf(this);

    /// <summary>
    /// Does nothing for a root. The clamp uses the count after removal, so with children A, B, C,
    /// moving A to a huge index inserts at 2 and gives B, C, A.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of child names separated by '/', e.g. "Body/Bulb".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.Name == part) { next = child; break; }
            }

            if (next == null) return null;
            current = next;
        }

        return current;
    }

    /// <summary>
    /// Also true when the argument is this transform itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other) return true;
        }

        return false;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    internal void RemoveChildOnDestroy(Transform child) => children.Remove(child);

    /// <summary>
    /// Skips OnParentChanged on purpose of order: with no parent left, that call would add the
    /// destroyed object to a scene's roots.
    /// </summary>
    internal void DetachFromParentOnDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private void MarkDirty()
    {
        // A clean child implies clean ancestors, because Refresh cleans the parent first. So below
        // a stale node everything is stale already and the walk can stop. Version therefore counts
        // changes from clean to stale, not writes: two moves with no world read between them add
        // at most 1.
        if (dirty) return;
        dirty = true;
        Version++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (Parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's property refreshes it first, recursively up to the root. A
            // local x of 1 under an unrotated parent at x 10 with scale 2 lands at 1 × 2 + 10 =
            // 12.
            localToWorld = local * Parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }

        dirty = false;
    }
}
