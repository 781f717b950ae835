using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace SpireCrowd.Platform;

/// <summary>
/// A shape on a scene object. It belongs to the nearest active <see cref="Rigidbody"/> on its object or above it,
/// and moves with that body; without one it is static and follows its own transform. Sizes follow the object's
/// lossy scale. Enabling, disabling, deactivating or destroying it adds or removes its shape.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Triggers report overlaps (<c>OnTriggerEnter/Stay</c>) and never push; a pair is a trigger pair if either side is one.</summary>
    public bool isTrigger;

    [SerializeField] private Vector3 _center;

    /// <summary>Offset of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 center
    {
        get => _center;
        set { _center = value; geometryDirty = true; }
    }

    /// <summary>The nearest active body on this object or a parent; none for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (Transform? t = transform; t is not null; t = t.parent)
            {
                var comps = t.gameObject.components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Rigidbody rb && rb.isActiveAndEnabled) return rb;
            }
            return null;
        }
    }

    // Physics bookkeeping, owned by PhysicsSystem; none of it is saved or cloned.
    internal PhysicsSystem? system;
    internal int id;
    internal int slot = -1;
    internal Rigidbody? owner;
    internal RigidBody? holder;
    internal RigidBody? staticBody;
    internal ColliderShape? shape;
    internal bool geometryDirty = true;
    internal int syncedVersion;
    internal Vector3 shapeScale;
    internal Vector3 shapeTranslation;
    internal Quaternion shapeRotation = Quaternion.Identity;
    internal int pairCount;
    /// <summary>Its shape was built ahead and it has not been switched on since.</summary>
    internal bool prepared;
    // The primitive's measures (ShapeMetrics): a capsule or sphere has a radius of 0 or more, other shapes -1.
    internal float roundRadius = -1f;
    internal float halfLength;
    internal float boundRadius;
    internal float thickness;
    /// <summary>A box's half sizes along its axes; -1 for other shapes.</summary>
    internal Vector3 boxHalf = new(-1f);

    /// <summary>The primitive in its own frame for this world scale; none when there is nothing to collide with.</summary>
    internal abstract RigidBodyShape? CreatePrimitive(Vector3 scale);

    /// <summary>Resizes the primitive in place for a new scale or size; false when it must be built again.</summary>
    internal abstract bool Resize(RigidBodyShape primitive, Vector3 scale);

    /// <summary>Turns the primitive (built along y) into the collider's axis.</summary>
    internal virtual Quaternion axisRotation => Quaternion.Identity;

    /// <summary>
    /// Builds this switched-off collider's shape now, and a body to hold it, so switching it on later allocates
    /// nothing: a pool fills itself with such objects before the frames that take from it.
    /// </summary>
    public void Prepare() => Runtime.Current.physics.Prepare(this);

    protected internal override void OnEnable() => Runtime.Current.physics.Add(this);

    protected internal override void OnDisable() => system?.Remove(this);

    protected internal override void OnDestroy() => system?.Remove(this);
}
