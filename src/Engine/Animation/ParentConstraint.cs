using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Makes its object follow a source transform as if it were the source's child: the pose it has relative to the
/// source when the source is set is kept, blended with its own pose by <see cref="Weight"/>. Applied every frame
/// after animation, while active.
/// </summary>
public sealed class ParentConstraint : Component
{
    [Designer]
    public Transform? source;

    [Designer]
    public float weight = 1f;

    [Designer]
    public bool constraintActive = true;

    /// <summary>The object's position in the source's space.</summary>
    [Designer]
    public Vector3 positionOffset;

    /// <summary>The object's rotation relative to the source's.</summary>
    [Designer]
    public Quaternion rotationOffset = Quaternion.Identity;

    [Designer]
    public bool offsetCaptured;

    public Transform? Source => source;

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

    protected override void OnCreate()
    {
        if (!offsetCaptured)
        {
            CaptureOffset();
        }
    }

    protected override void OnEnabled() => Scene.Animation.Register(this);

    protected override void OnDisabled() => Scene.Animation.Unregister(this);
}
