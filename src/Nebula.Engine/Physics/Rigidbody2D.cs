using System.Numerics;

namespace Nebula.Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D { Force, Impulse }

/// <summary>
/// Moves its object each fixed step: dynamic bodies feel gravity, forces, impulses and drag and are pushed out of
/// solid non-dynamic colliders; kinematic bodies move by their velocity only; static bodies stay.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    internal Vector2 _force;
    internal float _torque;
    internal Vector2? _movePosition;
    internal float? _moveRotation;
    private float _mass = 1f;

    public RigidbodyType2D bodyType { get; set; } = RigidbodyType2D.Dynamic;
    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }
    /// <summary>Off: the body neither moves nor takes part in contacts.</summary>
    public bool simulated { get; set; } = true;
    public Vector2 velocity { get; set; }
    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity { get; set; }
    public float gravityScale { get; set; } = 1f;
    /// <summary>Linear drag: speed falls by the factor 1 / (1 + drag × dt) each step.</summary>
    public float drag { get; set; }
    public float linearDamping { get => drag; set => drag = value; }
    public float angularDrag { get; set; } = 0.05f;
    public float mass { get => _mass; set => _mass = value > 0 && !float.IsNaN(value) ? value : 1f; }
    public bool freezeRotation { get; set; }

    public Vector2 position
    {
        get { var p = transform.position; return new Vector2(p.X, p.Y); }
        set { var p = transform.position; transform.position = new Vector3(value, p.Z); }
    }

    /// <summary>Rotation about the view axis in degrees.</summary>
    public float rotation
    {
        get => transform.eulerAngles.Z;
        set { var e = transform.eulerAngles; transform.eulerAngles = e with { Z = value }; }
    }

    /// <summary>A force acts over the next fixed step; an impulse changes the velocity at once.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic || !IsFinite(force)) return;
        if (mode == ForceMode2D.Impulse) velocity += force / mass;
        else _force += force;
    }

    /// <summary>Torque in the same units as the angular velocity (degrees); an impulse changes the spin at once.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic || float.IsNaN(torque)) return;
        if (mode == ForceMode2D.Impulse) angularVelocity += torque / mass;
        else _torque += torque;
    }

    /// <summary>Moves the body to the point at the next fixed step.</summary>
    public void MovePosition(Vector2 target)
    {
        if (IsFinite(target)) _movePosition = target;
    }

    public void MoveRotation(float degrees)
    {
        if (!float.IsNaN(degrees)) _moveRotation = degrees;
    }

    public bool IsTouching(Collider2D other)
    {
        foreach (var c in gameObject.GetComponentsInChildren<Collider2D>())
            if (c.attachedRigidbody == this && c.IsTouching(other)) return true;
        return false;
    }

    internal override void EngineEnabled() => PhysicsSystem.Of(World.Current).AddBody(this);
    internal override void EngineDisabled() => PhysicsSystem.Of(World.Current).RemoveBody(this);

    internal override void OnCloned()
    {
        base.OnCloned();
        _force = default;
        _torque = 0;
        _movePosition = null;
        _moveRotation = null;
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
