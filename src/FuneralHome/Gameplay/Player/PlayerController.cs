using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// Steers the worker from the joystick: screen x maps to world x and screen y to world z, at constant height; the
/// visual model turns towards the direction of travel. Disabled, the worker is left to scripted movement.
/// </summary>
public sealed class PlayerController : Component
{
    /// <summary>Metres per second at full deflection.</summary>
    [Designer]
    public float moveSpeed;

    /// <summary>Largest turn of the model, degrees per second.</summary>
    [Designer]
    public float rotateSpeed;

    /// <summary>The worker's visual model; only its local rotation changes here.</summary>
    [Designer]
    public Transform? pivot;

    private Rigidbody? rgbody;
    private Vector3 moveDelta;

    public Vector3 MoveDelta => moveDelta;

    protected override void OnCreate() => rgbody = GetComponent<Rigidbody>();

    protected override void OnEnabled() => SetSolid(true);

    protected override void OnDisabled()
    {
        // Scripted movement passes through other bodies.
        SetSolid(false);
        moveDelta = Vector3.Zero;
        if (rgbody is not null)
        {
            rgbody.Velocity = Vector3.Zero;
        }
    }

    protected override void OnFrameUpdate()
    {
        var joystick = Service<Joystick>();
        if (joystick is null)
        {
            moveDelta = Vector3.Zero;
            return;
        }
        var v = joystick.GetNormalizedVector();
        float s = joystick.GetSpeedMultiplier() * moveSpeed;
        moveDelta = new Vector3(v.X * s, 0f, v.Y * s);
        if (moveDelta != Vector3.Zero && pivot is not null)
        {
            var look = MathX.LookRotation(moveDelta, Vector3.UnitY);
            pivot.LocalRotation = MathX.RotateTowards(pivot.LocalRotation, look, Scene.Clock.DeltaTime * rotateSpeed);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (rgbody is not null)
        {
            rgbody.Velocity = moveDelta;
        }
    }

    protected override void OnLateFrameUpdate()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0f, p.Z);
    }

    private void SetSolid(bool solid)
    {
        if (GetComponent<Collider>() is { } collider)
        {
            collider.IsTrigger = !solid;
        }
    }
}
