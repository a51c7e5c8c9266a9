using Engine;

namespace Quorvel.Host;

/// <summary>
/// The last chance to keep progress: a fault that escapes the host loop (the engine's own; a component's is logged
/// and absorbed by the scene) still gets the quit save, while the scene can give it, before it ends the program.
/// </summary>
public static class FaultSave
{
    /// <summary>Runs <paramref name="hostLoop"/>; if a fault escapes it, asks <paramref name="scene"/> to quit (which saves) and rethrows the fault.</summary>
    public static void Run(Scene scene, Action hostLoop)
    {
        try
        {
            hostLoop();
        }
        catch (Exception fault) when (fault is not OutOfMemoryException)
        {
            try
            {
                scene.Quit();
            }
            catch (Exception saveFault)
            {
                scene.Log.Error($"The quit save after the fault failed as well: {saveFault}");
            }
            throw;
        }
    }
}
