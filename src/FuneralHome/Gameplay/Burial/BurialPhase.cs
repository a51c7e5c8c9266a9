/// <summary>Where a grave is in its burial cycle.</summary>
public enum BurialPhase
{
    /// <summary>No burial: locked, or open and waiting for the worker with a coffin.</summary>
    Idle,

    /// <summary>The coffin slides in while guest and worker walk to their places and turn.</summary>
    Placing,

    /// <summary>The worker shovels the hole full; then the headstone drops.</summary>
    Shovelling,

    /// <summary>Flowers, the funeral camera and the cry button, until the crying is done.</summary>
    Funeral,

    /// <summary>The finished grave counts down before it clears and opens again.</summary>
    Resetting,
}
