using System.Numerics;
using Engine;

/// <summary>
/// Wakes the zone marks that sleep while they show nothing that could change: all of them when what the worker
/// carries or can pay for changes, and those near him as he walks, found through a grid of the grounds so that the
/// cost per frame does not grow with the number of marks. Marks stand still; one that moves would be found by where it
/// was when it started.
/// </summary>
public sealed class ZoneMarkWaker : Component
{
    /// <summary>Farther than the worker can walk in one frame: a mark he could enter next frame is always awake.</summary>
    public const float WakeMargin = 2.5f;

    private const float CellSize = 8f;

    private readonly List<ZoneMark> marks = [];
    private readonly Dictionary<(int X, int Z), List<ZoneMark>> cells = [];
    private WorkerHands hands = WorkerHands.None;
    private HandsState last;

    private readonly record struct HandsState(bool Corpse, bool Coffin, bool Guest, bool Pay);

    /// <summary>The worker's hands, found once when the waker started.</summary>
    public WorkerHands Hands => hands;

    /// <summary>True once the waker has found the worker.</summary>
    public bool Started { get; private set; }

    /// <summary>The scene's waker, if it has one; without one marks never sleep.</summary>
    public static ZoneMarkWaker? Of(Scene scene) => scene.Singletons.Get<ZoneMarkWaker>();

    /// <summary>Takes part in waking; <paramref name="mark"/> stays where it is.</summary>
    public void Register(ZoneMark mark)
    {
        marks.Add(mark);
        var (min, max) = Reach(mark);
        for (int x = Cell(min.X); x <= Cell(max.X); x++)
        {
            for (int z = Cell(min.Y); z <= Cell(max.Y); z++)
            {
                if (!cells.TryGetValue((x, z), out var list))
                {
                    cells[(x, z)] = list = [];
                }
                list.Add(mark);
            }
        }
    }

    public void Unregister(ZoneMark mark)
    {
        marks.Remove(mark);
        foreach (var list in cells.Values)
        {
            list.Remove(mark);
        }
    }

    /// <summary>Whether the worker stands within <see cref="WakeMargin"/> of <paramref name="mark"/>'s zone.</summary>
    public bool IsNear(ZoneMark mark)
    {
        if (hands.Worker is not { } worker || !worker.IsAlive())
        {
            return true;
        }
        var (min, max) = Reach(mark);
        var p = worker.Position;
        return p.X >= min.X && p.X <= max.X && p.Z >= min.Y && p.Z <= max.Y;
    }

    protected override void OnCreate() => Scene.Singletons.Set(this);

    protected override void OnStart()
    {
        hands = WorkerHands.Find(Scene);
        Started = true;
    }

    protected override void OnDestroyed()
    {
        if (Scene.Singletons.Get<ZoneMarkWaker>() == this)
        {
            Scene.Singletons.Set<ZoneMarkWaker>(null);
        }
    }

    protected override void OnFrameUpdate()
    {
        var now = new HandsState(hands.HasCorpse, hands.HasCoffin, hands.LeadsGuest, hands.CanPay);
        if (now != last)
        {
            last = now;
            foreach (var mark in marks)
            {
                mark.WakeUpdates();
            }
            return;
        }
        if (hands.Worker is not { } worker || !worker.IsAlive())
        {
            return;
        }
        var p = worker.Position;
        if (!cells.TryGetValue((Cell(p.X), Cell(p.Z)), out var near))
        {
            return;
        }
        foreach (var mark in near)
        {
            if (mark.UpdatesAsleep && IsNear(mark))
            {
                mark.WakeUpdates();
            }
        }
    }

    private static int Cell(float at) => (int)MathF.Floor(at / CellSize);

    private static (Vector2 Min, Vector2 Max) Reach(ZoneMark mark)
    {
        var centre = mark.Transform.Position;
        var half = (mark.zoneSize / 2f) + new Vector2(WorkerHands.Reach + WakeMargin);
        return (new Vector2(centre.X, centre.Z) - half, new Vector2(centre.X, centre.Z) + half);
    }
}
