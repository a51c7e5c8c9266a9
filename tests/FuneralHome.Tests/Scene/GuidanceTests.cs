/*
 * Plays the built game scene frame by frame and checks what shows the player where to go: the zone
 * marks, the shovelling circle, and the guide's arrow and captions. The scene tests create a
 * fixture, let its autopilot act until a condition holds, then read component state. Their phases
 * build on one another, so each wait must stay in place for the next check to mean anything. The
 * step-out test instead uses a bare GameplayFixture and a ScriptedMark whose state it sets by
 * hand.
 */
using System.Numerics;
using Engine;
using FuneralHome.Tests.Gameplay;

namespace FuneralHome.Tests.SceneBuilding;

/// <summary>The floor marks of the action zones and the shovelling circle, on the real scene played by the autopilot.</summary>
public class GuidanceTests
{
    /// <summary>
    /// Zero income keeps the pad marks hidden at the start, and the two saved graves give the tests
    /// open graves from the beginning. Tests that need the tutorial build the fixture without this
    /// save.
    /// </summary>
    private const string TwoOpenGraves = "{\"income\":0,\"savedGraves\":[{\"name\":\"Grave_3\",\"status\":1},{\"name\":\"Grave_4\",\"status\":1}]}";

    private static GameSceneFixture Game() => new(prepareFolder: f => GameSceneFixture.WriteSave(f, TwoOpenGraves));

    /// <summary>
    /// Looked up by the guide's current step and compared letter for letter. A captioned step with
    /// no entry here fails with a KeyNotFoundException rather than a text mismatch.
    /// </summary>
    private static readonly Dictionary<GuideStep, string> Captions = new()
    {
        [GuideStep.Desk] = "Stand here to take the guest",
        [GuideStep.Drop] = "Drop the body",
        [GuideStep.Grave] = "Bury",
        [GuideStep.Cry] = "Hold to cry",
    };

    private static T Mark<T>(GameSceneFixture game) where T : ZoneMark => game.Scene.FindComponent<T>()!;

    [Fact]
    public void Each_zone_mark_lights_for_what_the_worker_carries_and_dims_otherwise()
    {
        using var game = Game();
        var hands = WorkerHands.Find(game.Scene);
        var desk = Mark<DeskZoneMark>(game);
        var drop = Mark<DropZoneMark>(game);
        var graves = game.Scene.FindComponents<GraveZoneMark>();
        var pads = game.Scene.FindComponents<PadZoneMark>();
        // Gives the marks time to evaluate before their state is read.
        game.Seconds(0.1);

        // Nobody queued yet and no money: everything waits.
        Assert.Equal(ZoneMarkState.Dim, desk.MarkState);
        Assert.Equal(ZoneMarkState.Dim, drop.MarkState);
        // Assert.All passes on an empty sequence, so this check has weight only because the save
        // supplies open graves.
        Assert.All(graves.Where(g => g.grave!.IsOpen), g => Assert.Equal(ZoneMarkState.Dim, g.MarkState));
        Assert.All(graves.Where(g => !g.grave!.IsOpen), g => Assert.Equal(ZoneMarkState.Hidden, g.MarkState));
        Assert.All(pads, p => Assert.Equal(ZoneMarkState.Hidden, p.MarkState));

        // Both conditions must hold in the same frame, since the desk lights only for a worker who
        // can take a waiting guest. The message is built after the wait, and even when it
        // succeeds, so it describes the scene at that moment and needs a GuestsSpawner to exist.
        Assert.True(game.RunUntil(() => game.Scene.Singletons.Get<ReceptionDesk>()!.Guests.Count > 0 && hands.EmptyHanded, 20),
            $"guests {game.Scene.Singletons.Get<ReceptionDesk>()!.Guests.Count} corpse {hands.HasCorpse} coffin {hands.HasCoffin} lead {hands.LeadsGuest} t {game.Scene.Clock.Time} tutorial {game.Scene.FindComponent<Tutorial>() is not null} guests-in-scene {game.Scene.FindComponents<Guest>().Count} spawner {game.Scene.FindComponents<GuestsSpawner>(true)[0].SceneObject.ActiveInHierarchy}");
        // A short pause lets the marks catch up with the hands, yet is brief enough that the
        // autopilot has not moved on to its next task. The same pause follows each later wait.
        game.Seconds(0.05);
        Assert.Equal(ZoneMarkState.Active, desk.MarkState);
        Assert.True(desk.label!.Enabled);
        Assert.Equal("SERVE", desk.label.Content);

        Assert.True(game.RunUntil(() => hands.HasCorpse, 30), "the autopilot takes a guest");
        game.Seconds(0.05);
        Assert.Equal(ZoneMarkState.Dim, desk.MarkState);
        Assert.Equal(ZoneMarkState.Active, drop.MarkState);
        Assert.Equal(drop.activeColor, drop.ring!.materials[0].Color);

        Assert.True(game.RunUntil(() => hands.HasCoffin, 30), "the autopilot drops the body");
        game.Seconds(0.05);
        Assert.Equal(ZoneMarkState.Dim, drop.MarkState);
        Assert.All(graves.Where(g => g.grave!.IsOpen), g => Assert.Equal(ZoneMarkState.Active, g.MarkState));

        var buried = graves.First(g => g.grave!.IsOpen);
        Assert.True(game.RunUntil(() => graves.Any(g => g.grave!.IsBurying), 30), "the autopilot reaches a grave");
        game.Seconds(0.05);
        // Filters on IsBurying because the other open grave is not being filled and is not
        // expected to hide its mark.
        Assert.All(graves.Where(g => g.grave!.IsBurying), g => Assert.Equal(ZoneMarkState.Hidden, g.MarkState));

        // Paid: a pad's ring lights once a pile can be paid.
        Assert.True(game.RunUntil(() => game.Scene.Singletons.Get<IncomeUI>()!.CurrentIncome >= 10, 40));
        game.Seconds(0.05);
        // One lit pad is enough: the rest may be in any state at this income.
        Assert.Contains(pads, p => p.MarkState == ZoneMarkState.Active);
    }

    [Fact]
    public void The_drop_spot_is_at_the_belts_end_by_the_open_coffin()
    {
        using var game = Game();
        game.Seconds(0.1);
        var producer = game.Scene.FindComponent<CoffinProducer>()!;
        var drop = Mark<DropZoneMark>(game);
        var end = producer.conveyorEnd!.Position;
        var hands = WorkerHands.Find(game.Scene);
        // Standing at the tip of the belt, or beside the waiting coffin, is inside the zone.
        var along = Vector3.Normalize(end - producer.conveyorStart!.Position) with { Y = 0f };
        // The cross product with the up axis gives the sideways direction on the ground. For a
        // belt running along +Z it is +X, so the three spots lie 1.4 beyond the tip and 1.2 to
        // either side of it.
        var across = Vector3.Cross(Vector3.UnitY, along);
        foreach (var spot in (Vector3[])[end + along * 1.4f, end + across * 1.2f, end - across * 1.2f])
        {
            // The zone is a box aligned to the world axes, with zoneSize.Y measured along world Z,
            // and Reach widens it on every side. A zone 2 wide thus accepts a worker up to 1 +
            // Reach from its centre, edge included.
            Assert.True(MathF.Abs(spot.X - drop.Transform.Position.X) <= drop.zoneSize.X / 2f + WorkerHands.Reach
                && MathF.Abs(spot.Z - drop.Transform.Position.Z) <= drop.zoneSize.Y / 2f + WorkerHands.Reach, $"{spot} should be in the drop zone");
        }
        Assert.NotNull(hands.Worker);
    }

    [Fact]
    public void A_mark_asks_to_step_out_and_in_when_the_zone_became_able_after_the_worker_entered()
    {
        using var fixture = new GameplayFixture();
        var worker = fixture.Object("Worker", new Vector3(5f, 0f, 0f));
        worker.AddComponent<PlayerController>();
        // The zone reaches 1 from its centre plus the worker's reach, so x = 5 counts as outside
        // and the origin as inside.
        var mark = fixture.Object("Mark").AddComponent<ScriptedMark>(m => m.zoneSize = new Vector2(2f, 2f));
        fixture.Step(2);
        Assert.Equal(ZoneMarkState.Dim, mark.MarkState);

        worker.Transform.Position = Vector3.Zero;
        fixture.Step(2);
        // The worker has to be inside while the mark is still Dim. Turning Active only now is what
        // produces StepOutAndIn; had the zone been Active before he entered, it would simply stay
        // Active, as the end of the test shows.
        mark.next = ZoneMarkState.Active;
        fixture.Step();
        Assert.Equal(ZoneMarkState.StepOutAndIn, mark.MarkState);
        // The text is compared only when the mark has a label; without one the fallback equals the
        // expected word.
        Assert.Equal(ZoneMark.StepOutWord, mark.label?.Content ?? ZoneMark.StepOutWord);

        // Leaving the zone clears the request, so the mark shows its plain Active state, and
        // coming back in must not raise the request again.
        worker.Transform.Position = new Vector3(5f, 0f, 0f);
        fixture.Step();
        Assert.Equal(ZoneMarkState.Active, mark.MarkState);
        worker.Transform.Position = Vector3.Zero;
        fixture.Step();
        Assert.Equal(ZoneMarkState.Active, mark.MarkState);
    }

    [Fact]
    public void The_shovelling_circle_lasts_exactly_the_shovelling_and_is_gone_before_the_headstone_drops()
    {
        using var game = Game();
        var circle = game.Scene.Singletons.Get<ProgressCircleUI>()!;
        Grave? grave = null;
        // Stores the grave while it tests for it, so after success the variable holds the one
        // being filled. The circle is consulted only once such a grave exists.
        Assert.True(game.RunUntil(() => (grave = game.World.Graves.FirstOrDefault(g => g.IsBurying)) is not null && circle.IsRunning, 90),
            "a shovelling begins");
        // Remaining time and start time are read in the same frame, so both measure from the same
        // moment.
        float promised = circle.SecondsLeft;
        double started = game.Scene.Clock.TimeAsDouble;
        var filler = game.World.Worker.GetComponent<GraveHoleFiller>()!;
        // -1 means the last swing has not come; the wait below ends once a clock time of 0 or more
        // replaces it. The flag after it starts as true so that only the handler can make the
        // later check pass.
        double lastSwing = -1;
        bool runningAtLastSwing = true;
        float headstoneAtLastSwing = 0f;
        // Captures the circle and headstone inside the event itself. Reading them after the wait
        // would show the end of that frame, when the headstone may have moved already.
        filler.OnDirtShoveledIn += left =>
        {
            if (left <= 0)
            {
                lastSwing = game.Scene.Clock.TimeAsDouble;
                runningAtLastSwing = circle.IsRunning;
                headstoneAtLastSwing = grave!.headStone!.Position.Y;
            }
        };
        Assert.True(game.RunUntil(() => lastSwing >= 0, 20));
        // Allows two frames either way, because events land on frame boundaries. With 3 seconds
        // promised, the last swing must come within two frames of 3 seconds.
        Assert.InRange(lastSwing - started, promised - 2 * GameSceneFixture.Frame, promised + 2 * GameSceneFixture.Frame);
        Assert.False(runningAtLastSwing);
        Assert.True(headstoneAtLastSwing > 1f, "the headstone has not dropped yet when the circle goes");
        Assert.Equal(0f, circle.circleFill!.FillAmount);
    }

    [Fact]
    public void The_guide_leads_desk_drop_grave_and_cry_with_captions_through_the_first_burial_then_points_at_once()
    {
        using var game = Game();
        var guide = game.Scene.FindComponent<Guide>()!;
        var hands = WorkerHands.Find(game.Scene);
        var seen = new List<GuideStep>();
        var grave = (Grave?)null;
        // Runs every frame as the wait's condition, so a failed assertion inside it stops the run
        // at the faulty frame. It returns true once the first burial has been counted.
        bool Record()
        {
            // Adds a step only when it differs from the last one, so Desk, Desk, Drop is kept as
            // Desk, Drop. A step that hides and shows again without another between counts once.
            if (guide.IsShowing && (seen.Count == 0 || seen[^1] != guide.Step))
            {
                seen.Add(guide.Step);
            }
            if (guide.IsShowing && !guide.FirstBurialDone)
            {
                Assert.True(guide.captionPanel!.SceneObject.ActiveInHierarchy, $"no caption at {guide.Step}");
                Assert.Equal(Captions[guide.Step], guide.caption!.Content);
            }
            // These checks follow the step even in frames where the guide is not showing. Cry and
            // None have no rule about hands or target here.
            switch (guide.Step)
            {
                case GuideStep.Desk:
                    Assert.True(hands.EmptyHanded);
                    Assert.Equal(game.Scene.FindComponent<DeskZoneMark>()!.Transform.Position, guide.Target);
                    break;
                case GuideStep.Drop:
                    Assert.True(hands.HasCorpse);
                    Assert.Equal(game.Scene.FindComponent<DropZoneMark>()!.Transform.Position, guide.Target);
                    break;
                case GuideStep.Grave:
                    Assert.True(hands.HasCoffin);
                    // Single throws unless exactly one grave stands at the target, and the
                    // comparison is exact, so the guide has to aim at the grave's own position.
                    grave = game.World.Graves.Single(g => g.Transform.Position == guide.Target);
                    Assert.True(grave.IsOpen);
                    break;
            }
            return game.World.Burials > 0;
        }
        bool arrowSeen = false;
        Assert.True(game.RunUntil(() =>
        {
            // Latches: one frame with the arrow visible during the Drop step is enough.
            arrowSeen |= guide.Step == GuideStep.Drop && guide.feetArrow!.Enabled && guide.feetArrow.SceneObject.ActiveInHierarchy;
            return Record();
        }, 120), "the first burial finishes");
        Assert.True(arrowSeen, "the arrow at the worker's feet shows on the way to the drop");
        // The whole sequence must match, so a skipped, repeated or reversed step fails.
        Assert.Equal([GuideStep.Desk, GuideStep.Drop, GuideStep.Grave, GuideStep.Cry], seen);
        // At the funeral the arrow over the cry button leads, not the one on the ground.
        Assert.True(guide.Step != GuideStep.Cry || !guide.feetArrow!.Enabled);

        // After the first burial the pointer comes at once, with no caption, short at the worker's feet.
        game.Autopilot!.Enabled = false;
        // Lets go of whatever the autopilot was holding, so no leftover input drives the worker.
        game.Input.Release();
        Assert.True(game.RunUntil(() => guide.Step != GuideStep.None, 30), "something to do comes up");
        // One more frame lets the arrow and caption be updated for the step that has just
        // appeared.
        game.Host.RunFrames(1);
        Assert.True(guide.IsShowing);
        // ActiveSelf shows that the panel itself is switched off, not merely hidden by an inactive
        // parent.
        Assert.False(guide.captionPanel!.SceneObject.ActiveSelf);
        Assert.InRange(guide.feetArrow!.WorldLength, 0f, 1.9f);
    }

    [Fact]
    public void From_the_tutorials_last_pad_the_arrow_runs_round_the_counter_to_the_serve_spot_under_its_caption()
    {
        using var game = new GameSceneFixture();
        var guide = game.Scene.FindComponent<Guide>()!;
        var tutorial = game.Scene.FindComponent<Tutorial>()!;
        var desk = game.Scene.Singletons.Get<ReceptionDesk>()!;
        // Asks the reference taken earlier whether it is still alive, as the tutorial disappears
        // when it is finished.
        Assert.True(game.RunUntil(() => !tutorial.IsAlive(), 60), "the autopilot buys the tutorial's pads");
        game.Autopilot!.Enabled = false;
        game.Input.Release();
        game.Host.RunFrames(2);

        // At once, though no guest has reached the desk yet.
        Assert.Empty(desk.Guests);
        Assert.True(guide.IsShowing);
        Assert.Equal(GuideStep.Desk, guide.Step);
        Assert.True(guide.captionPanel!.SceneObject.ActiveInHierarchy);
        Assert.Equal("Stand here to take the guest", guide.caption!.Content);

        var arrow = guide.feetArrow!;
        Assert.True(arrow.Enabled);
        var serve = game.Scene.FindComponent<DeskZoneMark>()!;
        var end = arrow.GetWorldPosition(arrow.PositionCount - 1);
        // Compares ground positions only, so the height at which the arrow is drawn does not
        // matter.
        Assert.True(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(serve.Transform.Position.X, serve.Transform.Position.Z)) < 0.5f,
            $"the arrow ends at {end}, not at the serve spot {serve.Transform.Position}");
        // No piece of it crosses the counter (it leads round, not through).
        var counter = desk.Transform.Parent!.SceneObject.GetComponentsInChildren<Engine.Physics.BoxCollider>()
            .Single(c => c.SceneObject.Name == "Counter Block");
        var (c0, size) = ZoneMarkProps.Footprint(counter);
        for (int i = 1; i < arrow.PositionCount; i++)
        {
            var a = arrow.GetWorldPosition(i - 1);
            var b = arrow.GetWorldPosition(i);
            // Samples each segment in steps of a fiftieth, so a piece 5 long is tested about every
            // 0.1. The comparison is strict, so running along the counter's edge is allowed.
            for (float t = 0f; t <= 1f; t += 0.02f)
            {
                var p = Vector3.Lerp(a, b, t);
                Assert.False(MathF.Abs(p.X - c0.X) < size.X / 2f && MathF.Abs(p.Z - c0.Z) < size.Y / 2f, $"the arrow crosses the counter at {p}");
            }
        }
    }

    [Fact]
    public void The_guide_keeps_quiet_while_the_tutorial_shows_the_way()
    {
        using var game = new GameSceneFixture();
        var guide = game.Scene.FindComponent<Guide>()!;
        var tutorial = game.Scene.FindComponent<Tutorial>()!;
        Assert.True(game.RunUntil(() =>
        {
            // Checked in every frame of the tutorial. IsAlive comes first so that IsRunning is not
            // read from a tutorial that is gone.
            Assert.False(tutorial.IsAlive() && tutorial.IsRunning && guide.IsShowing, "the guide shows during the tutorial");
            return !tutorial.IsAlive();
        }, 60));
        Assert.True(game.RunUntil(() => guide.IsShowing && guide.Step == GuideStep.Desk, 30), "after the tutorial the guide leads to the desk");
    }

    /// <summary>A mark whose zone state a test sets.</summary>
    private sealed class ScriptedMark : ZoneMark
    {
        public ZoneMarkState next = ZoneMarkState.Dim;

        /// <summary>
        /// Returns the scripted value untouched; turning it into StepOutAndIn is left to the base
        /// class, which is the behaviour under test.
        /// </summary>
        protected override ZoneMarkState Evaluate() => next;
    }
}
