using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Rendering;
using Engine.Tweens;

/// <summary>
/// The first-run guide: points a scrolling path at the first zone to buy, holds guests and the other zones back,
/// and lets everything in once its zones are bought.
/// </summary>
public sealed class Tutorial : Component
{
    private const float PathHeight = 0.011f;

    [Designer]
    public VirtualCamera? focusCam;

    [Designer]
    public Unlocker[] unlockersToBeHidden = [];

    [Designer]
    public List<Unlocker> unlockersLeftToShowOthers = [];

    [Designer]
    public GuestsSpawner? guestsSpawner;

    [Designer]
    public Transform? player;

    [Designer]
    public PolylineRenderer? path;

    [Designer]
    public float scrollingSpeed = 1f;

    public bool IsRunning => unlockersLeftToShowOthers.Count > 0;

    /// <summary>
    /// Whether a save whose grave states <paramref name="savedStatus"/> reports has every zone of this tutorial bought.
    /// A run that ended earlier left some locked; the next start then resumes the tutorial with the zones left.
    /// </summary>
    public bool IsFinishedIn(Func<string, int> savedStatus)
    {
        foreach (var zone in unlockersLeftToShowOthers)
        {
            if (!IsBought(zone, savedStatus))
            {
                return false;
            }
        }
        return true;
    }

    protected override void OnCreate()
    {
        if (Service<DataSaver>() is { } saver)
        {
            // Resumed after an early quit: zones already bought are not pointed at again.
            unlockersLeftToShowOthers.RemoveAll(zone => IsBought(zone, saver.GetGraveStatus));
        }
        guestsSpawner?.SceneObject.SetActive(false);
        if (focusCam is not null)
        {
            focusCam.Priority = 2;
        }
        foreach (var unlocker in unlockersLeftToShowOthers)
        {
            unlocker.OnUnlocked += HandleUnlocked;
        }
        InvokeAfter(nameof(StopFocus), 2f);
    }

    protected override void OnStart()
    {
        if (unlockersLeftToShowOthers.Count == 0)
        {
            // Nothing left to show (a default save that opens the tutorial's zones): play starts as after it.
            Finish();
            return;
        }
        foreach (var unlocker in unlockersToBeHidden)
        {
            unlocker.Transform.LocalScale = Vector3.Zero;
        }
    }

    public void StopFocus()
    {
        if (focusCam is not null)
        {
            focusCam.Priority = 0;
        }
    }

    protected override void OnFrameUpdate()
    {
        if (unlockersLeftToShowOthers.Count == 0 || path is null || player is null)
        {
            return;
        }
        var from = player.Position;
        var to = unlockersLeftToShowOthers[0].Transform.Position;
        path.SetPosition(0, new Vector3(from.X, PathHeight, from.Z));
        path.SetPosition(1, new Vector3(to.X, PathHeight, to.Z));
        path.Material?.ScrollMainTexture(new Vector2(-(Scene.Clock.DeltaTime * scrollingSpeed), 0f));
    }

    private void HandleUnlocked(Unlocker unlocker)
    {
        unlocker.OnUnlocked -= HandleUnlocked;
        unlockersLeftToShowOthers.Remove(unlocker);
        if (unlockersLeftToShowOthers.Count == 0)
        {
            Finish();
        }
    }

    /// <summary>A zone counts as bought once its grave has a saved state; a zone of no grave never does.</summary>
    private static bool IsBought(Unlocker zone, Func<string, int> savedStatus) =>
        zone.GetComponentInParent<Grave>() is { } grave && savedStatus(grave.Name) != (int)GraveState.Locked;

    private void Finish()
    {
        var saver = Service<DataSaver>();
        foreach (var hidden in unlockersToBeHidden)
        {
            // The zone of a grave already bought stays hidden, as its grave left it.
            if (saver is null || !IsBought(hidden, saver.GetGraveStatus))
            {
                hidden.Transform.Scale(1f, 0.5f);
            }
        }
        guestsSpawner?.SceneObject.SetActive(true);
        Scene.Destroy(SceneObject);
    }
}
