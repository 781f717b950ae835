using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SpireCrowd.Platform;

/// <summary>
/// Puts its object under physics. Dynamic bodies are moved by the simulation and write their pose back to the
/// transform after each step; moving the transform from game code teleports them. Kinematic bodies take their pose
/// from the transform each step, and also move by a velocity set on them. The colliders on this object and below
/// it (down to the next body) belong to it.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] private float _mass = 1f;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private RigidbodyConstraints _constraints;
    [SerializeField] private CollisionDetectionMode _collisionDetectionMode;
    [SerializeField] private float _drag;
    [SerializeField] private float _angularDrag = 0.05f;

    // Physics bookkeeping, owned by PhysicsSystem; none of it is saved or cloned.
    internal PhysicsSystem? system;
    internal RigidBody? body;
    internal int slot = -1;
    internal int syncedVersion;
    internal bool massDirty = true;
    internal readonly List<Collider> colliders = new();
    internal Vector3 stepStartVelocity;
    /// <summary>Game code set the angular velocity since the last step.</summary>
    internal bool angularVelocityWritten;
    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngularVelocity;

    /// <summary>
    /// Heaviest body: the solver keeps mass times a shape's inertia and times velocities in float, which overflows
    /// from about 1e37; far above any mass the game gives (some 1e24 at most).
    /// </summary>
    public const float MaxMass = 1e30f;

    /// <summary>Mass in kilograms, held between a tiny positive amount and <see cref="MaxMass"/> (not a number reads as the tiny one).</summary>
    public float mass
    {
        get => _mass;
        set
        {
            _mass = float.IsNaN(value) ? 1e-4f : Math.Clamp(value, 1e-4f, MaxMass);
            massDirty = true;
        }
    }

    /// <summary>Switching to kinematic stops the body; it then moves only by its transform or a velocity set afterwards.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (value == _isKinematic) return;
            _isKinematic = value;
            if (body is null) return;
            ApplySettings();
            if (value)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }
    }

    /// <summary>Gravity (0, -9.81, 0) acts on this body.</summary>
    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (body is not null) body.AffectedByGravity = value;
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            bool wasPinned = IsPinned;
            _constraints = value;
            if (body is null) return;
            body.AllowedMotion = ToAllowedMotion(value);
            if (wasPinned != IsPinned) ApplySettings();
        }
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            // The physics system turns continuous detection on for such a body only in the steps it moves fast.
            _collisionDetectionMode = value;
        }
    }

    /// <summary>Linear drag per second: 0 keeps the speed, larger values slow the body down.</summary>
    public float drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            if (body is not null) ApplyDamping();
        }
    }

    /// <summary>Angular drag per second.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            if (body is not null) ApplyDamping();
        }
    }

    /// <summary>World velocity in units per second; components along frozen axes are dropped.</summary>
    public Vector3 velocity
    {
        get => body is null ? _pendingVelocity : (Vector3)body.Velocity;
        set
        {
            value = Mask(value, (int)_constraints >> 1);
            if (body is null) _pendingVelocity = value;
            else body.Velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second; components about frozen axes are dropped.</summary>
    public Vector3 angularVelocity
    {
        get => body is null ? _pendingAngularVelocity : (Vector3)body.AngularVelocity;
        set
        {
            value = Mask(value, (int)_constraints >> 4);
            angularVelocityWritten = true;
            if (body is null) _pendingAngularVelocity = value;
            else body.AngularVelocity = value;
        }
    }

    /// <summary>Pushes a dynamic body; kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                if (body is not null) { JVector f = force; body.AddForce(f); }
                break;
            case ForceMode.Acceleration:
                if (body is not null) { JVector f = force * _mass; body.AddForce(f); }
                break;
            case ForceMode.Impulse:
                velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                velocity += force;
                break;
        }
    }

    private bool IsPinned => (_constraints & RigidbodyConstraints.FreezePosition) == RigidbodyConstraints.FreezePosition;

    /// <summary>Jitter2 lists allowed motion per world axis; our flags name frozen axes one bit higher.</summary>
    internal static MotionAxes ToAllowedMotion(RigidbodyConstraints c) =>
        MotionAxes.All & ~(MotionAxes)(((int)c >> 1) & (int)MotionAxes.All);

    private static Vector3 Mask(Vector3 v, int frozen) => new(
        (frozen & 1) != 0 ? 0f : v.X,
        (frozen & 2) != 0 ? 0f : v.Y,
        (frozen & 4) != 0 ? 0f : v.Z);

    /// <summary>Called by the physics system once the Jitter2 body exists.</summary>
    internal void ApplySettings()
    {
        var b = body!;
        // A dynamic body with every position frozen cannot move anyway; Jitter2 loses its inertia when such a body
        // is turned and touches something solid, so it runs as kinematic inside Jitter2 while it stays dynamic here.
        b.MotionType = _isKinematic || IsPinned ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.AllowedMotion = ToAllowedMotion(_constraints);
        ApplyDamping();
        massDirty = true;
    }

    // Jitter2 damps by a fraction per step; drag is per second, as v / (1 + drag * dt).
    private void ApplyDamping() =>
        body!.Damping = (StepDamping(_drag), StepDamping(_angularDrag));

    private static float StepDamping(float perSecond) => 1f - 1f / (1f + perSecond * PhysicsSystem.FixedStep);

    internal void TakePendingVelocities()
    {
        body!.Velocity = _pendingVelocity;
        body.AngularVelocity = _pendingAngularVelocity;
    }

    internal void KeepVelocities()
    {
        _pendingVelocity = body!.Velocity;
        _pendingAngularVelocity = body.AngularVelocity;
    }

    protected internal override void OnEnable() => Runtime.Current.physics.Add(this);

    protected internal override void OnDisable() => system?.Remove(this);

    protected internal override void OnDestroy() => system?.Remove(this);
}
