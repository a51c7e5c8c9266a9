/*
 * Shortcuts that start a tween on the runner of the scene holding the transform, and hand back its
 * handle for further setup. The scene is looked up on each call, so the transform must belong to a
 * scene object. KillTweens matches by target, so a value tween merely linked to the object keeps
 * running.
 */
using System.Numerics;

namespace Engine.Tweens;

/// <summary>Tweens started straight from a transform, on its scene's <see cref="TweenRunner"/>.</summary>
public static class TweenExtensions
{
    public static Tween Move(this Transform t, Vector3 to, float duration) => Runner(t).Move(t, to, duration);

    public static Tween MoveLocal(this Transform t, Vector3 to, float duration) => Runner(t).MoveLocal(t, to, duration);

    public static Tween MoveY(this Transform t, float to, float duration) => Runner(t).MoveY(t, to, duration);

    public static Tween Rotate(this Transform t, Quaternion to, float duration) => Runner(t).Rotate(t, to, duration);

    /// <summary>
    /// The angles become one quaternion, so whole turns are lost: from no rotation, 350 degrees
    /// about one axis turns 10 degrees the other way.
    /// </summary>
    public static Tween Rotate(this Transform t, Vector3 toEulerDegrees, float duration) =>
        Runner(t).Rotate(t, toEulerDegrees, duration);

    public static Tween RotateLocal(this Transform t, Quaternion to, float duration) => Runner(t).RotateLocal(t, to, duration);

    public static Tween RotateLocal(this Transform t, Vector3 toEulerDegrees, float duration) =>
        Runner(t).RotateLocal(t, toEulerDegrees, duration);

    /// <summary>
    /// Writes the local scale, exactly as ScaleLocal does.
    /// </summary>
    public static Tween Scale(this Transform t, Vector3 to, float duration) => Runner(t).ScaleLocal(t, to, duration);

    public static Tween Scale(this Transform t, float to, float duration) => Runner(t).Scale(t, to, duration);

    public static Tween ScaleLocal(this Transform t, Vector3 to, float duration) => Runner(t).ScaleLocal(t, to, duration);

    /// <summary>Stops every tween on this transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Runner(t).Kill(t, complete);

    private static TweenRunner Runner(Transform t) => t.SceneObject.Scene.Tweens;
}
