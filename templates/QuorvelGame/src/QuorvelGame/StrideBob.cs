using System.Numerics;
using Engine;
using Quorvel;

namespace QuorvelGame;

/// <summary>Bobs and sways the worker's model in step while he runs, and settles it when he stops.</summary>
public sealed class StrideBob : Component
{
    [Designer]
    public ForceBasedCharacterController? character;

    /// <summary>Steps per metre run.</summary>
    [Designer]
    public float stepsPerMetre = 1.4f;

    private float phase;
    private float weight;

    protected override void OnLateFrameUpdate()
    {
        if (character?.rb is not { } body)
        {
            return;
        }
        var v = body.Velocity;
        float speed = new Vector2(v.X, v.Z).Length();
        float dt = Scene.Clock.DeltaTime;
        weight = MathX.MoveTowards(weight, speed > 0.3f ? 1f : 0f, dt * 6f);
        phase = (phase + (speed * stepsPerMetre * dt)) % 1f;
        float wave = MathF.Sin(phase * MathF.Tau);
        Transform.LocalPosition = new Vector3(0f, MathF.Abs(wave) * 0.12f * weight, 0f);
        Transform.LocalRotation = MathX.Euler(8f * weight, 0f, wave * 6f * weight);
    }
}
