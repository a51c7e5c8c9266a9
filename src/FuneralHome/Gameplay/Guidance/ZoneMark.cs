using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>How a zone's floor mark looks.</summary>
public enum ZoneMarkState
{
    /// <summary>The zone is not in play (locked, or taken by a burial).</summary>
    Hidden,

    /// <summary>The zone is there but cannot act for the worker now.</summary>
    Dim,

    /// <summary>The worker carries what the zone wants and it can act: stepping in will do it.</summary>
    Active,

    /// <summary>The zone could act, but the worker was already inside when it became able: only entering counts.</summary>
    StepOutAndIn,
}

/// <summary>
/// The floor mark of an action zone: an outline on the ground, with a word over it, that highlights and pulses while
/// the worker carries what the zone wants, dims while the zone cannot act, and asks the worker to step out and in
/// again when he stands inside a zone that became able after he entered (only entering a zone counts).
/// </summary>
public abstract class ZoneMark : Component
{
    public const float PulseHertz = 1.6f;
    public const float PulseAmount = 0.06f;

    /// <summary>The outline; pulses by scale.</summary>
    [Designer]
    public MeshRenderer? ring;

    /// <summary>The inner floor; lit while active.</summary>
    [Designer]
    public MeshRenderer? fill;

    [Designer]
    public WorldLabel? label;

    /// <summary>What the label says while the zone is active.</summary>
    [Designer]
    public string word = "";

    /// <summary>The zone's extent on the ground (x by z, world axes) around this object's position.</summary>
    [Designer]
    public Vector2 zoneSize = Vector2.One;

    [Designer]
    public Color activeColor = Color.FromHex("#FFC83D");

    [Designer]
    public Color activeFillColor = Color.FromHex("#FFE7A3");

    [Designer]
    public Color dimColor = Color.FromHex("#DDE6D6");

    [Designer]
    public Color dimFillColor = Color.FromHex("#9CCB7E");

    [Designer]
    public Color stepColor = Color.FromHex("#FF8A3D");

    public const string StepOutWord = "STEP OUT, THEN IN";

    private Vector3 ringScale = Vector3.One;
    private bool wasInside;
    private bool couldActOnEntry;
    private ZoneMarkWaker? waker;

    public ZoneMarkState MarkState { get; private set; } = (ZoneMarkState)(-1);

    protected WorkerHands Hands { get; private set; } = WorkerHands.None;

    /// <summary>Whether the zone acts only as the worker enters it (most do); a zone that acts while he stays never asks him to step out.</summary>
    protected virtual bool OnlyEntryCounts => true;

    /// <summary>What the zone would do for the worker as he is now, ignoring where he stands.</summary>
    protected abstract ZoneMarkState Evaluate();

    protected override void OnCreate()
    {
        if (ring is not null)
        {
            ringScale = ring.Transform.LocalScale;
            // Each mark lights on its own.
            ring.materials = [.. ring.materials.Select(m => m.Clone())];
        }
        if (fill is not null)
        {
            fill.materials = [.. fill.materials.Select(m => m.Clone())];
        }
    }

    protected override void OnStart()
    {
        // The waker starts first and has found the worker already: searching the scene per mark is quadratic.
        waker = ZoneMarkWaker.Of(Scene);
        Hands = waker is { Started: true } ? waker.Hands : WorkerHands.Find(Scene);
        waker?.Register(this);
    }

    protected override void OnDestroyed() => waker?.Unregister(this);

    /// <summary>
    /// Whether the mark, showing <paramref name="state"/>, can sleep until its waker wakes it: only while nothing it
    /// reads can change but what the waker or the mark's own events watch. None by default.
    /// </summary>
    protected virtual bool MaySleep(ZoneMarkState state) => false;

    protected override void OnFrameUpdate()
    {
        var state = Evaluate();
        bool inside = Hands.IsInside(Transform.Position, zoneSize);
        if (inside && !wasInside)
        {
            couldActOnEntry = state == ZoneMarkState.Active;
        }
        wasInside = inside;
        if (state == ZoneMarkState.Active && inside && !couldActOnEntry && OnlyEntryCounts)
        {
            state = ZoneMarkState.StepOutAndIn;
        }
        Show(state);
        Pulse(state);
        // Unlit and the worker out of reach: nothing here changes until he comes near or his hands change.
        if (waker is not null && !inside && state is ZoneMarkState.Hidden or ZoneMarkState.Dim && MaySleep(state) && !waker.IsNear(this))
        {
            SleepUpdates();
        }
    }

    private void Show(ZoneMarkState state)
    {
        if (state == MarkState)
        {
            return;
        }
        MarkState = state;
        bool lit = state is ZoneMarkState.Active or ZoneMarkState.StepOutAndIn;
        if (ring is not null)
        {
            ring.Enabled = state != ZoneMarkState.Hidden;
            ring.materials[0].Color = state == ZoneMarkState.StepOutAndIn ? stepColor : lit ? activeColor : dimColor;
            ring.Transform.LocalScale = ringScale;
        }
        if (fill is not null)
        {
            fill.Enabled = state != ZoneMarkState.Hidden;
            fill.materials[0].Color = lit ? activeFillColor : dimFillColor;
        }
        if (label is not null)
        {
            label.Enabled = lit && (word.Length > 0 || state == ZoneMarkState.StepOutAndIn);
            label.Content = state == ZoneMarkState.StepOutAndIn ? StepOutWord : word;
            label.Color = state == ZoneMarkState.StepOutAndIn ? stepColor : Color.White;
        }
    }

    private void Pulse(ZoneMarkState state)
    {
        if (ring is null || state is not (ZoneMarkState.Active or ZoneMarkState.StepOutAndIn))
        {
            return;
        }
        // Inwards only: the outline's outer edge is the zone's edge and must never promise more.
        float s = 1f - PulseAmount * (0.5f + 0.5f * MathF.Sin(Scene.Clock.Time * MathF.Tau * PulseHertz));
        ring.Transform.LocalScale = new Vector3(ringScale.X * s, ringScale.Y, ringScale.Z * s);
    }
}
