using System.Globalization;
using System.Numerics;
using Engine;

namespace FuneralHome.Tests.Gameplay.Burial;

/// <summary>
/// One burial from the worker's entry to the site clearing itself, watched as the player watches it. The shovel
/// swings come from the worker's own shovelling clip, whose events reach the grave through his filler.
/// </summary>
public sealed class BurialChainTests : IDisposable
{
    private readonly BurialSite site = new();

    public void Dispose() => site.Dispose();

    [Fact]
    public void A_burial_runs_from_entry_through_shovelling_and_the_funeral_to_payment_exit_and_reset()
    {
        var f = site.F;
        var journal = new BurialJournal(f.Scene);
        var controller = site.Worker.GetComponent<PlayerController>()!;
        var shovel = site.Worker.GetComponent<GraveHoleFiller>()!.shovel!;
        site.Worker.GetComponent<Crier>()!.OnCryingStateChanged += c => journal.Write($"worker cries: {c}");
        Guest? guest = null;
        Coffin? coffin = null;
        static string Near(Transform? a, Transform b) => a.IsAlive() && Vector3.Distance(a!.Position, b.Position) < 0.15f ? "yes" : "no";
        static string Facing(Transform? a, Transform b) => a.IsAlive() && MathX.Angle(a!.Rotation, b.Rotation) < 2f ? "yes" : "no";
        journal.Watch("open", () => site.Grave.IsOpen ? "yes" : "no");
        journal.Watch("control", () => controller.Enabled ? "on" : "off");
        journal.Watch("coffin", () => coffin is null ? "none" : coffin.IsAlive() ? (Near(coffin.Transform, site.CoffinPosition) == "yes" ? "in the hole" : "carried") : "destroyed");
        journal.Watch("worker at his place", () => Near(site.Worker.Transform, site.PlayerPosition));
        journal.Watch("worker faces the grave", () => Facing(site.Worker.Transform, site.PlayerPosition));
        journal.Watch("guest at her place", () => Near(guest?.Transform, site.GuestPosition));
        journal.Watch("guest faces the grave", () => Facing(guest?.Transform, site.GuestPosition));
        journal.Watch("shovel", () => shovel.ActiveSelf ? "shown" : "hidden");
        journal.Watch("shovel sounds", () => f.Audio.Played.Count(p => p.Clip == site.ShovelSound).ToString(CultureInfo.InvariantCulture));
        journal.Watch("circle", () => site.Circle.IsRunning ? "running" : "idle");
        journal.Watch("piles", () => site.Grave.dirtPilesHolder!.Children.Count(c => c.LocalScale != Vector3.Zero).ToString(CultureInfo.InvariantCulture));
        journal.Watch("headstone", () => site.Grave.headStone!.Position.Y switch { >= 2.999f => "up", <= 0.0001f => "down", _ => "dropping" });
        journal.Watch("focus cam", () => site.FocusCam.Priority.ToString(CultureInfo.InvariantCulture));
        journal.Watch("cry button", () => site.CryButton.Transform.LocalScale.X switch { >= 0.85f => "shown", <= 0f => "hidden", _ => "scaling" });
        journal.Watch("crying volume", () => site.CryingLoop.Volume.ToString("0.0", CultureInfo.InvariantCulture));
        journal.Watch("money", () => site.Counter.CurrentIncome.ToString(CultureInfo.InvariantCulture));
        journal.Watch("guest", () => guest is null ? "none" : guest.IsAlive() ? "here" : "gone");
        journal.Watch("saved", () => site.Saver.GetGraveStatus("Grave").ToString(CultureInfo.InvariantCulture));

        void Run(double seconds)
        {
            for (int i = f.Host.FramesFor(seconds); i > 0; i--)
            {
                f.Step();
                journal.Sample();
            }
        }
        bool RunUntil(Func<bool> condition, double seconds)
        {
            for (int i = f.Host.FramesFor(seconds); i > 0 && !condition(); i--)
            {
                f.Step();
                journal.Sample();
            }
            return condition();
        }

        // Walking in empty-handed changes nothing.
        site.DriveTo(BurialSite.GraveAt, journal.Sample);
        Run(0.5);
        Assert.Empty(journal.Lines);
        site.DriveTo(BurialSite.WorkerStart, journal.Sample);

        (guest, coffin) = site.HandOver();
        guest.GetComponent<Crier>()!.OnCryingStateChanged += c => journal.Write($"guest cries: {c}");
        journal.Sample();
        site.DriveTo(BurialSite.GraveAt, journal.Sample, until: () => !controller.Enabled);
        Assert.True(RunUntil(() => site.CryButton.Transform.LocalScale.X >= 0.999f, 20), $"the funeral never began:\n{journal}");

        // Hold, let go, hold again until the bar is full.
        f.Input.Press(site.CryButtonCentre);
        Run(0.4);
        f.Input.Release();
        Run(0.3);
        f.Input.Press(site.CryButtonCentre);
        Run(0.7);
        f.Input.Release();
        Assert.True(RunUntil(() => !guest.IsAlive(), 20), $"the guest never left:\n{journal}");
        Run(6);

        // Entry: the site closes and takes the controls; coffin, guest and worker reach their places, then turn.
        float entry = journal.At("open: no");
        Assert.Equal(entry, journal.At("control: off"));
        float workerPlaced = journal.At("worker at his place: yes", entry);
        float guestPlaced = journal.At("guest at her place: yes", entry);
        Assert.True(journal.At("coffin: in the hole", entry) - entry < 1f, journal.ToString());
        float workerTurned = journal.At("worker faces the grave: yes", workerPlaced);
        Assert.InRange(journal.At("guest faces the grave: yes", guestPlaced) - guestPlaced, 0.4f, 0.75f);

        // Filling starts once the worker has turned, with the shovel and the circle over his head.
        float filling = journal.At("shovel: shown", workerTurned);
        Assert.Equal(filling, journal.At("circle: running"));
        Assert.Equal(["piles: 4", "piles: 2", "piles: 0"], journal.Texts.Where(l => l.StartsWith("piles", StringComparison.Ordinal)).Take(3));
        float lastSwing = journal.At("piles: 0");
        Assert.True(journal.At("shovel sounds: 3", filling) < lastSwing, journal.ToString());
        Assert.InRange(journal.At("circle: idle", filling) - filling, lastSwing - filling, (BurialSite.Swings * 2.4f) + 0.05f);

        // The last swing: the coffin goes, the shovel is put away and the headstone drops for 1 s.
        Assert.Equal(lastSwing, journal.At("coffin: destroyed"));
        Assert.Equal(lastSwing, journal.At("shovel: hidden", filling));
        Assert.Equal(1f, journal.At("headstone: down", lastSwing) - lastSwing, 0.04f);

        // The funeral: the grave's camera takes over and the cry button shows; every press and release sets both
        // mourners weeping or not, and the crying loop with them.
        float funeral = journal.At("focus cam: 1");
        Assert.True(funeral - journal.At("headstone: down", lastSwing) < 0.05f, journal.ToString());
        Assert.True(journal.At("cry button: shown", funeral) < journal.At("worker cries: True"), journal.ToString());
        string[] weep = ["worker cries: True", "guest cries: True", "crying volume: 0.8"];
        string[] stop = ["worker cries: False", "guest cries: False", "crying volume: 0.0"];
        Assert.Equal([.. weep, .. stop, .. weep, .. stop], journal.Texts.Where(l => l.Contains("cries", StringComparison.Ordinal) || l.StartsWith("crying", StringComparison.Ordinal)));

        // The end: camera back, the guest pays and leaves, the site is saved as resetting; control returns 0.5 s later.
        float end = journal.At("focus cam: 0");
        Assert.Equal(end, journal.At("worker cries: False", journal.At("worker cries: True", journal.At("worker cries: False"))));
        Assert.Equal(end, journal.At("saved: 0"));
        Assert.Equal(end, journal.At("money: 10"));
        Assert.Equal(0.5f, journal.At("control: on", end) - end, 0.04f);
        Assert.True(journal.At("money: 30", end) < journal.At("guest: gone", end), journal.ToString());

        // After its waiting time the site opens again for the next burial.
        Assert.Equal(site.Grave.resettingTime, journal.At("open: yes", end) - end, 0.04f);
        Assert.Equal(journal.At("open: yes", end), journal.At("saved: 1", end));
        Assert.Empty(f.Log.Messages(LogLevel.Error));
    }
}
