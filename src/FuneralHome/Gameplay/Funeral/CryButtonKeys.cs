using Engine;
using Engine.Input;
using Engine.UI;

/// <summary>
/// Space and the gamepad's A button hold the cry button, exactly as a finger does: they press it while it shows and
/// let go when released. Sits on the cry button's own scene object.
/// </summary>
public sealed class CryButtonKeys : Component
{
    // The button reads nothing from the event; one shared instance keeps key presses allocation-free.
    private readonly PointerEventData keyEvent = new();
    private CryButton? button;
    private bool holding;

    public bool IsHolding => holding;

    protected override void OnCreate() => button = GetComponent<CryButton>();

    protected override void OnFrameUpdate()
    {
        if (button is null)
        {
            return;
        }
        var input = Scene.Input;
        bool held = input.KeyHeld(Key.Space) || input.GamepadButtonHeld(GamepadButton.A);
        if (holding && !held)
        {
            holding = false;
            button.OnPointerUp(keyEvent);
        }
        else if (!holding && held && Pressed(input) && IsShown())
        {
            holding = true;
            button.OnPointerDown(keyEvent);
        }
    }

    private static bool Pressed(IInput input) => input.KeyPressed(Key.Space) || input.GamepadButtonPressed(GamepadButton.A);

    // Hidden buttons are scaled to zero; stopped time (the pause menu) takes no presses.
    private bool IsShown() => Transform.LocalScale.X > 0f && SceneObject.ActiveInHierarchy && Scene.Clock.TimeScale > 0f;
}
