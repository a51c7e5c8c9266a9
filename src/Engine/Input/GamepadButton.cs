namespace Engine.Input;

/// <summary>Gamepad buttons the game reads, named by their place on a common layout.</summary>
public enum GamepadButton
{
    /// <summary>The bottom face button (A on most pads): confirm.</summary>
    A,

    /// <summary>The right face button: back.</summary>
    B,

    /// <summary>The left face button.</summary>
    X,

    /// <summary>The top face button.</summary>
    Y,

    /// <summary>The right middle button: opens and closes the pause menu.</summary>
    Start,

    /// <summary>The left middle button.</summary>
    Back,
}
