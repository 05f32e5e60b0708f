using System.Numerics;

namespace Skyhop.Engine;

/// <summary>
/// Makes an object a moving body: gravity, forces and velocity move it each physics step, and the
/// colliders on it and below it stop it at solids. A kinematic body is moved only by code and pushes
/// and carries other bodies like any solid moved by code.
/// </summary>
/// <remarks>
/// Moving a dynamic body's transform between steps (Translate, setting Position) is a move the next
/// step sweeps: the body stops at the first solid on the way. Setting <see cref="Position"/> on the
/// body itself teleports it. A body that has just been enabled, or has just stopped being kinematic,
/// takes its place as it finds it at its first step.
/// Rotation is simple: a body that does not freeze its rotation turns with its angular velocity, but
/// contacts never make it turn. Bodies never sleep.
/// </remarks>
public sealed partial class Rigidbody : Component
{
    float mass = 1f;
    bool kinematic;

    /// <summary>Mass in kilograms; forces and impulses are divided by it. Must be positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be a positive number.");
            mass = value;
        }
    }

    /// <summary>Whether the world's gravity pulls this body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Moved only by code; forces and velocity do nothing. Becoming kinematic stops the body.</summary>
    public bool IsKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            ClearPending();
            ForgetStepMotion();
            if (value)
            {
                Velocity = Vector3.Zero;
                AngularVelocity = Vector3.Zero;
            }
            else fresh = true;
        }
    }

    /// <summary>Velocity in units per second.</summary>
    public Vector3 Velocity { get; set; }
    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity { get; set; }
    /// <summary>Keeps the rotation as code sets it (characters); otherwise the body spins with its angular velocity.</summary>
    public bool FreezeRotation { get; set; }
    /// <summary>Slows the velocity by v / (1 + drag × step) every step.</summary>
    public float Drag { get; set; }
    /// <summary>Slows the angular velocity the same way.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>World position. Setting it teleports the body: nothing on the way stops it or is pushed.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            lastPosition = Transform.Position;
            ForgetStepMotion();
            world?.Teleported(this);
        }
    }

    /// <summary>World rotation. Setting it turns the body at once.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            world?.Teleported(this);
        }
    }

    /// <summary>
    /// Adds a force for the coming step. With <see cref="ForceMode.Force"/> the velocity changes by
    /// force / mass × step in the next integration, which is the one of this step when called from a
    /// physics-step call. A kinematic body ignores forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (kinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / mass; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: pendingVelocityChange += force / mass; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
        }
    }

    /// <summary>
    /// Adds a turning force for the coming step, about world axes. The body turns like a solid whose
    /// rotational inertia equals its mass on every axis. Ignored while kinematic or with frozen rotation.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (kinematic || FreezeRotation) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAngularAcceleration += torque / mass; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: pendingAngularVelocityChange += torque / mass; break;
            case ForceMode.VelocityChange: pendingAngularVelocityChange += torque; break;
        }
    }

    /// <summary>
    /// Moves the body to a position in the coming step. A kinematic body pushes and carries what is in
    /// its way; a dynamic body is swept there and stops at the first solid.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        moveTarget = position;
        hasMoveTarget = true;
    }

    /// <summary>Turns the body to a rotation in the coming step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        rotateTarget = Quaternion.Normalize(rotation);
        hasRotateTarget = true;
    }

    /// <summary>Bodies never sleep here; kept for code written against engines whose bodies do.</summary>
    public void WakeUp() { }

    /// <summary>Always false: bodies never sleep.</summary>
    public bool IsSleeping => false;

    protected internal override void OnEnable() => Runtime.Current.Physics.Add(this);
    protected internal override void OnDisable() => world?.Remove(this);

    protected internal override void OnCloned()
    {
        world = null;
        id = 0;
        colliders = new List<Collider>();
        support = null;
        ClearPending();
    }

    // ---- state kept by the physics world --------------------------------------------------

    internal PhysicsWorld? world;
    internal int id;
    /// <summary>This body's colliders (its own and its children's), in registration order.</summary>
    internal List<Collider> colliders = new();
    /// <summary>Where the last step left the body; code moves since then are swept from here.</summary>
    internal Vector3 lastPosition;
    /// <summary>Where this step's motion started (for triggers crossed on the way).</summary>
    internal Vector3 stepFrom;
    /// <summary>Take the place as found at the next step instead of sweeping there.</summary>
    internal bool fresh = true;
    /// <summary>The solid the body stood on at the end of the last step.</summary>
    internal Collider? support;
    internal Vector3 pendingAcceleration, pendingVelocityChange;
    internal Vector3 pendingAngularAcceleration, pendingAngularVelocityChange;
    internal bool hasMoveTarget, hasRotateTarget;
    internal Vector3 moveTarget;
    internal Quaternion rotateTarget;

    internal void ClearPending()
    {
        pendingAcceleration = pendingVelocityChange = Vector3.Zero;
        pendingAngularAcceleration = pendingAngularVelocityChange = Vector3.Zero;
        hasMoveTarget = hasRotateTarget = false;
    }

    /// <summary>
    /// Start of a step: applies code targets, then (dynamic bodies) forces, gravity, drag and spin.
    /// Velocity changes take effect in this same step's motion.
    /// </summary>
    internal void BeginStep(float dt, Vector3 gravity)
    {
        if (hasRotateTarget) Transform.Rotation = rotateTarget;
        if (hasMoveTarget) Transform.Position = moveTarget;
        if (kinematic || fresh)
        {
            lastPosition = Transform.Position;
            fresh = false;
        }
        if (kinematic)
        {
            ClearPending();
            return;
        }
        var v = Velocity + pendingVelocityChange + pendingAcceleration * dt;
        if (UseGravity) v += gravity * dt;
        if (Drag > 0f) v /= 1f + Drag * dt;
        Velocity = v;

        if (FreezeRotation) AngularVelocity = Vector3.Zero;
        else
        {
            var w = AngularVelocity + pendingAngularVelocityChange + pendingAngularAcceleration * dt;
            if (AngularDrag > 0f) w /= 1f + AngularDrag * dt;
            AngularVelocity = w;
            if (w != Vector3.Zero) Transform.Rotation = Spin(Transform.Rotation, w, dt);
        }
        ClearPending();
    }

    // q + ½·dt·(ω ⊗ q), renormalised: plain arithmetic only, so every machine gets the same bits.
    static Quaternion Spin(Quaternion q, Vector3 w, float dt)
    {
        float h = 0.5f * dt;
        float x = q.X + h * (w.X * q.W + w.Y * q.Z - w.Z * q.Y);
        float y = q.Y + h * (w.Y * q.W + w.Z * q.X - w.X * q.Z);
        float z = q.Z + h * (w.Z * q.W + w.X * q.Y - w.Y * q.X);
        float s = q.W - h * (w.X * q.X + w.Y * q.Y + w.Z * q.Z);
        float length = MathF.Sqrt(x * x + y * y + z * z + s * s);
        return new Quaternion(x / length, y / length, z / length, s / length);
    }
}
