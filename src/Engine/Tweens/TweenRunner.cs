using System.Numerics;

namespace Engine.Tweens;

/// <summary>
/// Runs the scene's tweens once per frame, after routines. A tween begins moving in the frame after the one that made
/// it, follows scaled time unless set to real time, applies its final value and then runs its completion. A tween whose
/// target object has been destroyed ends without its completion. Bodies are pooled, so steady play allocates nothing.
/// </summary>
public sealed class TweenRunner
{
    private readonly Scene scene;
    private readonly List<TweenState> running = [];
    private readonly Stack<TweenState> pool = new();

    internal TweenRunner(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;

    /// <summary>Tweens currently running (delayed ones included).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var s in running)
            {
                if (s.Active)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>True while a tween that follows real time runs: it moves even while the scene's clock is stopped.</summary>
    public bool AnyRunningInRealTime
    {
        get
        {
            foreach (var s in running)
            {
                if (s.Active && s.RealTime)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Moves the world position.</summary>
    public Tween Move(Transform target, Vector3 to, float duration) =>
        Begin(TweenKind.Position, target, duration, new Vector4(to, 0f));

    /// <summary>Moves the local position of <paramref name="target"/> to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public Tween MoveLocal(Transform target, Vector3 to, float duration) =>
        Begin(TweenKind.LocalPosition, target, duration, new Vector4(to, 0f));

    /// <summary>Moves only the world height; x and z stay free for other movement.</summary>
    public Tween MoveY(Transform target, float to, float duration) =>
        Begin(TweenKind.PositionY, target, duration, new Vector4(to, 0f, 0f, 0f));

    /// <summary>Turns the world rotation the shortest way.</summary>
    public Tween Rotate(Transform target, Quaternion to, float duration) =>
        BeginRotation(TweenKind.Rotation, target, to, duration);

    /// <summary>Turns the world rotation of <paramref name="target"/> to Euler angles in degrees over <paramref name="duration"/> seconds.</summary>
    public Tween Rotate(Transform target, Vector3 toEulerDegrees, float duration) =>
        BeginRotation(TweenKind.Rotation, target, MathX.Euler(toEulerDegrees), duration);

    /// <summary>Turns the local rotation the shortest way.</summary>
    public Tween RotateLocal(Transform target, Quaternion to, float duration) =>
        BeginRotation(TweenKind.LocalRotation, target, to, duration);

    /// <summary>Turns the local rotation of <paramref name="target"/> to Euler angles in degrees over <paramref name="duration"/> seconds.</summary>
    public Tween RotateLocal(Transform target, Vector3 toEulerDegrees, float duration) =>
        BeginRotation(TweenKind.LocalRotation, target, MathX.Euler(toEulerDegrees), duration);

    /// <summary>Scales the local scale (scale is always kept relative to the parent).</summary>
    public Tween ScaleLocal(Transform target, Vector3 to, float duration) =>
        Begin(TweenKind.LocalScale, target, duration, new Vector4(to, 0f));

    /// <summary>Same as <see cref="ScaleLocal"/>.</summary>
    public Tween Scale(Transform target, Vector3 to, float duration) => ScaleLocal(target, to, duration);

    /// <summary>Scales <paramref name="target"/> uniformly (local scale) to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public Tween Scale(Transform target, float to, float duration) => ScaleLocal(target, new Vector3(to), duration);

    /// <summary>Feeds a value from <paramref name="from"/> to <paramref name="to"/> to <paramref name="setter"/> (UI fills, alphas).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="setter"/> is null.</exception>
    public Tween Value(float from, float to, float duration, Action<float> setter)
    {
        var s = Rent(TweenKind.Float, null, duration);
        s.From = new Vector4(from, 0f, 0f, 0f);
        s.To = new Vector4(to, 0f, 0f, 0f);
        s.FloatSetter = setter ?? throw new ArgumentNullException(nameof(setter));
        return new Tween(s);
    }

    /// <summary>Calls <paramref name="setter"/> every frame with a value going from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="setter"/> is null.</exception>
    public Tween Value(Vector2 from, Vector2 to, float duration, Action<Vector2> setter)
    {
        var s = Rent(TweenKind.Vector2, null, duration);
        s.From = new Vector4(from, 0f, 0f);
        s.To = new Vector4(to, 0f, 0f);
        s.Vector2Setter = setter ?? throw new ArgumentNullException(nameof(setter));
        return new Tween(s);
    }

    /// <summary>Calls <paramref name="setter"/> every frame with a value going from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="setter"/> is null.</exception>
    public Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter)
    {
        var s = Rent(TweenKind.Vector3, null, duration);
        s.From = new Vector4(from, 0f);
        s.To = new Vector4(to, 0f);
        s.Vector3Setter = setter ?? throw new ArgumentNullException(nameof(setter));
        return new Tween(s);
    }

    /// <summary>Calls <paramref name="setter"/> every frame with a colour going from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="setter"/> is null.</exception>
    public Tween Value(Color from, Color to, float duration, Action<Color> setter)
    {
        var s = Rent(TweenKind.Color, null, duration);
        s.From = new Vector4(from.R, from.G, from.B, from.A);
        s.To = new Vector4(to.R, to.G, to.B, to.A);
        s.ColorSetter = setter ?? throw new ArgumentNullException(nameof(setter));
        return new Tween(s);
    }

    /// <summary>Stops every tween on <paramref name="target"/>; returns how many.</summary>
    public int Kill(Transform target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (s.Active && s.Target == target)
            {
                KillState(s, complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>Stops every tween tied to <paramref name="owner"/> (its transform or <see cref="Tween.SetLink"/>).</summary>
    public int Kill(SceneObject owner, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (s.Active && s.Owner == owner)
            {
                KillState(s, complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>Ends every running tween where it is, without completing it.</summary>
    public void KillAll()
    {
        for (int i = 0; i < running.Count; i++)
        {
            if (running[i].Active)
            {
                KillState(running[i], complete: false);
            }
        }
    }

    /// <summary>Ends every tween without completions and drops the pool (scene teardown).</summary>
    internal void Clear()
    {
        KillAll();
        Compact();
        pool.Clear();
    }

    internal void KillState(TweenState s, bool complete)
    {
        if (!s.Active)
        {
            return;
        }
        if (complete && !OwnerGone(s))
        {
            Finish(s);
            return;
        }
        s.Active = false;
    }

    internal void Update()
    {
        float scaled = scene.Clock.FrameDeltaTime;
        float real = scene.Clock.UnscaledDeltaTime;
        int frame = scene.Clock.FrameCount;
        // Tweens made by completions in this walk are appended and wait for the next frame.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = running[i];
            if (!s.Active || s.CreatedFrame >= frame)
            {
                continue;
            }
            if (OwnerGone(s))
            {
                s.Active = false;
                continue;
            }
            Advance(s, s.RealTime ? real : scaled);
        }
        Compact();
    }

    private void Advance(TweenState s, float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        if (s.Delay > 0f)
        {
            s.Delay -= dt;
            if (s.Delay > 0f)
            {
                return;
            }
            dt = -s.Delay;
            s.Delay = 0f;
        }
        if (!s.Started)
        {
            s.Started = true;
            if (s.CaptureFromAtStart)
            {
                s.CaptureFrom();
            }
        }
        s.Elapsed += dt;
        while (s.Active && s.Elapsed >= s.Duration)
        {
            s.LoopsDone++;
            if (s.Loops >= 0 && s.LoopsDone >= s.Loops)
            {
                Finish(s);
                return;
            }
            s.Elapsed = s.Duration <= 0f ? 0f : s.Elapsed - s.Duration;
            if (s.Duration <= 0f)
            {
                break;
            }
        }
        if (!TryApply(s, Progress(s, s.Elapsed)))
        {
            Finish(s, applyEnd: false);
        }
    }

    private static float Progress(TweenState s, float elapsed)
    {
        float p = s.Duration <= 0f ? 1f : MathX.Clamp01(elapsed / s.Duration);
        return s.Yoyo && (s.LoopsDone & 1) == 1 ? 1f - p : p;
    }

    // A setter or completion that throws is logged like any other callback; the tween ends, and its completion still
    // runs, so a chain of tweens (a game may hang a whole sequence on them) goes on rather than stalling halfway.
    private void Finish(TweenState s, bool applyEnd = true)
    {
        // A finite yoyo ends where its last pass does, however early it is completed; an endless one at the end of
        // the pass it is in.
        bool backwards = s.Yoyo && (s.Loops >= 0 ? (s.Loops & 1) == 0 : (s.LoopsDone & 1) == 1);
        if (applyEnd)
        {
            TryApply(s, backwards ? 0f : 1f);
        }
        s.Active = false;
        var done = s.Completed;
        s.Completed = null;
        if (done is null)
        {
            return;
        }
        try
        {
            done();
        }
        catch (Exception e) when (scene.Faults.Absorb(e, s.Owner ?? done.Target, "a tween's completion"))
        {
        }
    }

    private bool TryApply(TweenState s, float progress)
    {
        try
        {
            s.Apply(progress);
            return true;
        }
        catch (Exception e) when (scene.Faults.Absorb(e, s.FaultOwner, "a tween's setter (the tween ends there)"))
        {
            return false;
        }
    }

    private static bool OwnerGone(TweenState s) => s.HasOwner && (s.Owner is null || s.Owner.IsDestroyed);

    private Tween Begin(TweenKind kind, Transform target, float duration, Vector4 to)
    {
        ArgumentNullException.ThrowIfNull(target);
        var s = Rent(kind, target, duration);
        s.To = to;
        s.CaptureFrom();
        return new Tween(s);
    }

    private Tween BeginRotation(TweenKind kind, Transform target, Quaternion to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var s = Rent(kind, target, duration);
        s.ToRotation = Quaternion.Normalize(to);
        s.CaptureFrom();
        return new Tween(s);
    }

    private TweenState Rent(TweenKind kind, Transform? target, float duration)
    {
        var s = pool.Count > 0 ? pool.Pop() : new TweenState { Runner = this };
        s.Reset();
        s.Active = true;
        s.Kind = kind;
        s.Target = target;
        if (target is not null)
        {
            s.Owner = target.SceneObject;
            s.HasOwner = true;
        }
        s.Duration = MathF.Max(0f, duration);
        s.CreatedFrame = scene.Clock.FrameCount;
        running.Add(s);
        return s;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < running.Count; read++)
        {
            var s = running[read];
            if (s.Active)
            {
                running[write++] = s;
            }
            else
            {
                s.Generation++;
                s.Reset();
                pool.Push(s);
            }
        }
        running.RemoveRange(write, running.Count - write);
    }
}
