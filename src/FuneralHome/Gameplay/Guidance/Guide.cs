using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>The next thing to do in the burial loop.</summary>
public enum GuideStep
{
    None,
    Desk,
    Drop,
    Grave,
    Cry,
}

/// <summary>
/// Leads a newcomer round the loop once the tutorial's pads are bought: desk, drop, grave, cry. An arrow of chevrons
/// at the worker's feet points at the next goal, a badge at the screen's edge names it while it is off screen, and at a
/// funeral an arrow bounces over the cry button. It guides the whole first burial, then only when the player has
/// stood idle for <see cref="idleSeconds"/> with something to do. It stays out of the way while the tutorial runs.
/// </summary>
public sealed class Guide : Component
{
    public const float ArrowHeight = 0.02f;
    private const float ArrowStart = 0.8f;
    private const float ArrowLength = 1.8f;
    private const float EdgeMargin = 70f;

    [Designer]
    public PolylineRenderer? feetArrow;

    [Designer]
    public Image? edgeBadge;

    [Designer]
    public Text? edgeText;

    [Designer]
    public Transform? cryHint;

    [Designer]
    public float idleSeconds = 4f;

    [Designer]
    public float scrollingSpeed = 1.2f;

    private readonly List<Grave> graves = [];
    private WorkerHands hands = WorkerHands.None;
    private Tutorial? tutorial;
    private DeskZoneMark? desk;
    private DropZoneMark? drop;
    private Vector3 lastWorkerPosition;
    private float idleSince;
    private bool firstBurialDone;
    private GuideStep shownStep = (GuideStep)(-1);
    private Vector3 cryHintHome;

    public GuideStep Step { get; private set; }

    /// <summary>The world point the guide leads to (meaningless for <see cref="GuideStep.Cry"/> and <see cref="GuideStep.None"/>).</summary>
    public Vector3 Target { get; private set; }

    public bool IsShowing { get; private set; }

    protected override void OnStart()
    {
        hands = WorkerHands.Find(Scene);
        tutorial = Scene.FindComponents<Tutorial>(includeInactive: true).FirstOrDefault();
        desk = Scene.FindComponent<DeskZoneMark>();
        drop = Scene.FindComponent<DropZoneMark>();
        graves.AddRange(Scene.FindComponents<Grave>(includeInactive: true));
        if (cryHint is not null)
        {
            cryHintHome = cryHint.LocalPosition;
        }
        idleSince = Scene.Clock.Time;
        Show(false, GuideStep.None);
    }

    protected override void OnFrameUpdate()
    {
        float now = Scene.Clock.Time;
        Step = Choose(out var target);
        Target = target;
        foreach (var grave in graves)
        {
            firstBurialDone |= grave.BurialsFinished > 0;
        }
        if (Busy())
        {
            idleSince = now;
        }
        bool show = Step != GuideStep.None && (!firstBurialDone || now - idleSince >= idleSeconds);
        IsShowing = show;
        Show(show, Step);
        if (show)
        {
            Animate(now);
        }
    }

    private GuideStep Choose(out Vector3 target)
    {
        target = Vector3.Zero;
        if (tutorial is not null && tutorial.IsRunning && tutorial.SceneObject.ActiveInHierarchy)
        {
            return GuideStep.None;
        }
        if (Service<CryButton>() is { } cry && cry.Transform.LocalScale.X > 0.5f)
        {
            return GuideStep.Cry;
        }
        if (!hands.InControl || hands.Worker is null)
        {
            return GuideStep.None;
        }
        if (hands.HasCoffin && NearestOpenGrave(hands.Worker.Position) is { } grave)
        {
            target = grave.Transform.Position;
            return GuideStep.Grave;
        }
        if (hands.HasCorpse && drop is not null)
        {
            target = drop.Transform.Position;
            return GuideStep.Drop;
        }
        if (hands.EmptyHanded && desk?.desk is { } reception && reception.Guests.Count > 0)
        {
            target = desk.Transform.Position;
            return GuideStep.Desk;
        }
        return GuideStep.None;
    }

    /// <summary>The player is doing something: moving, steering or holding the cry button.</summary>
    private bool Busy()
    {
        bool busy = Service<Joystick>() is { } stick && (stick.IsDragging || stick.IsKeySteering);
        busy |= Service<CryButton>() is { IsCrying: true };
        if (hands.Worker is { } worker)
        {
            var p = worker.Position;
            busy |= Vector3.DistanceSquared(p, lastWorkerPosition) > 1e-4f;
            lastWorkerPosition = p;
        }
        return busy;
    }

    private Grave? NearestOpenGrave(Vector3 from)
    {
        Grave? best = null;
        float bestDistance = float.MaxValue;
        foreach (var grave in graves)
        {
            if (!grave.IsOpen || grave.IsBurying || !grave.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            float d = Vector3.DistanceSquared(from, grave.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = grave;
            }
        }
        return best;
    }

    private void Show(bool show, GuideStep step)
    {
        var shown = show ? step : GuideStep.None;
        if (shown == shownStep)
        {
            return;
        }
        shownStep = shown;
        bool walk = shown is GuideStep.Desk or GuideStep.Drop or GuideStep.Grave;
        if (feetArrow is not null)
        {
            feetArrow.Enabled = walk;
        }
        if (edgeBadge is not null)
        {
            edgeBadge.SceneObject.SetActive(walk);
        }
        cryHint?.SceneObject.SetActive(shown == GuideStep.Cry);
    }

    private void Animate(float now)
    {
        if (Step == GuideStep.Cry)
        {
            if (cryHint is not null)
            {
                float bounce = MathF.Abs(MathF.Sin(now * MathF.PI * 1.6f)) * 26f;
                cryHint.LocalPosition = cryHintHome + new Vector3(0f, bounce, 0f);
                cryHint.SceneObject.SetActive(Service<CryButton>() is not { IsCrying: true });
            }
            return;
        }
        if (hands.Worker is not { } worker)
        {
            return;
        }
        var from = worker.Position;
        var to = Target - from;
        to.Y = 0f;
        float distance = to.Length();
        if (feetArrow is not null)
        {
            // Close to the goal the arrow would only cover it.
            feetArrow.Enabled = distance > ArrowStart + 0.6f;
            if (distance > 1e-3f)
            {
                var dir = to / distance;
                float length = MathF.Min(ArrowLength, distance - ArrowStart - 0.3f);
                var start = from + dir * ArrowStart;
                var end = start + dir * MathF.Max(0.3f, length);
                feetArrow.SetPosition(0, new Vector3(start.X, ArrowHeight, start.Z));
                feetArrow.SetPosition(1, new Vector3(end.X, ArrowHeight, end.Z));
            }
            feetArrow.Material?.ScrollMainTexture(new Vector2(-(Scene.Clock.DeltaTime * scrollingSpeed), 0f));
        }
        PlaceEdgeBadge();
    }

    /// <summary>Puts the badge at the screen's edge towards the goal while the goal is off screen; hides it otherwise.</summary>
    private void PlaceEdgeBadge()
    {
        if (edgeBadge is null || Scene.Cameras.Main is not { } camera || !Scene.IsPresenting)
        {
            return;
        }
        var screen = camera.WorldToScreenPoint(Target);
        float w = Scene.Screen.Width;
        float h = Scene.Screen.Height;
        bool behind = screen.Z <= 0f;
        var point = new Vector2(screen.X, screen.Y);
        bool onScreen = !behind && point.X >= EdgeMargin && point.X <= w - EdgeMargin && point.Y >= EdgeMargin && point.Y <= h - EdgeMargin;
        edgeBadge.SceneObject.SetActive(!onScreen);
        if (onScreen)
        {
            return;
        }
        var centre = new Vector2(w / 2f, h / 2f);
        var dir = point - centre;
        if (behind)
        {
            dir = -dir;
        }
        if (dir == Vector2.Zero)
        {
            dir = -Vector2.UnitY;
        }
        // Along the ray from the screen's centre to the goal, stopped at the margin.
        float sx = MathF.Abs(dir.X) > 1e-3f ? (w / 2f - EdgeMargin * 1.6f) / MathF.Abs(dir.X) : float.MaxValue;
        float sy = MathF.Abs(dir.Y) > 1e-3f ? (h / 2f - EdgeMargin * 1.4f) / MathF.Abs(dir.Y) : float.MaxValue;
        var at = centre + dir * MathF.Min(sx, sy);
        edgeBadge.Transform.Position = new Vector3(at.X, at.Y, 0f);
        if (edgeText is not null)
        {
            edgeText.Content = Caption(Step, dir);
        }
    }

    private static string Caption(GuideStep step, Vector2 dir)
    {
        string arrow = MathF.Abs(dir.X) > MathF.Abs(dir.Y) ? (dir.X > 0f ? "\u2192" : "\u2190") : (dir.Y > 0f ? "\u2191" : "\u2193");
        return step switch
        {
            GuideStep.Desk => DeskCaptions[arrow],
            GuideStep.Drop => DropCaptions[arrow],
            _ => GraveCaptions[arrow],
        };
    }

    // Made once, so a moving badge formats nothing.
    private static readonly Dictionary<string, string> DeskCaptions = Captions("DESK");
    private static readonly Dictionary<string, string> DropCaptions = Captions("DROP");
    private static readonly Dictionary<string, string> GraveCaptions = Captions("GRAVE");

    private static Dictionary<string, string> Captions(string word) => new()
    {
        ["\u2192"] = word + " \u2192",
        ["\u2190"] = "\u2190 " + word,
        ["\u2191"] = "\u2191 " + word,
        ["\u2193"] = "\u2193 " + word,
    };
}
