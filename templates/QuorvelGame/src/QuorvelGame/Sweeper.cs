using System.Numerics;
using Engine;

namespace QuorvelGame;

/// <summary>A barrel rolling back and forth between two points at a steady speed; its touch zone loses the level.</summary>
public sealed class Sweeper : Component
{
    public const float Radius = 0.55f;

    [Designer]
    public Vector3 from;

    [Designer]
    public Vector3 to;

    /// <summary>Metres per second.</summary>
    [Designer]
    public float speed = 3f;

    /// <summary>The zone around the barrel that catches the worker.</summary>
    [Designer]
    public TriggerEvent? touch;

    /// <summary>The rolling look, turned about its axis as it goes.</summary>
    [Designer]
    public Transform? barrel;

    private float travelled;

    /// <summary>Where the barrel is after <paramref name="metres"/> of travel from <see cref="from"/>.</summary>
    public Vector3 PositionAfter(float metres)
    {
        float length = Vector3.Distance(from, to);
        if (length < 1e-4f)
        {
            return from;
        }
        float along = metres % (2f * length);
        float t = along <= length ? along / length : 2f - (along / length);
        return Vector3.Lerp(from, to, t);
    }

    /// <summary>Where the barrel will be in <paramref name="seconds"/>, if it keeps rolling.</summary>
    public Vector3 PositionIn(float seconds) => PositionAfter(travelled + (speed * seconds));

    protected override void OnCreate() => Transform.Position = PositionAfter(0f);

    protected override void OnFrameUpdate()
    {
        var before = Transform.Position;
        travelled += speed * Scene.Clock.DeltaTime;
        Transform.Position = PositionAfter(travelled);
        if (barrel is not null)
        {
            float rolled = Vector3.Distance(before, Transform.Position) / Radius * (180f / MathF.PI);
            var heading = to - from;
            float sign = Vector3.Dot(Transform.Position - before, heading) >= 0f ? 1f : -1f;
            barrel.Rotate(new Vector3(0f, sign * rolled, 0f));
        }
    }
}
