using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Makes its object follow a source transform as if it were the source's child: the pose it has relative to the
/// source when the source is set is kept, blended with its own pose by <see cref="Weight"/>. Applied every frame
/// after animation, while active.
/// </summary>
public sealed class ParentConstraint : Component
{
    /// <summary>The transform followed; null follows nothing.</summary>
    [Designer]
    public Transform? source;

    /// <summary>How strongly the source is followed, 0 (not at all) to 1 (fully) (default 1).</summary>
    [Designer]
    public float weight = 1f;

    /// <summary>Whether the constraint applies; see <see cref="IsActive"/> (default true).</summary>
    [Designer]
    public bool constraintActive = true;

    /// <summary>The object's position in the source's space.</summary>
    [Designer]
    public Vector3 positionOffset;

    /// <summary>The object's rotation relative to the source's (default <c>Quaternion.Identity</c>).</summary>
    [Designer]
    public Quaternion rotationOffset = Quaternion.Identity;

    /// <summary>True once the offsets hold the pose relative to the source; false captures them at the next step.</summary>
    [Designer]
    public bool offsetCaptured;

    /// <summary>The transform followed, or null.</summary>
    public Transform? Source => source;

    /// <summary>How strongly the source is followed, clamped to 0–1.</summary>
    public float Weight
    {
        get => weight;
        set => weight = MathX.Clamp01(value);
    }

    /// <summary>When false the object stays where it is and moves freely.</summary>
    public bool IsActive
    {
        get => constraintActive;
        set => constraintActive = value;
    }

    /// <summary>Follows <paramref name="newSource"/>, keeping the current relative pose (or none).</summary>
    public void SetSource(Transform? newSource, bool keepOffset = true)
    {
        source = newSource;
        if (keepOffset)
        {
            CaptureOffset();
        }
        else
        {
            positionOffset = Vector3.Zero;
            rotationOffset = Quaternion.Identity;
            offsetCaptured = true;
        }
    }

    /// <summary>Takes the object's present pose relative to the source as the pose to keep.</summary>
    public void CaptureOffset()
    {
        if (!source.IsAlive())
        {
            return;
        }
        positionOffset = source!.InverseTransformPoint(Transform.Position);
        rotationOffset = Quaternion.Normalize(Quaternion.Inverse(source.Rotation) * Transform.Rotation);
        offsetCaptured = true;
    }

    /// <summary>Moves the object to where the source puts it now.</summary>
    public void Apply()
    {
        if (!constraintActive || weight <= 0f || !source.IsAlive())
        {
            return;
        }
        if (!offsetCaptured)
        {
            CaptureOffset();
        }
        var position = source!.TransformPoint(positionOffset);
        var rotation = source.Rotation * rotationOffset;
        if (weight >= 1f)
        {
            Transform.SetPositionAndRotation(position, rotation);
            return;
        }
        Transform.SetPositionAndRotation(
            Vector3.Lerp(Transform.Position, position, weight),
            Quaternion.Slerp(Transform.Rotation, rotation, weight));
    }

    /// <summary>Captures the offsets from the current poses if none were captured.</summary>
    protected override void OnCreate()
    {
        if (!offsetCaptured)
        {
            CaptureOffset();
        }
    }

    /// <summary>Joins the scene's constraint step while live.</summary>
    protected override void OnEnabled() => Scene.Animation.Register(this);

    /// <summary>Leaves the scene's constraint step; the object stays where it is.</summary>
    protected override void OnDisabled() => Scene.Animation.Unregister(this);
}
