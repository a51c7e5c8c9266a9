using System.Numerics;

namespace Engine.Tweens;

/// <summary>Tweens started straight from a transform, on its scene's <see cref="TweenRunner"/>.</summary>
public static class TweenExtensions
{
    /// <summary>Moves the world position to <paramref name="to"/> over <paramref name="duration"/> seconds of scaled time, on the transform's scene.</summary>
    public static Tween Move(this Transform t, Vector3 to, float duration) => Runner(t).Move(t, to, duration);

    /// <summary>Moves the local position to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween MoveLocal(this Transform t, Vector3 to, float duration) => Runner(t).MoveLocal(t, to, duration);

    /// <summary>Moves only the world height to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween MoveY(this Transform t, float to, float duration) => Runner(t).MoveY(t, to, duration);

    /// <summary>Turns the world rotation to <paramref name="to"/> over <paramref name="duration"/> seconds, the short way.</summary>
    public static Tween Rotate(this Transform t, Quaternion to, float duration) => Runner(t).Rotate(t, to, duration);

    /// <summary>Turns the world rotation to Euler angles in degrees over <paramref name="duration"/> seconds.</summary>
    public static Tween Rotate(this Transform t, Vector3 toEulerDegrees, float duration) =>
        Runner(t).Rotate(t, toEulerDegrees, duration);

    /// <summary>Turns the local rotation to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween RotateLocal(this Transform t, Quaternion to, float duration) => Runner(t).RotateLocal(t, to, duration);

    /// <summary>Turns the local rotation to Euler angles in degrees over <paramref name="duration"/> seconds.</summary>
    public static Tween RotateLocal(this Transform t, Vector3 toEulerDegrees, float duration) =>
        Runner(t).RotateLocal(t, toEulerDegrees, duration);

    /// <summary>Scales (local scale) to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween Scale(this Transform t, Vector3 to, float duration) => Runner(t).ScaleLocal(t, to, duration);

    /// <summary>Scales uniformly (local scale) to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween Scale(this Transform t, float to, float duration) => Runner(t).Scale(t, to, duration);

    /// <summary>Scales the local scale to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween ScaleLocal(this Transform t, Vector3 to, float duration) => Runner(t).ScaleLocal(t, to, duration);

    /// <summary>Stops every tween on this transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Runner(t).Kill(t, complete);

    private static TweenRunner Runner(Transform t) => t.SceneObject.Scene.Tweens;
}
