using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// Chooses and plays animation states from bool and float parameters through a small state graph set up in code,
/// sends each state's clip events to the components of its object (a method taking one string, or none), and poses
/// the active <see cref="SkinnedLook"/> among its object's children procedurally, with rig constraints blending
/// carrying poses over the arms.
/// </summary>
public sealed class AnimationController : Component
{
    private const float Epsilon = 1e-6f;

    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    private readonly List<AnimationTransition> transitions = [];
    private readonly Dictionary<(Component, string), Delegate?> handlers = [];
    private readonly List<RigConstraint> rigs = [];
    private readonly ClipPlayer clips = new();

    private AnimationState? entry;
    private AnimationState? current;
    private AnimationState? previous;
    private float time;
    private float previousTime;
    private float blend = 1f;
    private float blendSeconds;
    private SkinnedLook? look;
    private bool rigsFound;
    private AnimationState? idleState;
    private int idleStamp;
    private int parametersVersion;
    private int idleParameters;
    private SkinnedLook? drawnOnlyLook;
    private int drawnOnlyVersion = -1;
    private bool drawnOnly;

    /// <summary>Playback speed of every state (default 1).</summary>
    [Designer]
    public float speed = 1f;

    /// <summary>Set to false to keep the state graph running without touching the bones (default true).</summary>
    [Designer]
    public bool applyPoses = true;

    /// <summary>Playback speed of every state (1 normal, 0 frozen).</summary>
    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    /// <summary>The state playing now; the first state added until another is entered. Null before any state is added.</summary>
    public AnimationState? CurrentState => current;

    /// <summary>Seconds the current state has played (scaled by speeds).</summary>
    public float StateTime => time;

    /// <summary>Cycles played of the current state; 0.5 is halfway through the first.</summary>
    public float NormalizedTime => current is null ? 0f : time / current.Length;

    /// <summary>Every state added, in no particular order.</summary>
    public IReadOnlyCollection<AnimationState> States => states.Values;

    /// <summary>Adds a state; the first one added is where the controller starts.</summary>
    /// <exception cref="ArgumentException"><paramref name="name"/> is null or empty.</exception>
    /// <exception cref="InvalidOperationException">The controller already has a state of that name.</exception>
    public AnimationState AddState(string name, float length, bool loop = true, PoseMotion? pose = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var state = new AnimationState(name, length, loop, pose);
        if (!states.TryAdd(name, state))
        {
            throw new InvalidOperationException($"'{Name}' already has an animation state named '{name}'.");
        }
        entry ??= state;
        current ??= state;
        return state;
    }

    /// <summary>Adds a state that plays <paramref name="clip"/> (a loaded model's key frames), as long as the clip.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="clip"/> is null.</exception>
    public AnimationState AddState(string name, TransformClip clip, bool loop = true)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var state = AddState(name, clip.Length, loop);
        state.Clip = clip;
        return state;
    }

    /// <summary>The state named <paramref name="name"/>.</summary>
    /// <exception cref="KeyNotFoundException">There is no such state.</exception>
    public AnimationState GetState(string name) =>
        states.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"'{Name}' has no animation state named '{name}'.");

    /// <summary>A transition tested while <paramref name="from"/> plays, or from any state when it is null.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="to"/> is null.</exception>
    public AnimationTransition AddTransition(AnimationState? from, AnimationState to)
    {
        ArgumentNullException.ThrowIfNull(to);
        var t = new AnimationTransition(from, to);
        transitions.Add(t);
        return t;
    }

    /// <summary>A transition to the state named <paramref name="to"/>, tested while the state named <paramref name="from"/> plays, or from any state when it is null.</summary>
    /// <exception cref="KeyNotFoundException">A named state does not exist.</exception>
    public AnimationTransition AddTransition(string? from, string to) =>
        AddTransition(from is null ? null : GetState(from), GetState(to));

    /// <summary>Sets the bool parameter <paramref name="name"/> that transitions test; transitions are tested on the next step.</summary>
    public void SetBool(string name, bool value)
    {
        ref bool slot = ref CollectionsMarshal.GetValueRefOrAddDefault(bools, name, out bool known);
        parametersVersion += !known || slot != value ? 1 : 0;
        slot = value;
    }

    /// <summary>The bool parameter <paramref name="name"/>; false while never set.</summary>
    public bool GetBool(string name) => bools.TryGetValue(name, out bool v) && v;

    /// <summary>Sets the float parameter <paramref name="name"/> that transitions test; transitions are tested on the next step.</summary>
    public void SetFloat(string name, float value)
    {
        ref float slot = ref CollectionsMarshal.GetValueRefOrAddDefault(floats, name, out bool known);
        // Compared as the conditions compare it: -0 and 0 (or two NaNs) test alike.
        parametersVersion += !known || slot.CompareTo(value) != 0 ? 1 : 0;
        slot = value;
    }

    /// <summary>The float parameter <paramref name="name"/>; 0 while never set.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out float v) ? v : 0f;

    /// <summary>Switches to a state at once, from its start.</summary>
    public void Play(string stateName, float blendSeconds = 0f) => Enter(GetState(stateName), blendSeconds);

    /// <summary>Seconds one cycle of the state playing on <paramref name="layer"/> lasts at the present speeds (0 without states). There is one layer.</summary>
    public float GetCurrentStateLength(int layer = 0)
    {
        if (layer != 0 || current is null)
        {
            return 0f;
        }
        float rate = MathF.Abs(speed * current.Speed);
        return rate < Epsilon ? current.Length : current.Length / rate;
    }

    /// <summary>The look being posed: the active one among the object's children.</summary>
    public SkinnedLook? Look
    {
        get
        {
            if (!look.IsAlive() || !look!.SceneObject.ActiveInHierarchy)
            {
                look = SceneObject.GetComponentInChildren<SkinnedLook>();
            }
            return look;
        }
    }

    /// <summary>Forgets the rig constraints found so far, to look for them again (after adding one).</summary>
    public void RefreshRigs() => rigsFound = false;

    internal void Advance(float dt)
    {
        if (current is null)
        {
            return;
        }
        ChooseState();
        float step = dt * speed * current.Speed;
        float before = time;
        time += step;
        if (previous is not null)
        {
            previousTime += dt * speed * previous.Speed;
        }
        if (blend < 1f)
        {
            blend = blendSeconds <= 0f ? 1f : MathX.Clamp01(blend + (dt / blendSeconds));
            if (blend >= 1f)
            {
                previous = null;
            }
        }
        FireEvents(current, before, time);
        if (applyPoses && (Scene.IsPresenting || !OnlyDrawnOnBones()))
        {
            Pose();
        }
    }

    /// <summary>
    /// Whether the bones of the look carry nothing but drawn parts (meshes, particles): then their pose only feeds the
    /// picture, and a run that draws nothing may leave them be. Worked out again when the scene's hierarchy changes.
    /// </summary>
    private bool OnlyDrawnOnBones()
    {
        var target = Look;
        int version = Scene.HierarchyVersion;
        if (target != drawnOnlyLook || version != drawnOnlyVersion)
        {
            drawnOnlyLook = target;
            drawnOnlyVersion = version;
            drawnOnly = target?.Rig.Hips is { } hips && CarriesOnlyDrawnParts(hips);
        }
        return drawnOnly;
    }

    private static bool CarriesOnlyDrawnParts(Transform bone)
    {
        var components = bone.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not (MeshRenderer or ParticleSystem))
            {
                return false;
            }
        }
        var children = bone.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!CarriesOnlyDrawnParts(children[i]))
            {
                return false;
            }
        }
        return true;
    }

    private void ChooseState()
    {
        // No transition held when last tested; with the same state and parameters, no transition added (conditions
        // added to one only make it harder to hold) and none waiting on an exit time, none holds now either.
        int stamp = TransitionsStamp(out bool timed);
        bool unchanged = !timed && current == idleState && stamp == idleStamp && parametersVersion == idleParameters;
        if (!unchanged)
        {
            foreach (var t in transitions)
            {
                if (t.To == current || (t.From is not null && t.From != current))
                {
                    continue;
                }
                if (t.ExitTime is { } exit && NormalizedTime < exit)
                {
                    continue;
                }
                if (Holds(t))
                {
                    Enter(t.To, t.BlendSeconds);
                    idleState = null;
                    return;
                }
            }
        }
        idleState = current;
        idleStamp = stamp;
        idleParameters = parametersVersion;
        if (!current!.Loop && time >= current.Length)
        {
            time = current.Length;
        }
    }

    /// <summary>How many transitions there are (they are only ever added), and whether any waits on an exit time.</summary>
    private int TransitionsStamp(out bool timed)
    {
        timed = false;
        for (int i = 0; i < transitions.Count; i++)
        {
            timed |= transitions[i].ExitTime is not null;
        }
        return transitions.Count;
    }

    private bool Holds(AnimationTransition t)
    {
        foreach (var c in t.ConditionList)
        {
            bool ok = c.Mode switch
            {
                ConditionMode.IsTrue => GetBool(c.Parameter),
                ConditionMode.IsFalse => !GetBool(c.Parameter),
                ConditionMode.Greater => GetFloat(c.Parameter) > c.Threshold,
                ConditionMode.Less => GetFloat(c.Parameter) < c.Threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    private void Enter(AnimationState state, float blendTime)
    {
        previous = current;
        previousTime = time;
        current = state;
        time = 0f;
        blendSeconds = blendTime;
        blend = blendTime <= 0f || previous is null ? 1f : 0f;
        if (blend >= 1f)
        {
            previous = null;
        }
    }

    /// <summary>Fires the events whose times lie in (from, to], once per cycle crossed; a state's very start counts too.</summary>
    private void FireEvents(AnimationState state, float from, float to)
    {
        if (state.EventList.Count == 0 || to <= from)
        {
            return;
        }
        float length = state.Length;
        if (!state.Loop)
        {
            from = MathF.Min(from, length);
            to = MathF.Min(to, length);
        }
        int firstCycle = (int)MathF.Floor(from / length);
        int lastCycle = (int)MathF.Floor(to / length);
        for (int cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            foreach (var e in state.EventList)
            {
                float at = (cycle + e.NormalizedTime) * length;
                bool inside = at > from || (from == 0f && at == 0f);
                if (inside && at <= to && state == current)
                {
                    Send(e);
                }
            }
        }
    }

    private void Send(in ClipEvent e)
    {
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled)
            {
                continue;
            }
            var key = (c, e.Method);
            if (!handlers.TryGetValue(key, out var handler))
            {
                handler = Bind(c, e.Method);
                handlers[key] = handler;
            }
            try
            {
                switch (handler)
                {
                    case Action<string> withArgument:
                        withArgument(e.Argument);
                        break;
                    case Action plain:
                        plain();
                        break;
                    default:
                        break;
                }
            }
            catch (Exception ex) when (Scene.Faults.Absorb(ex, c, $"the clip event {e.Method}(\"{e.Argument}\")"))
            {
            }
        }
    }

    private static Delegate? Bind(Component c, string method)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var type = c.GetType();
        var withString = type.GetMethod(method, flags, [typeof(string)]);
        if (withString is not null && withString.ReturnType == typeof(void))
        {
            return withString.CreateDelegate<Action<string>>(c);
        }
        var plain = type.GetMethod(method, flags, Type.EmptyTypes);
        return plain is not null && plain.ReturnType == typeof(void) ? plain.CreateDelegate<Action>(c) : null;
    }

    private void Pose()
    {
        if (current!.Clip is not null || previous?.Clip is not null)
        {
            clips.Pose(Transform, Scene.HierarchyVersion, previous?.Clip, previous is null ? 0f : Phase(previous, previousTime),
                current.Clip, Phase(current, time), previous is not null && blend < 1f ? Smooth(blend) : 1f);
            return;
        }
        var target = Look;
        if (target is null)
        {
            return;
        }
        var rig = target.Rig;
        if (!rig.IsComplete)
        {
            return;
        }
        var sample = Sample(current!, time);
        if (previous is not null && blend < 1f)
        {
            sample = PoseSample.Lerp(Sample(previous, previousTime), sample, Smooth(blend));
        }
        ApplyRigs(ref sample);
        rig.Hips!.LocalPosition = rig.HipsRest + sample.HipsOffset;
        rig.Hips.LocalRotation = MathX.Euler(sample.Hips);
        rig.Spine!.LocalRotation = MathX.Euler(sample.Spine);
        rig.Head!.LocalRotation = MathX.Euler(sample.Head);
        rig.ArmL!.LocalRotation = MathX.Euler(sample.ArmL);
        rig.ArmR!.LocalRotation = MathX.Euler(sample.ArmR);
        rig.LegL!.LocalRotation = MathX.Euler(sample.LegL);
        rig.LegR!.LocalRotation = MathX.Euler(sample.LegR);
    }

    /// <summary>Seconds into the state's clip at <paramref name="t"/> seconds played: wrapped when it loops, held at the end when not.</summary>
    private static float Phase(AnimationState state, float t) =>
        (state.Loop ? MathX.Repeat(t / state.Length, 1f) : MathX.Clamp01(t / state.Length)) * state.Length;

    private static PoseSample Sample(AnimationState state, float t)
    {
        float phase = state.Loop ? MathX.Repeat(t / state.Length, 1f) : MathX.Clamp01(t / state.Length);
        return state.Pose?.Evaluate(phase, t) ?? PoseSample.Rest;
    }

    private void ApplyRigs(ref PoseSample sample)
    {
        if (!rigsFound)
        {
            rigs.Clear();
            foreach (var r in SceneObject.GetComponentsInChildren<RigConstraint>(includeInactive: true))
            {
                rigs.Add(r);
            }
            rigsFound = true;
        }
        foreach (var r in rigs)
        {
            if (!r.IsAlive() || !r.Enabled || r.weight <= 0f)
            {
                continue;
            }
            float w = Smooth(MathX.Clamp01(r.weight));
            sample.ArmL = Vector3.Lerp(sample.ArmL, Poses.RigArms(r.pose, left: true), w);
            sample.ArmR = Vector3.Lerp(sample.ArmR, Poses.RigArms(r.pose, left: false), w);
        }
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    /// <summary>A copy gets the same state graph (shared, since states are definitions) and parameter values, starting at the entry state.</summary>
    protected override void OnCopied(Component source, CopyMap map)
    {
        var from = (AnimationController)source;
        foreach (var (name, state) in from.states)
        {
            states[name] = state;
        }
        transitions.AddRange(from.transitions);
        foreach (var (name, value) in from.bools)
        {
            bools[name] = value;
        }
        foreach (var (name, value) in from.floats)
        {
            floats[name] = value;
        }
        entry = from.entry;
        current = entry;
    }

    /// <summary>Joins the scene's animation step while live.</summary>
    protected override void OnEnabled() => Scene.Animation.Register(this);

    /// <summary>Leaves the scene's animation step; the pose stays as it was.</summary>
    protected override void OnDisabled() => Scene.Animation.Unregister(this);
}
