/*
 * Holds everything one tween needs between frames and turns its progress into a written value.
 * TweenRunner rents a body, resets it, fills in kind, duration and end value, then calls Apply on
 * each frame the tween moves. Once the tween is inactive, the runner raises Generation, resets the
 * body and pools it for the next tween.
 */
using System.Numerics;

namespace Engine.Tweens;

/// <summary>What a tween animates.</summary>
internal enum TweenKind
{
    Position,
    LocalPosition,
    PositionY,
    Rotation,
    LocalRotation,
    LocalScale,
    Float,
    Vector2,
    Vector3,
    Color,
}

/// <summary>The pooled body of a tween; callers hold a <see cref="Tween"/> handle that checks the generation.</summary>
internal sealed class TweenState
{
    public TweenRunner Runner = null!;
    /// <summary>
    /// Survives Reset on purpose: it is what makes handles to an earlier use of this body inert.
    /// </summary>
    public int Generation;
    public bool Active;
    public TweenKind Kind;
    public Transform? Target;
    public SceneObject? Owner;
    /// <summary>
    /// Tells a tween that was never tied to an object from one whose object is gone; only the
    /// latter is ended.
    /// </summary>
    public bool HasOwner;
    public int CreatedFrame;
    public float Duration;
    /// <summary>
    /// Counts down to zero, and the overshoot goes into Elapsed: a 0.1 s delay met by a 0.25 s
    /// frame leaves 0.15 s of movement.
    /// </summary>
    public float Delay;
    /// <summary>
    /// Time within the current pass. With Duration 0.3, reaching 0.7 completes two passes and
    /// leaves 0.1, if loops remain.
    /// </summary>
    public float Elapsed;
    public bool Started;
    public bool RealTime;
    public Ease Ease;
    public KeyframeCurve? Curve;
    /// <summary>
    /// Negative repeats until killed.
    /// </summary>
    public int Loops;
    public bool Yoyo;
    public int LoopsDone;

    /// <summary>
    /// Scalars and PositionY use X alone; rotations use the quaternion pair below instead.
    /// </summary>
    public Vector4 From;
    public Vector4 To;
    public Quaternion FromRotation;
    public Quaternion ToRotation;
    public bool CaptureFromAtStart;

    public Action? Completed;
    public Action<float>? FloatSetter;
    public Action<Vector2>? Vector2Setter;
    public Action<Vector3>? Vector3Setter;
    public Action<Color>? ColorSetter;

    /// <summary>
    /// Runs on both return and rent. Kind, Duration, CreatedFrame and the end values keep their old
    /// contents, so whoever rents the body must set them.
    /// </summary>
    public void Reset()
    {
        Active = false;
        Target = null;
        Owner = null;
        HasOwner = false;
        Completed = null;
        FloatSetter = null;
        Vector2Setter = null;
        Vector3Setter = null;
        ColorSetter = null;
        Curve = null;
        Elapsed = 0f;
        Delay = 0f;
        Started = false;
        RealTime = false;
        Loops = 1;
        Yoyo = false;
        LoopsDone = 0;
        CaptureFromAtStart = false;
        Ease = Easing.Default;
    }

    /// <summary>The target's current value, read when the tween starts moving so it begins where the target is.</summary>
    public void CaptureFrom()
    {
        var t = Target!;
        switch (Kind)
        {
            case TweenKind.Position:
                From = new Vector4(t.Position, 0f);
                break;
            case TweenKind.LocalPosition:
                From = new Vector4(t.LocalPosition, 0f);
                break;
            case TweenKind.PositionY:
                From = new Vector4(t.Position.Y, 0f, 0f, 0f);
                break;
            case TweenKind.Rotation:
                FromRotation = t.Rotation;
                break;
            case TweenKind.LocalRotation:
                FromRotation = t.LocalRotation;
                break;
            case TweenKind.LocalScale:
                From = new Vector4(t.LocalScale, 0f);
                break;
            // Value tweens have no target and got From from their caller.
            default:
                break;
        }
    }

    /// <summary>Who a fault in this tween is reported against: its object, else whoever wrote its setter or completion.</summary>
    public object? FaultOwner =>
        Owner ?? (FloatSetter ?? Vector2Setter ?? Vector3Setter ?? (Delegate?)ColorSetter ?? Completed)?.Target;

    public void Apply(float progress)
    {
        // A curve wins over the ease. The result is not clamped here, so 1.1 on a tween from 0 to
        // 10 writes 11.
        float e = Curve is null ? Easing.Evaluate(Ease, progress) : Curve.Evaluate(progress);
        var v = From + ((To - From) * e);
        switch (Kind)
        {
            case TweenKind.Position:
                Target!.Position = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.LocalPosition:
                Target!.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.PositionY:
                {
                    // Read afresh on each call so x and z changes made elsewhere survive; the
                    // height travels in v.X.
                    var p = Target!.Position;
                    Target.Position = new Vector3(p.X, v.X, p.Z);
                    break;
                }
            case TweenKind.Rotation:
                Target!.Rotation = Slerp(FromRotation, ToRotation, e);
                break;
            case TweenKind.LocalRotation:
                Target!.LocalRotation = Slerp(FromRotation, ToRotation, e);
                break;
            case TweenKind.LocalScale:
                Target!.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.Float:
                FloatSetter!(v.X);
                break;
            case TweenKind.Vector2:
                Vector2Setter!(new Vector2(v.X, v.Y));
                break;
            case TweenKind.Vector3:
                Vector3Setter!(new Vector3(v.X, v.Y, v.Z));
                break;
            case TweenKind.Color:
                ColorSetter!(new Color(v.X, v.Y, v.Z, v.W));
                break;
            default:
                break;
        }
    }

    /// <summary>Shortest-way interpolation, exact at the ends.</summary>
    private static Quaternion Slerp(Quaternion a, Quaternion b, float t) =>
        t == 1f ? b : t == 0f ? a : Quaternion.Normalize(Quaternion.Slerp(a, b, t));
}
