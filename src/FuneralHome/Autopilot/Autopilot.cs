using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Navigation;
using Engine.Physics;
using Engine.UI;

/// <summary>
/// Plays the funeral home through the same input a player uses: it drags the on-screen joystick along navigation
/// paths to the desk, the conveyor, an open grave and affordable unlock zones, and holds the cry button at funerals.
/// When a goal stops getting closer it wanders briefly and plans again.
/// </summary>
public sealed class Autopilot : Component
{
    private const float ArriveDistance = 0.35f;
    private const float StuckSeconds = 2.5f;
    private const float WanderSeconds = 0.8f;
    private const float RetrySeconds = 1.5f;
    private const float ReplanSeconds = 0.5f;
    private const float DropSpotPastEnd = 1.8f;

    private readonly NavPath path = new();
    // The funeral home is built before the autopilot starts; its parts are looked up once, in or out of play.
    private readonly List<Grave> graves = [];
    private readonly List<Unlocker> unlockers = [];
    /// <summary>
    /// Names are built once in OnStart, so choosing a goal each frame does not build strings.
    /// </summary>
    private readonly Dictionary<Component, string> goalNames = [];
    private CoffinProducer? producer;
    private Tutorial? tutorial;
    private ScriptedInput? input;
    private Transform? worker;
    private Vector2 stickCenter;
    private float stickRadius = 140f;
    /// <summary>
    /// True while the pointer is down for either use, the stick or the cry button; holdingCryButton
    /// tells which.
    /// </summary>
    private bool pointerDown;
    private bool holdingCryButton;
    private Vector3 goal;
    private string goalName = "";
    /// <summary>
    /// Closest the worker has come to the current goal; it only drops in steps of more than 0.3,
    /// and lastProgressTime is when it last did.
    /// </summary>
    private float bestDistance = float.MaxValue;
    private float lastProgressTime;
    private float wanderUntil = -1f;
    private Vector3 wanderDirection;
    /// <summary>
    /// Clock time at which the worker came to stand at the goal, or -1 while it is not there.
    /// </summary>
    private float arrivedAt = -1f;
    private bool planned;
    private Vector3 plannedGoal;
    private float plannedAt;
    /// <summary>
    /// Index into the path's corners of the one being walked to. It starts at 1 and survives
    /// between frames until the next search.
    /// </summary>
    private int nextCorner = 1;

    public string CurrentGoal => goalName;

    /// <summary>Sets the input the autopilot drives; call before the first frame.</summary>
    public void Drive(ScriptedInput scriptedInput) => input = scriptedInput;

    protected override void OnStart()
    {
        worker = Scene.FindComponent<PlayerController>()?.Transform;
        // Inactive graves and unlockers are collected too, because the lists are not refreshed
        // later; each use checks InPlay instead.
        graves.AddRange(Scene.FindComponents<Grave>(includeInactive: true));
        unlockers.AddRange(Scene.FindComponents<Unlocker>(includeInactive: true));
        foreach (var grave in graves)
        {
            goalNames[grave] = "grave " + grave.Name;
        }
        foreach (var unlocker in unlockers)
        {
            goalNames[unlocker] = "unlock " + unlocker.Name;
        }
        producer = FirstOf<CoffinProducer>();
        tutorial = FirstOf<Tutorial>();
    }

    /// <summary>The first one in play, else the first out of play (it may come into play later).</summary>
    private T? FirstOf<T>() where T : Component
    {
        var all = Scene.FindComponents<T>(includeInactive: true);
        return all.Find(InPlay) ?? all.FirstOrDefault();
    }

    /// <summary>What a scene-wide search of active objects would find.</summary>
    private static bool InPlay(Component c) => !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;

    protected override void OnFrameUpdate()
    {
        if (input is null || !worker.IsAlive())
        {
            return;
        }
        var screen = new Vector2(Scene.Screen.Width, Scene.Screen.Height);
        stickCenter = new Vector2(screen.X * 0.5f, screen.Y * 0.42f);
        stickRadius = MathF.Max(40f, screen.X * 0.2f);
        if (Service<Joystick>() is { } stick && stick.GetComponent<UiRect>()?.Canvas is { } canvas && stick.maxDistance > 0f)
        {
            stickRadius = stick.maxDistance * canvas.ScaleFactor;
        }

        if (HandleCryButton())
        {
            return;
        }
        var controller = worker!.SceneObject.GetComponent<PlayerController>();
        if (controller is null || !controller.Enabled)
        {
            // A grave is walking the worker; hands off the stick.
            ReleaseStick();
            return;
        }
        if (!ChooseGoal(out var target, out string name))
        {
            ReleaseStick();
            return;
        }
        SetGoal(target, name);
        Steer();
    }

    private bool HandleCryButton()
    {
        var button = Service<CryButton>();
        bool shown = button.IsAlive() && button!.SceneObject.ActiveInHierarchy && button.Transform.LocalScale.X > 0.5f
            && AnyBurial();
        if (!shown)
        {
            if (holdingCryButton)
            {
                input!.Release();
                holdingCryButton = false;
                pointerDown = false;
            }
            return false;
        }
        var rect = button!.GetComponent<UiRect>();
        if (rect is null)
        {
            return false;
        }
        var center = rect.ScreenRect.Center;
        if (!holdingCryButton)
        {
            if (pointerDown)
            {
                // Let go of the stick first so the next press lands on the button.
                ReleaseStick();
                return true;
            }
            input!.Press(center);
            holdingCryButton = true;
            pointerDown = true;
        }
        else
        {
            input!.MoveTo(center);
        }
        return true;
    }

    private bool AnyBurial()
    {
        foreach (var grave in graves)
        {
            if (grave.IsBurying && InPlay(grave))
            {
                return true;
            }
        }
        return false;
    }

    private bool ChooseGoal(out Vector3 target, out string name)
    {
        var carrierOfCoffin = worker!.SceneObject.GetComponent<CoffinCarrier>();
        var carrierOfCorpse = worker.SceneObject.GetComponent<CorpseCarrier>();
        var navigator = worker.SceneObject.GetComponent<GuestNavigator>();

        if (carrierOfCoffin is not null && carrierOfCoffin.IsCarryingCoffin())
        {
            Grave? best = null;
            float bestDistance = float.MaxValue;
            foreach (var grave in graves)
            {
                if (InPlay(grave) && grave.IsOpen && !grave.IsBurying && grave.playerFillingTrigger is { } t)
                {
                    float d = Vector3.DistanceSquared(t.Transform.Position, worker.Position);
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = grave;
                    }
                }
            }
            if (best is not null)
            {
                target = ZoneCenter(best.playerFillingTrigger!);
                name = goalNames[best];
                return true;
            }
        }
        if (carrierOfCorpse is not null && carrierOfCorpse.IsCarryingCorpse())
        {
            if (producer is not null && InPlay(producer) && producer.trigger is { } zone)
            {
                target = DropSpot(producer, zone);
                name = producer.ReadyCoffin is null ? "conveyor (waiting)" : "conveyor";
                return true;
            }
        }

        if (tutorial is not null && InPlay(tutorial) && tutorial.IsRunning && tutorial.unlockersLeftToShowOthers[0] is { } first
            && first.trigger is { } tutorialZone)
        {
            target = ZoneCenter(tutorialZone);
            name = "tutorial zone";
            return true;
        }

        bool leading = navigator is not null && navigator.IsNavigating();
        if (!leading && AffordableUnlocker() is { } unlocker && unlocker.trigger is { } unlockZone)
        {
            target = ZoneCenter(unlockZone);
            name = goalNames[unlocker];
            return true;
        }

        var desk = Service<ReceptionDesk>();
        if (!leading && desk.IsAlive() && desk!.firstWaitingSlot is { } slot && slot.SceneObject.GetComponent<TriggerEvent>() is { } deskZone)
        {
            target = ZoneCenter(deskZone);
            name = "desk";
            return true;
        }
        target = default;
        name = "";
        return false;
    }

    private Unlocker? AffordableUnlocker()
    {
        int money = Service<IncomeUI>()?.CurrentIncome ?? 0;
        Unlocker? cheapest = null;
        foreach (var unlocker in unlockers)
        {
            // Bought ones first: most of a large grounds' pads, and the cheapest test.
            if (unlocker.IsUnlocked || !InPlay(unlocker))
            {
                continue;
            }
            // A zone shows at full size while it is for sale.
            if (unlocker.Price <= 0 || unlocker.Price > money || unlocker.Transform.LossyScale.X < 0.9f)
            {
                continue;
            }
            if (cheapest is null || unlocker.Price < cheapest.Price)
            {
                cheapest = unlocker;
            }
        }
        return cheapest;
    }

    /// <summary>Where to stand to drop a body: in front of the belt's tip, inside the zone, clear of the belt.</summary>
    private static Vector3 DropSpot(CoffinProducer producer, TriggerEvent zone)
    {
        // Without both ends of the belt its direction is unknown, so the middle of the zone has to
        // do.
        if (producer.conveyorStart is not { } start || producer.conveyorEnd is not { } end)
        {
            return ZoneCenter(zone);
        }
        var along = new Vector3(end.Position.X - start.Position.X, 0f, end.Position.Z - start.Position.Z);
        // The spot lies 1.8 past the belt's end along its direction: a belt from x 0 to x 4 gives
        // x 5.8. The zero test matters because normalizing a zero vector yields NaN.
        return along == Vector3.Zero ? ZoneCenter(zone) : new Vector3(end.Position.X, 0f, end.Position.Z) + Vector3.Normalize(along) * DropSpotPastEnd;
    }

    private static Vector3 ZoneCenter(TriggerEvent zone)
    {
        // The collider's bounds give the middle of the zone even where its transform sits off
        // centre.
        var collider = zone.GetComponent<Collider>();
        var center = collider is not null ? collider.Bounds.Center : zone.Transform.Position;
        return new Vector3(center.X, 0f, center.Z);
    }

    private void SetGoal(Vector3 target, string name)
    {
        // Shifts of up to half a unit under the same name are ignored and the old goal kept, so a
        // jittering target does not keep resetting the stuck and arrival timers.
        if (name != goalName || Vector3.DistanceSquared(target, goal) > 0.25f)
        {
            goal = target;
            goalName = name;
            bestDistance = float.MaxValue;
            lastProgressTime = Scene.Clock.Time;
            arrivedAt = -1f;
        }
    }

    private void Steer()
    {
        float now = Scene.Clock.Time;
        var position = new Vector3(worker!.Position.X, 0f, worker.Position.Z);
        float distance = Vector3.Distance(position, goal);

        // Only a gain of more than 0.3 counts as progress: from a best of 5.0, reaching 4.8
        // changes nothing and 4.6 does. Small back-and-forth movement against an obstacle
        // therefore still runs into the stuck timeout.
        if (distance < bestDistance - 0.3f)
        {
            bestDistance = distance;
            lastProgressTime = now;
        }
        // Wandering overrides both arrival and path following until its time is up.
        if (now < wanderUntil)
        {
            Push(wanderDirection, 1f);
            return;
        }
        if (distance <= ArriveDistance)
        {
            ReleaseStick();
            if (arrivedAt < 0f)
            {
                arrivedAt = now;
            }
            // Zones react on entry; if nothing happened, step out and walk in again.
            if (now - arrivedAt > RetrySeconds && goalName.StartsWith("conveyor", StringComparison.Ordinal) && goalName != "conveyor (waiting)")
            {
                wanderDirection = Vector3.Normalize(new Vector3(0f, 0f, -1f));
                wanderUntil = now + 0.5f;
                planned = false;
                arrivedAt = -1f;
            }
            // Standing at the goal counts as progress; otherwise a long wait there would be taken
            // for being stuck.
            lastProgressTime = now;
            return;
        }
        // Leaving the arrival radius restarts the wait, so only an unbroken stay counts towards
        // the retry.
        arrivedAt = -1f;
        if (now - lastProgressTime > StuckSeconds)
        {
            float angle = Scene.Random.Value * MathF.Tau;
            wanderDirection = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            wanderUntil = now + WanderSeconds;
            // Wandering moves the worker off the old path, so a new search is forced afterwards.
            planned = false;
            lastProgressTime = now + WanderSeconds;
            // Dropping the record lets the distance be measured afresh; otherwise a detour away
            // from the goal could not count as progress until the worker beat its old best.
            bestDistance = float.MaxValue;
            return;
        }

        // The goal itself is the target when navigation is not baked or no path was found, which
        // means walking in a straight line.
        var next = goal;
        if (Scene.Navigation.IsBaked && PlanTowardsGoal(position, now))
        {
            // Corners within reach count as passed; the worker heads for the first one still ahead.
            while (nextCorner < path.CornerCount - 1 && Vector3.Distance(Flat(path.Corners[nextCorner]), position) <= 0.2f)
            {
                nextCorner++;
            }
            next = Flat(path.Corners[nextCorner]);
        }
        var direction = next - position;
        // Guards the normalization below against a zero-length direction.
        if (direction.LengthSquared() < 1e-6f)
        {
            ReleaseStick();
            return;
        }
        // Slow down over the last metre so the worker stops inside small zones.
        Push(Vector3.Normalize(direction), Math.Clamp(distance / 1.2f, 0.35f, 1f));
    }

    /// <summary>
    /// Keeps a path to the goal, searched again only when the goal moves, after a while, or after wandering: a search
    /// every frame cost more than the rest of the frame.
    /// </summary>
    private bool PlanTowardsGoal(Vector3 position, float now)
    {
        // A failed search leaves planned false, so it is repeated on the next call rather than
        // after the half-second interval.
        if (!planned || Vector3.DistanceSquared(plannedGoal, goal) > 1e-4f || now - plannedAt >= ReplanSeconds)
        {
            planned = Scene.Navigation.CalculatePath(position, goal, path);
            plannedGoal = goal;
            plannedAt = now;
            // The new path starts at the worker's present position, so counting corners begins
            // again.
            nextCorner = 1;
        }
        return planned && path.CornerCount > 1;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// Maps world x and z to screen x and y, scaled by strength: straight down z at 0.5 with a
    /// radius of 140 gives an offset of (0, -70). With the pointer up, the call only presses at the
    /// centre, and the offset takes effect from the next call.
    /// </summary>
    private void Push(Vector3 worldDirection, float strength)
    {
        var offset = new Vector2(worldDirection.X, worldDirection.Z) * (stickRadius * strength);
        if (!pointerDown)
        {
            input!.Press(stickCenter);
            pointerDown = true;
            return;
        }
        input!.MoveTo(stickCenter + offset);
    }

    /// <summary>
    /// Does nothing when the pointer is already up, so callers need not check. It also clears the
    /// cry-button flag, since lifting the shared pointer ends that hold as well.
    /// </summary>
    private void ReleaseStick()
    {
        if (pointerDown)
        {
            input!.Release();
            pointerDown = false;
            holdingCryButton = false;
        }
    }
}
