using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Navigation;
using Engine.UI;
using Quorvel;

namespace Quorvel.Showcase;

/// <summary>
/// Plays the showcase through the same input a player uses: it drags the joystick along the yard's path strip to
/// the exit, waiting for the guard to look away and fleeing a chase, and taps NEXT (or REPLAY) on the game-over
/// screen. After the second win of every three it tours the menu instead: results, sound, then the carousel's next
/// yard and PLAY.
/// </summary>
public sealed class ShowcaseAutopilot : Component
{
    private const float GuardMargin = 0.5f;
    private const float FleeMargin = 0.6f;
    private const float FleeProbe = 3f;
    private const float LookAhead = 4f;
    private const float Patience = 6f;
    private const float WaypointReach = 1.1f;
    private const float GameOverPause = 0.8f;

    private readonly NavPath path = new();
    private ScriptedInput? input;
    private ShowcaseWorld? world;
    private bool stickDown;
    private Vector2 stickCentre;
    private bool tapHeld;
    private float endedAt = -1f;
    private float holdingSince = -1f;
    private YardLevel? routeYard;
    private int toursFor;
    private int routeIndex;

    private readonly Queue<(Action Step, float Wait)> tour = new();
    private float nextTourStepAt;

    public int Taps { get; private set; }

    public int ToursTaken { get; private set; }

    public bool Touring => tour.Count > 0;

    /// <summary>Sets the input to drive and the showcase to play; call before the first frame.</summary>
    public void Drive(ScriptedInput scriptedInput, ShowcaseWorld showcase)
    {
        input = scriptedInput;
        world = showcase;
    }

    protected override void OnFrameUpdate()
    {
        if (input is null || world is null)
        {
            return;
        }
        if (tapHeld)
        {
            input.Release();
            tapHeld = false;
            return;
        }
        if (tour.Count > 0)
        {
            if (Scene.Clock.Time >= nextTourStepAt)
            {
                var (step, wait) = tour.Dequeue();
                step();
                nextTourStepAt = Scene.Clock.Time + wait;
            }
            return;
        }
        var controller = world.Controller;
        if (world.Menu.IsOpen)
        {
            ReleaseStick();
            world.Menu.Close();
            return;
        }
        if (controller.CurrentState == StateGameController.State.GameEnded)
        {
            ReleaseStick();
            HandleGameOver();
            return;
        }
        endedAt = -1f;
        if (controller.CurrentState == StateGameController.State.Playing && world.CurrentYard is { Ended: false } yard && yard.Player is { } player)
        {
            Steer(yard, player.Position);
        }
        else
        {
            ReleaseStick();
        }
    }

    private void HandleGameOver()
    {
        if (endedAt < 0f)
        {
            endedAt = Scene.Clock.Time;
        }
        var screen = world!.GameOverVisibility;
        if (screen.IsFading || screen.TargetAlpha < 1f || Scene.Clock.Time - endedAt < GameOverPause)
        {
            return;
        }
        if (world.LevelsWon % 3 == 2 && world.LevelsWon > toursFor)
        {
            toursFor = world.LevelsWon;
            PlanTour();
            return;
        }
        var button = world.GameOver.nextButton is { SceneObject.ActiveInHierarchy: true } next ? next : world.GameOver.replayButton;
        if (button?.GetComponent<UiRect>() is { } rect)
        {
            Tap(UiKit.ScreenCentre(rect));
            endedAt = Scene.Clock.Time;
        }
    }

    /// <summary>
    /// Follows the yard's path strip to the exit, but holds back while a guard stands near the next stretch of it,
    /// and flees (towards open ground, along the mesh) from a guard that comes too close or is chasing.
    /// </summary>
    private void Steer(YardLevel yard, Vector3 at)
    {
        var goal = yard.GoalPosition;
        float radius = world!.Tuning.GuardVisionRadius;
        var waypoint = NextWaypoint(yard, at);
        bool hasPath = Scene.Navigation.CalculatePath(at, waypoint, path) && path.CornerCount >= 2;
        var target = hasPath ? path.Corners[1] : waypoint;
        bool hold = false;
        foreach (var machine in yard.guardMachines)
        {
            var guard = machine.Transform.Position;
            float distance = Vector3.Distance(Flat(guard), Flat(at));
            bool chasing = machine.GetComponent<GuardSignal>() is { IsChasing: true };
            bool goalFirst = Vector3.Distance(Flat(goal), Flat(at)) < distance * 0.8f;
            if (chasing && !goalFirst)
            {
                target = FleeTarget(at, guard);
                hold = false;
                break;
            }
            if (distance < radius + FleeMargin && !goalFirst)
            {
                target = FleeTarget(at, guard);
                break;
            }
            if (RoutePassesNear(yard, at, guard, radius + GuardMargin))
            {
                hold = true;
            }
        }
        // A guard that never looks away is run past after a while, as an impatient player would.
        if (!hold)
        {
            holdingSince = -1f;
        }
        else if (holdingSince < 0f)
        {
            holdingSince = Scene.Clock.Time;
        }
        else if (Scene.Clock.Time - holdingSince > Patience)
        {
            hold = false;
        }
        var direction = Flat(target - at);
        if (hold || direction.LengthSquared() < 1e-4f)
        {
            ReleaseStick();
            return;
        }
        direction = Vector3.Normalize(direction);
        var screen = new Vector2(Scene.Screen.Width, Scene.Screen.Height);
        if (!stickDown)
        {
            stickCentre = new Vector2(screen.X * 0.5f, screen.Y * 0.3f);
            input!.Press(stickCentre);
            stickDown = true;
            return;
        }
        // Screen right is world x, screen up is world z.
        input!.MoveTo(stickCentre + (new Vector2(direction.X, direction.Z) * world.Joystick.DragSize * 0.95f));
    }

    /// <summary>The next corner of a path to the walkable point farthest from the guard among a few around the player.</summary>
    private Vector3 FleeTarget(Vector3 at, Vector3 guard)
    {
        var away = Flat(at - guard);
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitZ;
        var best = at;
        float bestScore = float.MinValue;
        for (int i = -2; i <= 2; i++)
        {
            var probe = at + (Vector3.Transform(away, MathX.Euler(0f, i * 40f, 0f)) * FleeProbe);
            if (!Scene.Navigation.SamplePosition(probe, 1f, out var hit))
            {
                continue;
            }
            float score = Vector3.Distance(Flat(hit.Position), Flat(guard)) - (MathF.Abs(i) * 0.3f);
            if (score > bestScore)
            {
                bestScore = score;
                best = hit.Position;
            }
        }
        return Scene.Navigation.CalculatePath(at, best, path) && path.CornerCount >= 2 ? path.Corners[1] : best;
    }

    /// <summary>The route point to head for: the one after the last reached, where the route meets the goal at its end.</summary>
    private Vector3 NextWaypoint(YardLevel yard, Vector3 at)
    {
        if (yard != routeYard)
        {
            routeYard = yard;
            routeIndex = 0;
        }
        var route = yard.route;
        if (route.Count == 0)
        {
            return yard.GoalPosition;
        }
        while (routeIndex < route.Count - 1 && Vector3.Distance(Flat(route[routeIndex]), Flat(at)) < WaypointReach)
        {
            routeIndex++;
        }
        return routeIndex == route.Count - 1 ? yard.GoalPosition : route[routeIndex];
    }

    /// <summary>Whether the next <see cref="LookAhead"/> metres of the route pass within <paramref name="clearance"/> of the guard.</summary>
    private bool RoutePassesNear(YardLevel yard, Vector3 at, Vector3 guard, float clearance)
    {
        float left = LookAhead;
        var from = Flat(at);
        var g = Flat(guard);
        if (Vector3.Distance(from, g) < clearance)
        {
            return true;
        }
        var route = yard.route;
        for (int i = routeIndex; i < route.Count && left > 0f; i++)
        {
            var to = Flat(route[i]);
            float length = Vector3.Distance(from, to);
            if (length > left)
            {
                to = from + ((to - from) * (left / length));
                length = left;
            }
            if (DistanceToSegment(g, from, to) < clearance)
            {
                return true;
            }
            left -= length;
            from = to;
        }
        return false;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector3.Distance(p, a + (ab * t));
    }

    private void PlanTour()
    {
        var w = world!;
        ToursTaken++;
        tour.Enqueue((() => TapOn(w.Menu.openButton), 1.0f));
        tour.Enqueue((() => TapOn(w.Tabbar.tabButtons[1].btn), 1.0f));
        tour.Enqueue((() => DragUp(w.Results.GetComponent<UiRect>()!), 1.6f));
        tour.Enqueue((() => TapOn(w.Tabbar.tabButtons[2].btn), 1.4f));
        tour.Enqueue((() => TapOn(w.Tabbar.tabButtons[0].btn), 1.0f));
        tour.Enqueue((() => TapOn(w.Levels.next), 1.0f));
        tour.Enqueue((() => TapOn(w.Levels.play), 0.5f));
        nextTourStepAt = Scene.Clock.Time;
    }

    private void TapOn(Component? target)
    {
        if (target?.GetComponent<UiRect>() is { } rect)
        {
            Tap(UiKit.ScreenCentre(rect));
        }
    }

    /// <summary>A quick upward flick through the middle of <paramref name="rect"/>, released after it.</summary>
    private void DragUp(UiRect rect)
    {
        var centre = UiKit.ScreenCentre(rect);
        float reach = Scene.Screen.Height * 0.25f;
        input!.Drag(centre - new Vector2(0f, reach / 2f), centre + new Vector2(0f, reach / 2f), input.Frame + 1, 10);
        input.At(input.Frame + 12, input.Release);
    }

    private void Tap(Vector2 at)
    {
        input!.Press(at);
        tapHeld = true;
        Taps++;
    }

    private void ReleaseStick()
    {
        if (stickDown)
        {
            input!.Release();
            stickDown = false;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
