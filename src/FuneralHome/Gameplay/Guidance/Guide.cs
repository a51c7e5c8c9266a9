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
/// Leads a newcomer round the loop once the tutorial's pads are bought: desk, drop, grave, cry. Through the first
/// burial a path of chevrons runs the whole walkable way from the worker's feet to the next goal (round the counter to
/// the serve spot, even before the first guest is there) under a one-line caption saying what to do there; afterwards
/// a short arrow at his feet points the way. A badge at the screen's edge names the goal while it is off screen, and
/// at a funeral an arrow bounces over the cry button. It stays out of the way while the tutorial runs.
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

    /// <summary>The panel of the one-line caption shown through the first burial.</summary>
    [Designer]
    public Image? captionPanel;

    [Designer]
    public Text? caption;

    /// <summary>After the first burial, how long the player must stand idle before the pointer shows (0: at once).</summary>
    [Designer]
    public float idleSeconds;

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
    private readonly Engine.Navigation.NavPath route = new();
    private Vector3[] routePoints = new Vector3[16];
    private int routeCount;
    private float routedAt = float.NegativeInfinity;
    private GuideStep routedStep;
    private string shownCaption = "";

    /// <summary>What the caption says at each step of the first burial.</summary>
    public static string CaptionFor(GuideStep step) => step switch
    {
        GuideStep.Desk => "Stand here to take the guest",
        GuideStep.Drop => "Drop the body",
        GuideStep.Grave => "Bury",
        GuideStep.Cry => "Hold to cry",
        _ => "",
    };

    /// <summary>Whether the first burial is over (the guide then only points).</summary>
    public bool FirstBurialDone => firstBurialDone;

    /// <summary>
    /// Holds the chosen step even while the idle wait keeps the cues hidden; IsShowing tells
    /// whether they are up.
    /// </summary>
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
        captionPanel?.SceneObject.SetActive(false);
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
        ShowCaption(show && !firstBurialDone ? CaptionFor(Step) : "");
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
        // The first time round the worker is sent to the desk at once: the first guest is on the way.
        if (hands.EmptyHanded && desk?.desk is { } reception && (reception.Guests.Count > 0 || !firstBurialDone))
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

    /// <summary>
    /// Squared distances are enough for comparing. On a tie the earlier grave in the list stays,
    /// and null means none can take a coffin now.
    /// </summary>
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
        // Returning early on an unchanged step also keeps the arrow, badge and hint states that
        // Animate set in earlier frames.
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
        // The arrow on the ground is only drawn: with nothing drawing the frames, its route is searched for no one.
        if (feetArrow is not null && Scene.IsPresenting)
        {
            Route(worker.Position, now);
            float length = RouteLength();
            // Close to the goal the arrow would only cover it.
            feetArrow.Enabled = length > ArrowStart + 0.6f;
            if (feetArrow.Enabled)
            {
                float end = firstBurialDone ? MathF.Min(ArrowStart + ArrowLength, length - 0.3f) : length - 0.3f;
                DrawAlongRoute(feetArrow, ArrowStart, MathF.Max(ArrowStart + 0.3f, end));
            }
            feetArrow.Material?.ScrollMainTexture(new Vector2(-(Scene.Clock.DeltaTime * scrollingSpeed), 0f));
        }
        PlaceEdgeBadge();
    }

    /// <summary>
    /// The walkable way from the worker to the goal, found again a few times a second (and at once for a new goal); the
    /// worker's own position leads it, so the arrow keeps to his feet between searches.
    /// </summary>
    private void Route(Vector3 from, float now)
    {
        from.Y = 0f;
        var to = Target with { Y = 0f };
        if (Step != routedStep || now - routedAt >= 0.25f)
        {
            routedStep = Step;
            routedAt = now;
            routeCount = 0;
            if (Scene.Navigation.CalculatePath(from, to, route) && route.CornerCount >= 2)
            {
                if (routePoints.Length < route.CornerCount + 1)
                {
                    routePoints = new Vector3[route.CornerCount * 2];
                }
                for (int i = 0; i < route.CornerCount; i++)
                {
                    routePoints[routeCount++] = route.Corners[i] with { Y = 0f };
                }
            }
            else
            {
                routePoints[routeCount++] = from;
                routePoints[routeCount++] = to;
            }
        }
        routePoints[0] = from;
    }

    private float RouteLength()
    {
        float length = 0f;
        for (int i = 1; i < routeCount; i++)
        {
            length += Vector3.Distance(routePoints[i - 1], routePoints[i]);
        }
        return length;
    }

    /// <summary>Lays <paramref name="line"/> along the route from <paramref name="start"/> to <paramref name="end"/> metres.</summary>
    private void DrawAlongRoute(PolylineRenderer line, float start, float end)
    {
        int n = 0;
        float walked = 0f;
        line.PositionCount = routeCount + 1;
        for (int i = 1; i < routeCount && walked < end; i++)
        {
            var a = routePoints[i - 1];
            var b = routePoints[i];
            float leg = Vector3.Distance(a, b);
            if (leg < 1e-4f)
            {
                continue;
            }
            float from = MathF.Max(start, walked);
            float to = MathF.Min(end, walked + leg);
            if (to > from)
            {
                if (n == 0)
                {
                    line.SetPosition(n++, Flat(Vector3.Lerp(a, b, (from - walked) / leg)));
                }
                line.SetPosition(n++, Flat(Vector3.Lerp(a, b, (to - walked) / leg)));
            }
            walked += leg;
        }
        if (n < 2)
        {
            n = 0;
            line.SetPosition(n++, Flat(routePoints[0]));
            line.SetPosition(n++, Flat(routePoints[Math.Max(0, routeCount - 1)]));
        }
        line.PositionCount = n;
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, ArrowHeight, p.Z);

    private void ShowCaption(string text)
    {
        if (ReferenceEquals(text, shownCaption))
        {
            return;
        }
        shownCaption = text;
        captionPanel?.SceneObject.SetActive(text.Length > 0);
        if (caption is not null && text.Length > 0)
        {
            caption.Content = text;
        }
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
            // A point behind the camera projects mirrored through the centre, so the direction is
            // turned round.
            dir = -dir;
        }
        // Without a direction the badge would sit in the middle of the screen, so it goes down
        // instead.
        if (dir == Vector2.Zero)
        {
            dir = -Vector2.UnitY;
        }
        // Along the ray from the screen's centre to the goal, stopped at the margin.
        float sx = MathF.Abs(dir.X) > 1e-3f ? (w / 2f - EdgeMargin * 1.6f) / MathF.Abs(dir.X) : float.MaxValue;
        // The smaller factor meets its edge first. On a 1920 by 1080 screen with dir (1200, 300),
        // sx is 848 / 1200 = 0.71 and sy is 442 / 300 = 1.47, so the badge lands 848 right of and
        // 212 above the centre. A nearly zero axis gets the largest float and so never limits.
        float sy = MathF.Abs(dir.Y) > 1e-3f ? (h / 2f - EdgeMargin * 1.4f) / MathF.Abs(dir.Y) : float.MaxValue;
        var at = centre + dir * MathF.Min(sx, sy);
        edgeBadge.Transform.Position = new Vector3(at.X, at.Y, 0f);
        if (edgeText is not null)
        {
            edgeText.Content = Caption(Step, dir);
        }
    }

    /// <summary>
    /// The longer axis picks the arrow, a tie going to the vertical one. Each arrow must be a key
    /// in Captions, or the lookup throws.
    /// </summary>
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
