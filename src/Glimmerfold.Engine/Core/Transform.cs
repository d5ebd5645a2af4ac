/*
 * Holds an object's local placement and its links to parent and children, and computes world
 * placement on each read by recursing up Parent, with nothing cached. World setters convert the
 * value into the parent's space and assign it through the local setters, which raise Version
 * through the whole subtree and note the move on the UI node. SetParent keeps both ends of a link
 * in step: an object is taken out of its old parent's list or its scene's roots before it joins
 * the new one. Code that reads world values across a parent change must read them before the links
 * move.
 */
using System.Numerics;
using Glimmerfold.Engine.Mathematics;
using Glimmerfold.Engine.UI;

namespace Glimmerfold.Engine.Core;

/// <summary>
/// Placement of an object in a left-handed, Y-up world (+X right, +Z forward). Local values are the source of
/// truth; world values are derived by walking the parents, which stay shallow in this game.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner)
    {
        GameObject = owner;
    }

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    /// <summary>
    /// A live view of the list, not a copy: re-parenting or reordering a child inside a foreach
    /// over it breaks the enumerator.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// Makes room for <paramref name="count"/> children, so parenting that many here later (an effect put on an
    /// avatar in the middle of a run) does not grow the list.
    /// </summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    /// <summary>Bumped on every change to this transform or an ancestor, so physics can tell a user move from its own.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Bumped when a child is added, removed, reordered or switched on or off, so the UI lays out a list again
    /// only when its rows changed.
    /// </summary>
    public int ChildrenVersion { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // One non-finite component refuses the whole vector, so (1, NaN, 2) leaves the old
            // position and Version as they were.
            if (IsFinite(value))
            {
                localPosition = value;
                Touch();
                GameObject.UiNode?.Note(UiChange.Moved);
            }
        }
    }

    /// <summary>Assigning normalises the rotation; a zero or non-finite one keeps the current rotation.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Mathx.NormalizeOr(value, localRotation);
            Touch();
            GameObject.UiNode?.Note(UiChange.Moved);
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (IsFinite(value))
            {
                localScale = value;
                Touch();
                GameObject.UiNode?.Note(UiChange.Moved);
            }
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 Position
    {
        // The parent's matrix carries its scale too: local (1, 0, 0) under an unrotated parent at
        // (5, 0, 0) with scale 2 is at world (7, 0, 0).
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorldMatrix);
        set
        {
            if (!IsFinite(value))
            {
                return;
            }

            if (Parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                // A parent scaled to zero on an axis has no inverse. Invert then fills inv with
                // NaN, and the LocalPosition setter refuses the result, so the object stays where
                // it is.
                Matrix4x4.Invert(Parent.LocalToWorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        // The right-hand rotation applies first: the local turn, then the parent's. Normalising
        // stops rounding errors from building up along the chain.
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set
        {
            var q = Mathx.NormalizeOr(value, Rotation);
            // Undoes the parent's turn, so that the getter's Parent.Rotation * localRotation gives
            // q again.
            LocalRotation = Parent is null ? q : Quaternion.Inverse(Parent.Rotation) * q;
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew a rotated, non-uniformly scaled parent may add.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathx.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Vectors are rows here, so the factors apply left to right: scale, rotate, then move. With
    /// scale 2 and position x = 5, a point at x = 1 lands at 7; moving first would scale the offset
    /// as well.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorldMatrix => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorldMatrix;

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// A transform without a parent is counted among its scene's roots, or is 0 without a scene.
    /// Each read searches the list.
    /// </summary>
    public int SiblingIndex => Parent?.children.IndexOf(this) ?? GameObject.Scene?.IndexOfRoot(GameObject) ?? 0;

    public Transform Root => Parent is null ? this : Parent.Root;

    public Transform GetChild(int index) => children[index];

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Button").</summary>
    public Transform? Find(string path)
    {
        // Takes the first child of a matching name at each level and does not back up: with two
        // children named "Panel", only the first is searched for "Button". An empty path returns
        // this transform.
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in current.children)
            {
                if (c.GameObject.Name == part)
                {
                    next = c;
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

    /// <summary>
    /// True for the transform itself as well, which SetParent relies on to refuse an object as its
    /// own parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Re-parents. With <paramref name="worldPositionStays"/> the object keeps its world placement.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        // A loop in the parents would make the world getters and Touch recurse without end.
        if (parent is not null && parent.IsChildOf(this))
        {
            Diagnostics.Log.Error("Cannot parent {0} under its own descendant {1}", GameObject.Path, parent.GameObject.Path);
            return;
        }

        // Read before the links change, because these getters follow Parent and would answer for
        // the new place afterwards.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;

        Parent?.ChildrenChanged(remove: this);
        if (Parent is null)
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }

        Parent = parent;
        if (parent is null)
        {
            GameObject.Scene?.AddRoot(GameObject);
        }
        else
        {
            parent.children.Add(this);
            parent.ChildrenVersion++;
            parent.GameObject.UiNode?.Note(UiChange.Children);
            if (!ReferenceEquals(parent.GameObject.Scene, GameObject.Scene))
            {
                GameObject.MoveToScene(parent.GameObject.Scene);
            }
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 becomes local 0.5.
            LocalScale = new Vector3(SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
        }

        // Without worldPositionStays no setter has run, yet the new parent has changed the world
        // placement of the whole subtree.
        Touch();
        if (GameObject.UiNode is { } node)
        {
            node.Reparented();
        }

        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        Parent.ChildrenChanged(remove: this);
        // The index counts after the removal: in A, B, C, moving A to 1 gives B, A, C. Clamping
        // lets int.MaxValue mean last.
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// A local delta is turned but not scaled: for an object facing +X, (0, 0, 1) moves it one
    /// world unit along +X.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : Vector3.Transform(delta, Rotation);

    /// <summary>Rotates by Euler degrees about the local axes (or world axes with <paramref name="worldSpace"/>).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Mathx.Euler(eulerDegrees);
        if (worldSpace)
        {
            Rotation = q * Rotation;
        }
        else
        {
            // Multiplying on the right turns about the object's own axes; on the left, as above,
            // about the world's.
            LocalRotation = localRotation * q;
        }
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var n = Mathx.Normalize(axis);
        if (n == Vector3.Zero)
        {
            return;
        }

        var q = Quaternion.CreateFromAxisAngle(n, degrees * Mathx.Deg2Rad);
        if (worldSpace)
        {
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = localRotation * q;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var n = Mathx.Normalize(axis);
        if (n == Vector3.Zero)
        {
            return;
        }

        var q = Quaternion.CreateFromAxisAngle(n, degrees * Mathx.Deg2Rad);
        // Swings the offset from the point: about the origin and +Y by 90 degrees, (0, 0, 2) goes
        // to (2, 0, 0). The next line turns the object by the same amount.
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // Compares squared length, so a target within 1e-6 units gives no usable direction and the
        // rotation is kept.
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Mathx.LookRotation(dir, up);
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>
    /// Applies rotation only, so length is kept; TransformPoint also applies scale and position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Descendants are touched too, since their world placement follows this one; the cost of a
    /// move grows with the subtree.
    /// </summary>
    internal void Touch()
    {
        Version++;
        foreach (var c in children)
        {
            c.Touch();
        }
    }

    internal void ChildrenChanged(Transform? remove = null)
    {
        if (remove is not null)
        {
            children.Remove(remove);
        }

        ChildrenVersion++;
        GameObject.UiNode?.Note(UiChange.Children);
    }

    /// <summary>
    /// Unlike SetParent, this does not add the object to the scene's roots, keep its world
    /// placement or raise Version.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        Parent?.ChildrenChanged(remove: this);
        Parent = null;
    }

    /// <summary>
    /// A parent scale near zero leaves the value undivided: 3 over 0 gives 3, where an infinity
    /// would make the LocalScale setter refuse all three axes.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
