/*
 * Exercises the analytics manager inside a real scene, from event call to what each adapter
 * receives. A test builds adapters with `Service`, hands them to `Manager` in the order they
 * should be served, raises level events and compares the `received` list, which the recording
 * adapters share. Scenes are strict about faults by default; a test about an absorbed fault must
 * call `AbsorbFaults` before it creates any object, since that swaps the scene. The log sink is
 * reused across the swap, so messages can be checked either way.
 */
using Engine;
using Quorvel.Analytics;

namespace Quorvel.Tests.Analytics;

public sealed class AnalyticsManagerTests : IDisposable
{
    private readonly MemoryLogSink sink = new();
    /// <summary>
    /// One list serves all adapters of a test, so an assertion on it checks the order between
    /// adapters as well as the content.
    /// </summary>
    private readonly List<string> received = [];
    /// <summary>
    /// Not readonly, because AbsorbFaults replaces it.
    /// </summary>
    private Scene scene;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so scene, sink and list start fresh.
    /// </summary>
    public AnalyticsManagerTests() => scene = NewScene(FaultMode.Strict);

    private Scene NewScene(FaultMode faults)
    {
        var made = new Scene(new SceneOptions { LogSinks = [sink], FaultMode = faults });
        // Done for each scene made here, so the replacement from AbsorbFaults has the resource
        // too.
        InternalLoggerSetting.AddShippedResource(made.Resources);
        return made;
    }

    /// <summary>For the tests about a fault the manager absorbs, as it does in a player's game.</summary>
    private void AbsorbFaults()
    {
        // Objects made before this call belong to the disposed scene, so call it first in a test.
        scene.Dispose();
        scene = NewScene(FaultMode.Absorbing);
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void TypedAdapterGetsItsEventAndTheGenericFormOfOthers()
    {
        var achievedOnly = Service<AchievedOnlyService>("typed");
        var manager = Manager(achievedOnly);

        // The adapter implements only the achieved interface, so 3 arrives through its typed
        // method, while 4 and 5 fall back to SendEventLog with a key and a level_index entry.
        manager.LevelAchieved(3);
        manager.LevelStarted(4);
        manager.LevelFailed(5);

        Assert.Equal(["typed:achieved 3", "typed:level_started level_index=4", "typed:level_failed level_index=5"], received);
    }

    [Fact]
    public void AdaptersReceiveInListOrderAndDisabledOnesNothing()
    {
        var first = Service<GenericService>("first");
        // The disabled adapter stands between two enabled ones, which shows that it is skipped
        // without ending the walk.
        var off = Service<AllTypedService>("off");
        off.EnableAnalyticsLogging = false;
        var typed = Service<AllTypedService>("typed");
        var manager = Manager(first, off, typed);

        manager.LevelStarted(0);
        manager.LevelAchieved(1);
        manager.LevelFailed(2);

        Assert.Equal(
            [
                "first:level_started level_index=0", "typed:started 0",
                "first:level_achieved level_index=1", "typed:achieved 1",
                "first:level_failed level_index=2", "typed:failed 2",
            ],
            received);
    }

    [Fact]
    public void EachGenericAdapterGetsAMapOfItsOwn()
    {
        var meddler = Service<MeddlingService>("meddler");
        var next = Service<GenericService>("next");
        var manager = Manager(meddler, next);

        // The meddler alters its map after recording it. Were the map shared, the next adapter
        // would report level_index=-99 and the extra entry.
        manager.LevelStarted(7);

        Assert.Equal(["meddler:level_started level_index=7", "next:level_started level_index=7"], received);
    }

    [Fact]
    public void ThrowingAdapterStopsThatEventOnlyAndLogsOneError()
    {
        AbsorbFaults();
        var before = Service<GenericService>("before");
        var thrower = Service<ThrowingService>("thrower");
        var after = Service<GenericService>("after");
        var manager = Manager(before, thrower, after);

        manager.LevelStarted(1);
        // With the thrower disabled, the second event passes it and reaches `after`, which never
        // saw level 1.
        thrower.EnableAnalyticsLogging = false;
        manager.LevelStarted(2);

        Assert.Equal(
            ["before:level_started level_index=1", "before:level_started level_index=2", "after:level_started level_index=2"],
            received);
        // Assert.Single fails on none or several and returns the one message, which must carry
        // both the exception's text and the event being sent.
        var error = Assert.Single(sink.Messages(LogLevel.Error));
        Assert.Contains("adapter failure", error);
        Assert.Contains("sending level_started", error);
        Assert.Equal(1, scene.Faults.Count);
    }

    [Fact]
    public void DestroyedEntryEndsTheWalkWithAClearError()
    {
        AbsorbFaults();
        var gone = Service<GenericService>("gone");
        var after = Service<GenericService>("after");
        var manager = Manager(gone, after);
        // Destroyed only after the manager received its list, so the walk meets a dead entry
        // there.
        scene.DestroyImmediate(gone.SceneObject);

        manager.LevelFailed(0);

        // Empty although `after` is alive: the walk ends at the destroyed entry and does not skip
        // it.
        Assert.Empty(received);
        Assert.Contains("missing or destroyed", Assert.Single(sink.Messages(LogLevel.Error)));
    }

    [Fact]
    public void ManagerLogLinesGoThroughItsLogger()
    {
        // No adapters are given, so the lines checked below come from the manager itself.
        var manager = Manager();
        manager.logger = Attached(new InternalLogger(true));

        manager.LevelStarted(2);
        manager.LevelAchieved(10);
        manager.LevelFailed(-1);

        Assert.Equal(["Send started level 2", "Send ended level 10", "Send failed level -1"], sink.Messages(LogLevel.Information));
        Assert.Empty(received);
    }

    [Fact]
    public void SecondManagerDestroysItsObjectAtOnce()
    {
        var first = Manager();
        var secondObject = scene.CreateObject("second");
        secondObject.AddComponent<AnalyticsManager>();

        // No frame is stepped between adding the component and this check, so the object must be
        // gone when AddComponent returns.
        Assert.True(secondObject.IsDestroyed);
        Assert.Same(first, scene.Singletons.Get<AnalyticsManager>());
        Assert.True(first.SceneObject.SurvivesSceneChange);
    }

    [Fact]
    public void DestroyedManagerIsNoLongerTheInstance()
    {
        var first = Manager();
        // Had the first manager kept its place as the instance, the one created next would not be
        // returned below.
        scene.DestroyImmediate(first.SceneObject);

        var second = Manager();

        Assert.Same(second, scene.Singletons.Get<AnalyticsManager>());
    }

    [Fact]
    public void LogEventSkipsAbsentCallbacks()
    {
        var generic = Service<GenericService>("generic");
        var typed = Service<AllTypedService>("typed");
        var manager = Manager(generic, typed);

        // With both callbacks null neither adapter gets anything. The second call supplies only
        // the typed callback, so the generic adapter still stays silent.
        manager.LogEvent<LevelStartedEvent.ILogger>(s => s as LevelStartedEvent.ILogger, null, null);
        manager.LogEvent<LevelStartedEvent.ILogger>(s => s as LevelStartedEvent.ILogger, t => t.LevelStarted(9), null);

        Assert.Equal(["typed:started 9"], received);
    }

    private InternalLogger Attached(InternalLogger logger)
    {
        logger.AttachTo(scene);
        return logger;
    }

    /// <summary>
    /// The services are copied into the manager's own collection in argument order, which is the
    /// order events reach them.
    /// </summary>
    private AnalyticsManager Manager(params AnalyticsService[] services) =>
        scene.CreateObject("analytics").AddComponent<AnalyticsManager>(m => m.Services = [.. services]);

    /// <summary>
    /// The object's name becomes the prefix of the adapter's entries, and its list is replaced by
    /// the shared one.
    /// </summary>
    private T Service<T>(string name) where T : RecordingService, new() =>
        scene.CreateObject(name).AddComponent<T>(s => s.Received = received);

    public abstract class RecordingService : AnalyticsService
    {
        public List<string> Received { get; set; } = [];

        /// <summary>
        /// Writes one line per event, such as "first:level_started level_index=0", with several
        /// entries joined by commas.
        /// </summary>
        public override void SendEventLog(string eventKey, Dictionary<string, object> additionData) =>
            Received.Add($"{Name}:{eventKey} {string.Join(",", additionData.Select(p => $"{p.Key}={p.Value}"))}");
    }

    public sealed class GenericService : RecordingService
    {
    }

    public sealed class MeddlingService : RecordingService
    {
        public override void SendEventLog(string eventKey, Dictionary<string, object> additionData)
        {
            // Recording comes first and stores text, so the changes below cannot alter this
            // adapter's own entry.
            base.SendEventLog(eventKey, additionData);
            additionData["level_index"] = -99;
            additionData["extra"] = true;
        }
    }

    public sealed class ThrowingService : RecordingService
    {
        public override void SendEventLog(string eventKey, Dictionary<string, object> additionData) =>
            throw new InvalidOperationException("adapter failure");
    }

    public sealed class AchievedOnlyService : RecordingService, LevelAchievedEvent.ILogger
    {
        public void LevelAchieved(int levelIndex) => Received.Add($"{Name}:achieved {levelIndex}");
    }

    /// <summary>
    /// It also inherits SendEventLog, so a wrong fallback to the generic form would show as
    /// "typed:level_started level_index=0" instead of "typed:started 0".
    /// </summary>
    public sealed class AllTypedService : RecordingService, LevelStartedEvent.ILogger, LevelAchievedEvent.ILogger, LevelFailedEvent.ILogger
    {
        public void LevelStarted(int levelIndex) => Received.Add($"{Name}:started {levelIndex}");

        public void LevelAchieved(int levelIndex) => Received.Add($"{Name}:achieved {levelIndex}");

        public void LevelFailed(int levelIndex) => Received.Add($"{Name}:failed {levelIndex}");
    }
}
