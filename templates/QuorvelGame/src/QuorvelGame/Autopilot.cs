/*
 * Drives the scripted input once per frame according to the game's state. While a level is being
 * played it steers towards the current route point, moving on as points are reached and letting go
 * of the stick where a barrel would cross the next leg. Once the game has ended it lets go, waits
 * for the screen to settle and taps a button. In every other state the stick is up. The stick and
 * tap flags record what is held down, so each press is matched by one release on a later frame.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Quorvel;

namespace QuorvelGame;

/// <summary>
/// Plays the game through the same input a player uses: it drags the joystick along each level's route, waits at the
/// marked points until the barrels have rolled out of the way, and taps NEXT (or REPLAY) on the game-over screen.
/// </summary>
public sealed class Autopilot : Component
{
    private const float Reach = 0.6f;
    /// <summary>
    /// Smallest allowed distance between the centres of worker and barrel: both radii plus a margin
    /// of 0.7.
    /// </summary>
    private const float Clearance = Sweeper.Radius + YardBuilder.WorkerRadius + 0.7f;
    private const float LookAheadSeconds = 3f;
    private const float GameOverPause = 0.6f;

    private ScriptedInput? input;
    private GameWorld? world;
    private YardLevel? routeLevel;
    private int routeIndex;
    private bool stickDown;
    private Vector2 stickCentre;
    private bool tapHeld;
    /// <summary>
    /// Clock time at which the current game-over wait began; negative while none is being timed.
    /// </summary>
    private float endedAt = -1f;

    /// <summary>Sets the input to drive and the game to play; call before the first frame.</summary>
    public void Drive(ScriptedInput scriptedInput, GameWorld game)
    {
        input = scriptedInput;
        world = game;
    }

    protected override void OnFrameUpdate()
    {
        if (input is null || world is null)
        {
            return;
        }
        // A tap is pressed on one frame and released on the next. Nothing else is done on the
        // release frame, so no new press can overlap it.
        if (tapHeld)
        {
            input.Release();
            tapHeld = false;
            return;
        }
        var state = world.Controller.CurrentState;
        if (state == StateGameController.State.GameEnded)
        {
            ReleaseStick();
            PressGameOverButton();
            return;
        }
        endedAt = -1f;
        if (state == StateGameController.State.Playing && world.CurrentLevel is { Outcome: LevelOutcome.Playing } level
            && level.worker is { } worker)
        {
            Steer(level, Flat(worker.Transform.Position));
        }
        else
        {
            ReleaseStick();
        }
    }

    private void Steer(YardLevel level, Vector2 at)
    {
        if (level != routeLevel)
        {
            routeLevel = level;
            routeIndex = 0;
        }
        var route = level.route;
        if (route.Count == 0)
        {
            ReleaseStick();
            return;
        }
        // A loop, because close points may be reached in the same frame. The last point is never
        // passed, so the worker keeps heading for it and the index stays valid.
        while (routeIndex < route.Count - 1 && Vector2.Distance(route[routeIndex].At, at) < Reach)
        {
            // The index does not move while the leg is blocked, so the check is repeated each
            // frame until the way is clear.
            if (route[routeIndex].WaitForClear && !LegIsClear(level, route[routeIndex].At, route[routeIndex + 1].At))
            {
                ReleaseStick();
                return;
            }
            routeIndex++;
        }
        var to = route[routeIndex].At - at;
        // The limit is a squared length, so it means 0.01 units. It also keeps Normalize from
        // dividing by zero.
        if (to.LengthSquared() < 1e-4f)
        {
            ReleaseStick();
            return;
        }
        var direction = Vector2.Normalize(to);
        // The press fixes the stick's centre; dragging starts on the next frame.
        if (!stickDown)
        {
            stickCentre = new Vector2(Scene.Screen.Width * 0.5f, Scene.Screen.Height * 0.3f);
            input!.Press(stickCentre);
            stickDown = true;
            return;
        }
        // Ground X and Z map directly to screen X and Y. With a drag size of 160 the pointer sits
        // 152 from the centre, just inside the limit.
        input!.MoveTo(stickCentre + (direction * world!.Joystick.DragSize * 0.95f));
    }

    /// <summary>Whether the worker, running the leg from <paramref name="from"/> now, keeps clear of every barrel.</summary>
    private static bool LegIsClear(YardLevel level, Vector2 from, Vector2 to)
    {
        float length = Vector2.Distance(from, to);
        var direction = length > 1e-4f ? (to - from) / length : Vector2.Zero;
        // Compares both at the same moments, 0.1 s apart. The Min holds the worker at the leg's
        // end once there: at a speed of 4, a leg of 6 is done after 1.5 s and the later samples
        // test standing at its end.
        for (float t = 0f; t <= LookAheadSeconds; t += 0.1f)
        {
            var worker = from + (direction * MathF.Min(length, YardBuilder.WorkerSpeed * t));
            foreach (var sweeper in level.sweepers)
            {
                if (Vector2.Distance(Flat(sweeper.PositionIn(t)), worker) < Clearance)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private void PressGameOverButton()
    {
        if (endedAt < 0f)
        {
            endedAt = Scene.Clock.Time;
        }
        var screen = world!.Hud.GameOverVisibility;
        // The tap waits until the screen has finished fading in and at least 0.6 s have passed
        // since the first ended frame or the last tap.
        if (screen.IsFading || screen.TargetAlpha < 1f || Scene.Clock.Time - endedAt < GameOverPause)
        {
            return;
        }
        var gameOver = world.Hud.GameOver;
        // Next is chosen only while it is shown; otherwise replay is pressed. With no usable
        // button nothing is pressed, and the next frame tries again.
        var button = gameOver.nextButton is { SceneObject.ActiveInHierarchy: true } next ? next : gameOver.replayButton;
        if (button?.GetComponent<UiRect>() is { } rect)
        {
            input!.Press(rect.ScreenRect.Center);
            tapHeld = true;
            // Restarting the wait spaces out repeated taps if the screen is still up.
            endedAt = Scene.Clock.Time;
        }
    }

    private void ReleaseStick()
    {
        if (stickDown)
        {
            input!.Release();
            stickDown = false;
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
