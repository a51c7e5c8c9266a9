using System.Collections;
using Engine;

namespace Quorvel.Utils;

/// <summary>
/// Ready-made routines. Each function only builds the routine; it does nothing until a component starts it.
/// The routines are single-pass: they cannot be reset, and a finished one cannot be started again.
/// </summary>
public static class CommonCoroutine
{
    /// <summary>
    /// Calls back with elapsed game time divided by <paramref name="duration"/>: 0 at once, then once per frame,
    /// then with exactly 1. The last regular value may be a little above 1; it is followed in the same step by 1.
    /// The frame time comes from <paramref name="scene"/>'s clock.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="scene"/> or <paramref name="callback"/> is null.</exception>
    public static IEnumerator LerpFactor(Scene scene, float duration, Action<float> callback)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(callback);
        return LerpFactorSteps(scene.Clock, duration, callback);
    }

    /// <summary><see cref="LerpFactor"/> whose every value is passed through <paramref name="timeCurve"/> before reaching <paramref name="callback"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="timeCurve"/> or <paramref name="callback"/> is null.</exception>
    public static IEnumerator LerpAnimation(Scene scene, float duration, KeyframeCurve timeCurve, Action<float> callback)
    {
        ArgumentNullException.ThrowIfNull(timeCurve);
        ArgumentNullException.ThrowIfNull(callback);
        return LerpFactor(scene, duration, f => callback(timeCurve.Evaluate(f)));
    }

    /// <summary>Waits <paramref name="time"/> seconds (real or game time), then calls back once.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="callback"/> is null.</exception>
    public static IEnumerator Delay(float time, bool waitInRealtime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return DelaySteps(time, waitInRealtime, callback);
    }

    /// <summary>
    /// Calls back with 0 at once, then with 1, 2, 3 ... every <paramref name="interval"/> seconds until
    /// <paramref name="stopCondition"/> holds. The condition is asked before each wait, so a wait that has begun always delivers its call.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="stopCondition"/> or <paramref name="callback"/> is null.</exception>
    public static IEnumerator Interval(float interval, bool waitInRealtime, Func<bool> stopCondition, Action<int> callback)
    {
        ArgumentNullException.ThrowIfNull(stopCondition);
        ArgumentNullException.ThrowIfNull(callback);
        return IntervalSteps(interval, waitInRealtime, stopCondition, callback);
    }

    /// <summary>Runs <paramref name="enumerator"/> to its end as a nested routine, then calls back once.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="enumerator"/> or <paramref name="callback"/> is null.</exception>
    public static IEnumerator Wait(IEnumerator enumerator, Action callback)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        ArgumentNullException.ThrowIfNull(callback);
        return WaitSteps(enumerator, callback);
    }

    /// <summary>Waits until <paramref name="predicate"/> holds, then calls back once if a callback was given.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="predicate"/> is null.</exception>
    public static IEnumerator WaitUntil(Func<bool> predicate, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        return WaitUntilSteps(predicate, callback);
    }

    private static IEnumerator LerpFactorSteps(SceneClock clock, float duration, Action<float> callback)
    {
        float t = 0f;
        // A ramp of no length starts at 0 rather than at 0/0, which would hand the caller a NaN.
        callback(duration > 0f ? t / duration : 0f);
        while (t < duration)
        {
            yield return null;
            t += clock.FrameDeltaTime;
            callback(t / duration);
        }
        callback(1f);
    }

    private static IEnumerator DelaySteps(float time, bool waitInRealtime, Action callback)
    {
        yield return waitInRealtime ? new WaitRealSeconds(time) : new WaitSeconds(time);
        callback();
    }

    private static IEnumerator IntervalSteps(float interval, bool waitInRealtime, Func<bool> stopCondition, Action<int> callback)
    {
        int n = 0;
        callback(n);
        while (!stopCondition())
        {
            n++;
            yield return DelaySteps(interval, waitInRealtime, () => callback(n));
        }
    }

    private static IEnumerator WaitSteps(IEnumerator enumerator, Action callback)
    {
        yield return enumerator;
        callback();
    }

    private static IEnumerator WaitUntilSteps(Func<bool> predicate, Action? callback)
    {
        yield return new Engine.WaitUntil(predicate);
        callback?.Invoke();
    }
}
