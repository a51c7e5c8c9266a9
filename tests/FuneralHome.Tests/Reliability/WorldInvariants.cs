using System.Numerics;
using Engine;

namespace FuneralHome.Tests.Reliability;

/// <summary>What must hold in a running funeral home at any moment, whatever the player does.</summary>
internal static class WorldInvariants
{
    /// <summary>The first rule broken, or null when all hold.</summary>
    public static string? Broken(PlayedWorld played)
    {
        var scene = played.Scene;
        var world = played.World;
        if (played.Log.Errors.FirstOrDefault() is { } error)
        {
            return $"an error was logged: {error}";
        }
        if (world.Money < 0 || (played.Scene.Singletons.Get<DataSaver>()?.GetIncome() ?? 0) < 0)
        {
            return $"money is negative: counter {world.Money}, save {played.Scene.Singletons.Get<DataSaver>()?.GetIncome()}";
        }
        int burying = 0;
        foreach (var grave in world.Graves)
        {
            if (GraveProblem(grave) is { } problem)
            {
                return $"grave '{grave.Name}' {problem}";
            }
            burying += grave.IsBurying ? 1 : 0;
        }

        // Waiting slots, one guest per burial, those walking out, and the one following the worker to a grave.
        int slots = played.Scene.Singletons.Get<ReceptionDesk>()?.maxSlotsCount ?? 0;
        int leaving = played.Scene.Singletons.Get<Exit>()?.GuestsLeaving ?? 0;
        int following = world.Worker.GetComponent<GuestNavigator>()?.IsNavigating() == true ? 1 : 0;
        int guests = world.Guests(scene);
        if (guests > slots + burying + leaving + following)
        {
            return $"{guests} guests for {slots} slots, {burying} burials, {leaving} leaving and {following} following";
        }

        // One coffin waiting on the conveyor, one on the worker's shoulder, one in each grave being filled: a coffin
        // that outlives its burial shows here after a few burials, long before any count drifts.
        int coffins = scene.FindComponents<Coffin>(includeInactive: true).Count;
        if (coffins > 2 + burying)
        {
            return $"{coffins} coffins for {burying} burials in progress ({world.Burials} finished)";
        }

        var position = world.Worker.Transform.Position;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Z) || MathF.Abs(position.Y) > 0.5f)
        {
            return $"the worker left the ground: {position}";
        }

        // The fences stand on the ground's edge; the worker, a body of some radius, stays inside them.
        var min = world.Content.Ground.Min;
        var max = world.Content.Ground.Max;
        if (position.X < min[0] || position.X > max[0] || position.Z < min[1] || position.Z > max[1])
        {
            return $"the worker got out of the fenced grounds: {position}";
        }

        bool firstZonesBought = world.Content.Tutorial.FirstZones.TrueForAll(name =>
            (played.Scene.Singletons.Get<DataSaver>()?.GetGraveStatus(name) ?? (int)GraveState.Locked) != (int)GraveState.Locked);
        var spawner = scene.FindComponents<GuestsSpawner>(includeInactive: true).FirstOrDefault();
        if (firstZonesBought && spawner is not null && !spawner.SceneObject.ActiveInHierarchy)
        {
            return "the tutorial's zones are bought but it still holds the guests back";
        }
        return null;
    }

    private static string? GraveProblem(Grave grave)
    {
        int saved = grave.Scene.Singletons.Get<DataSaver>()?.GetGraveStatus(grave.Name) ?? (int)GraveState.Locked;
        int states = (grave.IsOpen ? 1 : 0) + (grave.IsResetting ? 1 : 0) + (grave.IsBurying ? 1 : 0);
        if (states > 1)
        {
            return $"is in {states} states at once (open {grave.IsOpen}, resetting {grave.IsResetting}, burying {grave.IsBurying})";
        }
        return (GraveState)saved switch
        {
            GraveState.Locked when states != 0 => "is saved as locked but is in use",
            GraveState.Open when grave.IsResetting => "is resetting but saved as open",
            GraveState.Open when states == 0 => "is saved as open but is neither open nor in a burial",
            GraveState.Resetting when !grave.IsResetting => "is saved as resetting but is not",
            GraveState.Locked or GraveState.Open or GraveState.Resetting => null,
            _ => $"has the saved state {saved}",
        };
    }

    /// <summary>Screen positions anywhere on the screen and a little beyond its edges.</summary>
    public static Vector2 AnyPoint(Random random, Screen screen) =>
        new((random.NextSingle() * (screen.Width + 40)) - 20, (random.NextSingle() * (screen.Height + 40)) - 20);
}
