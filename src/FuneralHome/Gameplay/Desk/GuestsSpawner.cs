using System.Collections;
using System.Numerics;
using Engine;

/// <summary>Every <see cref="spawnDelay"/> seconds lines the queue up and, when a slot is free, sends a new guest to it.</summary>
public sealed class GuestsSpawner : Component
{
    [Designer]
    public Guest? guestPrefab;

    [Designer]
    public float spawnDelay;

    private Routine? crSpawnGuests;

    public IEnumerator CRSpawnGuests()
    {
        var wait = new WaitSeconds(spawnDelay);
        while (true)
        {
            Spawn();
            yield return wait;
        }
    }

    protected override void OnStart() => crSpawnGuests = StartRoutine(CRSpawnGuests());

    // Deactivation ends the routine (the tutorial holds the spawner back); it resumes when the object comes back.
    protected override void OnEnabled()
    {
        if (State == ComponentState.Started && crSpawnGuests is not { IsRunning: true })
        {
            crSpawnGuests = StartRoutine(CRSpawnGuests());
        }
    }

    private void Spawn()
    {
        var desk = Service<ReceptionDesk>();
        if (desk is null || guestPrefab is null)
        {
            return;
        }
        desk.LineUp();
        var slot = Vector3.Zero;
        if (!desk.FindClosestUnoccupiedSlot(ref slot))
        {
            return;
        }
        var guest = Scene.Copy(guestPrefab, Transform.Position, Quaternion.Identity);
        guest.SetDestination(slot, true);
        desk.ReserveSlot(guest, slot);
        if (guest.GetComponent<GuestAnimator>() is { } animator)
        {
            animator.OnRunningStopped += desk.AddGuest;
        }
    }
}
