/*
 * Stores each object's pose relative to its parent and derives world matrices and rotations from
 * it when they are read. Every pose write goes through MarkDirty, which walks down the subtree;
 * the next world read goes through Refresh, which walks up to the nearest clean ancestor and
 * composes back down. World-space setters do the reverse, turning the value into local terms
 * through the parent. SetParent relinks the tree, keeps the runtime's root list in step with it,
 * and wakes or puts to sleep an object whose active state changed.
 */
using System.Numerics;

namespace SpireCrowd.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the hierarchy itself.
/// Axes: x right, y up, z forward. Euler angles are degrees and turn first about z, then x, then y.
/// World values are cached and recomputed lazily after any change above them.
/// </summary>
public class Transform : Component
{
    [SerializeField] private Vector3 _localPosition;
    [SerializeField] private Quaternion _localRotation = Quaternion.Identity;
    [SerializeField] private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// This link and the parent's childList must change together; a null parent normally goes with
    /// an entry in the runtime's root list.
    /// </summary>
    private Transform? _parent;
    internal readonly List<Transform> childList = new();

    /// <summary>
    /// Starts true so the first read computes the pose instead of returning the identity values
    /// below. A clean transform has only clean ancestors, because Refresh cleans upward first and
    /// MarkDirty spreads downward.
    /// </summary>
    private bool _dirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    /// <summary>Bumped on every change of this transform's world pose; the physics layer watches it.</summary>
    internal int version;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => childList.Count;

    public Transform GetChild(int index) => childList[index];

    /// <summary>
    /// A root answers 0 whatever its place among the roots; otherwise this is a linear search of
    /// the parent's list.
    /// </summary>
    public int GetSiblingIndex() => _parent is null ? 0 : _parent.childList.IndexOf(this);

    /// <summary>
    /// Looks at direct children only and returns the first match in sibling order, or null.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var c in childList)
            if (c.gameObject.name == childName) return c;
        return null;
    }

    /// <summary>
    /// Starts at this transform, so it counts as its own child; SetParent relies on that to refuse
    /// parenting an object to itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // Giving the current parent again changes nothing, sibling order included.
        if (ReferenceEquals(newParent, _parent)) return;
        // A cycle would make the upward walks endless. Checking before any link changes leaves the
        // tree intact when this throws.
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent {gameObject.name} under its own descendant {newParent.gameObject.name}");

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        // World values must be read while the old parent is still linked, since they are derived
        // through it.
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        bool wasActive = gameObject.activeInHierarchy;
        if (_parent is null) Runtime.Current.UnregisterRoot(gameObject);
        else _parent.childList.Remove(this);
        _parent = newParent;
        if (newParent is null) Runtime.Current.RegisterRoot(gameObject);
        else newParent.childList.Add(this);

        if (worldPositionStays)
        {
            // The old world pose is re-expressed in the new parent's space. For scale, a world 6
            // under a parent scale of 2 becomes a local 3.
            Vector3 parentScale = newParent?.lossyScale ?? Vector3.One;
            _localScale = SafeDivide(worldScale, parentScale);
            _localRotation = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
            _localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
        }
        MarkDirty();
        Runtime.Current.physics.MarkHierarchyChanged();
        ParentChanged(worldPositionStays);

        // Hooks run last so that they see the finished links and pose; an object still under
        // construction gets none from here.
        if (gameObject.underConstruction) return;
        bool isActive = gameObject.activeInHierarchy;
        if (wasActive != isActive)
        {
            if (isActive) Lifecycle.Activate(gameObject);
            else Lifecycle.Deactivate(gameObject);
        }
    }

    /// <summary>
    /// Called on the top of a destroyed subtree after its hooks ran, so the child lists being
    /// walked there do not shift. The object joins no root list, and its own children stay linked
    /// to it.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (_parent is null) Runtime.Current.UnregisterRoot(gameObject);
        else _parent.childList.Remove(this);
        _parent = null;
    }

    /// <summary>Used by the cloner: links a fresh copy under a parent without moving its local pose or running hooks.</summary>
    internal void LinkUnder(Transform? newParent)
    {
        // Unlike SetParent, nothing here checks for a cycle, so the caller must not pass a
        // descendant. A root linked to null again moves to the end of the root order.
        if (_parent is null) Runtime.Current.UnregisterRoot(gameObject);
        else _parent.childList.Remove(this);
        _parent = newParent;
        if (newParent is null) Runtime.Current.RegisterRoot(gameObject);
        else newParent.childList.Add(this);
        MarkDirty();
    }

    /// <summary>Forgets cached world values (after the cloner wrote the saved fields directly).</summary>
    internal void Invalidate() => MarkDirty();

    /// <summary>After <see cref="SetParent"/> moved this transform; an interface widget decides from it what to keep.</summary>
    internal virtual void ParentChanged(bool worldPositionStays) { }

    /// <summary>
    /// A flattened parent axis gives 0 rather than infinity or NaN.
    /// </summary>
    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X == 0 ? 0 : a.X / b.X,
        b.Y == 0 ? 0 : a.Y / b.Y,
        b.Z == 0 ? 0 : a.Z / b.Z);

    /// <summary>
    /// Goes on to the children even when this transform is already dirty, because each descendant's
    /// version must still rise for every change.
    /// </summary>
    private void MarkDirty()
    {
        version++;
        if (_dirty) { MarkChildrenDirty(); return; }
        _dirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        var list = childList;
        for (int i = 0; i < list.Count; i++) list[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = ScalarMath.TranslationRotationScale(_localPosition, _localRotation, _localScale);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _parent.Refresh();
            // Matrices take row vectors, so local comes first; quaternions compose the other way,
            // parent first. A child at local x 2 under an unrotated parent at x 10 with scale 3
            // lands at 2 * 3 + 10 = 16.
            _localToWorld = ScalarMath.MultiplyAffine(local, _parent._localToWorld);
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
        }
        _dirty = false;
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            // The success flag is dropped: with a zero determinant the result is all NaN, and so
            // are points sent through it.
            ScalarMath.InvertAffine(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>
    /// Angles are not stored but derived from the quaternion, so a read may give a different triple
    /// for the same turn.
    /// </summary>
    public Vector3 localEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => localRotation = Rotations.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            _localRotation = _parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => Rotations.ToEuler(rotation);
        set => rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            // Multiplied up the chain on each read, not cached: a local (1, 2, 1) under a parent
            // (3, 3, 3) gives (3, 6, 3).
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>
    /// These axes come from the rotation alone, so they stay unit length and a negative scale does
    /// not flip them.
    /// </summary>
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 TransformPoint(Vector3 p) => ScalarMath.TransformPoint(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => ScalarMath.TransformPoint(p, worldToLocalMatrix);

    /// <summary>Rotates a direction from local to world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>Turns the transform so its forward axis points at <paramref name="target"/>, its up as near to <paramref name="worldUp"/> as it can be.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        // A target within about a millionth of a unit gives no usable direction, so the rotation
        // stays as it was.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    /// <summary>Turns by Euler angles (degrees), about the local axes by default, or the world axes.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Rotations.Euler(eulers);
        // The right-hand factor acts first: q on the right turns about the object's own axes, q on
        // the left about the world's.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    /// <summary>Turns by <paramref name="angle"/> degrees about <paramref name="axis"/>.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        // AxisAngle needs a unit axis, so any non-zero length is accepted here.
        var q = ScalarMath.AxisAngle(Vector3.Normalize(axis), angle * Rotations.Deg2Rad);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion q)
    {
        // Neither setter reads what the other writes, so their order does not matter; each marks
        // the subtree, raising version twice.
        rotation = q;
        position = p;
    }
}

/// <summary>
/// The default value is World, although the Rotate overloads default to Self.
/// </summary>
public enum Space
{
    World,
    Self,
}
