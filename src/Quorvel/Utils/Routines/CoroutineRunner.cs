using System.Collections;
using Engine;

namespace Quorvel.Utils;

/// <summary>
/// Runs at most one managed routine at a time and knows whether it is still running. A second start either
/// replaces the running routine or is ignored.
/// </summary>
public class CoroutineRunner : Component
{
    /// <summary>The name of the runner's object.</summary>
    public const string ObjectName = "Coroutine-Runner";

    /// <summary>The wrapper most recently started; kept after it ends.</summary>
    private Routine? currentCoroutine;

    private bool isRunning;

    /// <summary>True while the wrapper's first step runs, before its handle is known.</summary>
    private bool starting;

    /// <summary>What a start does while a managed routine is running.</summary>
    public enum InteruptBehaviour
    {
        /// <summary>Stop the running routine and start the new one.</summary>
        Replace = 0,

        /// <summary>Drop the new routine; the running one continues.</summary>
        Ignore = 1,
    }

    /// <summary>True while a managed routine runs.</summary>
    public bool IsRunning
    {
        get
        {
            ForgetEndedRoutine();
            return isRunning;
        }
    }

    /// <summary>Creates a scene object named "Coroutine-Runner" in <paramref name="scene"/> with a runner on it.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="scene"/> is null.</exception>
    public static CoroutineRunner CreateCoroutineRunner(Scene scene, bool dontDestroyOnLoad)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var runnerObject = scene.CreateObject(ObjectName);
        if (dontDestroyOnLoad)
        {
            runnerObject.SurvivesSceneChange = true;
        }
        return runnerObject.AddComponent<CoroutineRunner>();
    }

    /// <summary>Starts <paramref name="iEnumerator"/> as the managed routine; its first step runs before this call returns.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="iEnumerator"/> is null.</exception>
    public void StartManagedCoroutine(IEnumerator iEnumerator, InteruptBehaviour interuptBehaviour)
    {
        ArgumentNullException.ThrowIfNull(iEnumerator);
        ForgetEndedRoutine();
        if (currentCoroutine is not null && isRunning)
        {
            if (interuptBehaviour == InteruptBehaviour.Ignore)
            {
                return;
            }
            StopRoutine(currentCoroutine);
            isRunning = false;
        }
        starting = true;
        try
        {
            currentCoroutine = StartRoutine(ManagedCoroutineWrapper(iEnumerator));
        }
        finally
        {
            starting = false;
        }
    }

    /// <summary>Stops the managed routine, and the routines it waits on, if there is one.</summary>
    public void StopManagedCoroutine()
    {
        if (currentCoroutine is not null)
        {
            StopRoutine(currentCoroutine);
        }
        isRunning = false;
    }

    /// <summary>Runs a managed routine and clears it when it ends.</summary>
    protected IEnumerator ManagedCoroutineWrapper(IEnumerator iEnumerator)
    {
        isRunning = true;
        yield return iEnumerator;
        isRunning = false;
    }

    /// <summary>
    /// A managed routine can also end without reaching its last step: it threw, or the object was deactivated or
    /// destroyed. Counting it as running then would make the runner ignore every later start.
    /// </summary>
    private void ForgetEndedRoutine()
    {
        if (isRunning && !starting && currentCoroutine is { IsRunning: false })
        {
            isRunning = false;
        }
    }
}
