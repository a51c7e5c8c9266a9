using Engine;
using Engine.Input;
using Engine.UI;

/// <summary>
/// Holds the cry button for inputs its own pointer handling never sees: Space and the gamepad's A hold it exactly as a
/// finger does, and a key, button or pointer already held down when the button appears counts as a press (a player
/// who holds on through the walk to the grave need not lift and press again). Sits on the cry button's own object.
/// </summary>
public sealed class CryButtonHolds : Component
{
    // The button reads nothing from the event; one shared instance keeps presses allocation-free.
    private readonly PointerEventData heldEvent = new();
    private CryButton? button;
    private bool holdingKey;
    private bool holdingPointer;
    private bool wasShown;

    /// <summary>Space or the gamepad's A is holding the button down.</summary>
    public bool IsHolding => holdingKey;

    protected override void OnCreate() => button = GetComponent<CryButton>();

    protected override void OnFrameUpdate()
    {
        if (button is null)
        {
            return;
        }
        var input = Scene.Input;
        bool shown = button.IsShown && SceneObject.ActiveInHierarchy && Scene.Clock.TimeScale > 0f;
        bool appeared = shown && !wasShown;
        wasShown = shown;
        // A finished funeral lets go by itself; whatever is still held then starts the next one.
        if (!button.IsCrying)
        {
            holdingKey = false;
            holdingPointer = false;
        }

        bool keyHeld = input.KeyHeld(Key.Space) || input.GamepadButtonHeld(GamepadButton.A);
        if (holdingKey && !keyHeld)
        {
            holdingKey = false;
            button.OnPointerUp(heldEvent);
        }
        else if (!holdingKey && keyHeld && shown && !button.IsCrying)
        {
            holdingKey = true;
            button.OnPointerDown(heldEvent);
        }

        if (holdingPointer && !input.PointerHeld)
        {
            holdingPointer = false;
            button.OnPointerUp(heldEvent);
        }
        else if (appeared && input.PointerHeld && !input.PointerPressed && !button.IsCrying)
        {
            // Pressed before the button was there: its own handler never heard of it.
            holdingPointer = true;
            button.OnPointerDown(heldEvent);
        }
    }
}
