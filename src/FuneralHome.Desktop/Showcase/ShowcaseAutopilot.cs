/*
 * Plays the showcase through a single ScriptedInput pointer, which either drags the joystick or
 * taps a button. Each frame first ends a pending tap, then closes an open menu, then deals with
 * the game-over screen, and steers only if none of these used up the frame. Because steering and
 * tapping press the same pointer, the stick is let go before a button is tapped. Until Drive has
 * supplied both the input and the world, a frame update does nothing.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Navigation;
using Engine.UI;
using Quorvel;

namespace FuneralHome.Desktop.Showcase;

/// <summary>
/// Plays the showcase through the same input a player uses: it drags the joystick along a navigation path to the
/// yard's exit, veering away from a guard that comes too close, and taps NEXT (or REPLAY) on the game-over screen.
/// </summary>
public sealed class ShowcaseAutopilot : Component
{
    private const float GuardMargin = 1.4f;
    private const float GameOverPause = 0.8f;

    private readonly NavPath path = new();
    private ScriptedInput? input;
    private ShowcaseWorld? world;
    private bool stickDown;
    private Vector2 stickCentre;
    private bool tapHeld;
    /// <summary>
    /// Clock time from which the game-over pause is counted, or -1 while the game has not ended.
    /// </summary>
    private float endedAt = -1f;

    public int Taps { get; private set; }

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
        // A tap spans two frames: pressed in one and released at the start of the next, so nothing
        // else may use the pointer in between.
        if (tapHeld)
        {
            input.Release();
            tapHeld = false;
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
        // Forgetting the last ending makes the next game over wait its full pause again.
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
        var button = world.GameOver.nextButton is { SceneObject.ActiveInHierarchy: true } next ? next : world.GameOver.replayButton;
        if (button?.GetComponent<UiRect>() is { } rect)
        {
            Tap(UiKit.ScreenCentre(rect));
            // Restarting the pause keeps a screen that stays up from being tapped again for
            // another 0.8 seconds.
            endedAt = Scene.Clock.Time;
        }
    }

    private void Steer(YardLevel yard, Vector3 at)
    {
        var goal = yard.GoalPosition;
        // Without a usable path the worker heads straight for the goal.
        var corner = goal;
        if (Scene.Navigation.CalculatePath(at, goal, path) && path.CornerCount >= 2)
        {
            corner = path.Corners[1];
        }
        var direction = Flat(corner - at);
        direction = direction.LengthSquared() > 1e-6f ? Vector3.Normalize(direction) : Vector3.Zero;
        foreach (var guard in yard.guardMachines)
        {
            var away = Flat(at - guard.Transform.Position);
            float distance = away.Length();
            float reach = world!.Tuning.GuardVisionRadius + GuardMargin;
            if (distance > 0.01f && distance < reach)
            {
                // The push grows as the guard nears: none at the edge of reach, 0.8 at half of it.
                // Below 0.375 of reach it exceeds 1, the length of the path direction, so fleeing
                // outweighs advancing.
                direction += away / distance * (1.6f * (1f - (distance / reach)));
            }
        }
        if (direction.LengthSquared() < 1e-6f)
        {
            ReleaseStick();
            return;
        }
        direction = Vector3.Normalize(direction);
        var screen = new Vector2(Scene.Screen.Width, Scene.Screen.Height);
        // The first frame only presses at the centre; the drag that moves the player starts on the
        // next one.
        if (!stickDown)
        {
            stickCentre = new Vector2(screen.X * 0.5f, screen.Y * 0.3f);
            input!.Press(stickCentre);
            stickDown = true;
            return;
        }
        // Screen right is world x, screen up is world z.
        input!.MoveTo(stickCentre + (new Vector2(direction.X, direction.Z) * world!.Joystick.DragSize * 0.95f));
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
