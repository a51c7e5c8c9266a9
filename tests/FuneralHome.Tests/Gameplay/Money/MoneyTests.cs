/*
 * Checks the income counter, the notes that fly to its icon, and the sound manager. Counter builds
 * the save data and sounds first, then the money panel, and adds the IncomeUI last. Money tests
 * step once after that so the counter can load its amount, then spend or spawn money and compare
 * the counter with the saver and the list of played clips. TransformSearch finds icons on the
 * canvas by name, which is how flying notes are located.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace FuneralHome.Tests.Gameplay.Money;

public sealed class MoneyTests : IDisposable
{
    private readonly GameplayFixture f = new();
    /// <summary>
    /// Plays are counted by comparing with this instance, so its samples can all be zero.
    /// </summary>
    private readonly AudioClip coin = new("coin", new float[441]);
    /// <summary>
    /// Filled in by Counter, so only tests that have called it may read this.
    /// </summary>
    private DataSaver? saver;

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(5, 50, 50)]
    [InlineData(500, 50, 500)]
    [InlineData(-20, 0, 0)]
    [InlineData(12345, 0, 12345)]
    public void StartsWithTheLargerOfSavedAndStartingMoney(int saved, int starting, int expected)
    {
        var counter = Counter(saved, starting);
        f.Step();

        // Saved 5 with starting 50 gives 50, and saved 500 with starting 50 gives 500. A saved -20
        // with starting 0 gives 0, so a negative balance is not kept.
        Assert.Equal(expected, counter.CurrentIncome);
        Assert.Equal(NumberRoundingHelper.RoundedNumberText(expected), Label(counter).Content);
    }

    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(99, 100, false, 99)]
    [InlineData(100, 0, true, 100)]
    [InlineData(0, 1, false, 0)]
    public void SpendMoneyNeverGoesBelowZero(int have, int spend, bool spent, int left)
    {
        var counter = Counter(have, 0);
        f.Step();

        // Spending the exact balance is allowed, and spending 0 succeeds without a change. With 99
        // against 100 the call returns false and takes nothing, so there is no partial payment.
        Assert.Equal(spent, counter.SpendMoney(spend));
        Assert.Equal(left, counter.CurrentIncome);
        // The saver must agree with the counter at once, with no step in between.
        Assert.Equal(left, saver!.GetIncome());
    }

    [Fact]
    public void EachNoteLandsOneSecondAfterItsLaunchAndCreditsItsValue()
    {
        var counter = Counter(0, 0);
        f.Step();
        var landings = new List<(float Time, int Income, int Saved, int Coins)>();
        int last = counter.CurrentIncome;
        var launched = new List<float>();

        for (int frame = 0; frame < 180; frame++)
        {
            // Notes leave on frames 0, 6, 12 and so on up to 54, so several are in the air
            // together. The loop runs on long after that to let the last one land.
            if (frame % 6 == 0 && launched.Count < 10)
            {
                counter.SpawnMoney(new Vector3(1f, 0f, 2f), 10);
                // Taken before the step, on the same clock that stamps the landings.
                launched.Add(f.Scene.Clock.Time);
            }
            f.Step();
            if (counter.CurrentIncome != last)
            {
                last = counter.CurrentIncome;
                // Income, saved amount and coin count are captured in the same frame, so the later
                // asserts prove that credit, save and sound happen together.
                landings.Add((f.Scene.Clock.Time, last, saver!.GetIncome(), f.Audio.Played.Count(p => p.Clip == coin)));
            }
        }

        Assert.Equal(10, landings.Count);
        for (int i = 0; i < 10; i++)
        {
            // The tolerance leaves room for the frame in which the landing is noticed.
            Assert.Equal(launched[i] + 1f, landings[i].Time, 0.02f);
            Assert.Equal(10 * (i + 1), landings[i].Income);
            Assert.Equal(landings[i].Income, landings[i].Saved);
            Assert.Equal(i + 1, landings[i].Coins);
        }
        Assert.Equal("100", Label(counter).Content);
        // Flying notes share the icon's name, so finding just one object means that no landed note
        // was left behind.
        Assert.Single(f.Canvas.Transform.GetComponentsInChildrenNamed("Money Icon"));
    }

    [Fact]
    public void FlyingNotesStartAtTheWorldPointOnScreenAndEndAtTheIcon()
    {
        var counter = Counter(0, 0);
        f.Step();
        var world = new Vector3(-2f, 0f, 3f);

        counter.SpawnMoney(world, 5);

        // The search returns objects in tree order and the panel's own icon comes first, so index
        // 1 is the flying note.
        var flying = f.Canvas.Transform.GetComponentsInChildrenNamed("Money Icon")[1];
        var start = f.Camera.WorldToScreenPoint(world);
        Assert.Equal(start.X, flying.Transform.Position.X, 2);
        Assert.Equal(start.Y, flying.Transform.Position.Y, 2);
        // At 0.95 s the note is close to the icon but still exists; at 1.05 s it has landed and is
        // gone.
        f.Seconds(0.95);
        Assert.True(Vector3.Distance(flying.Transform.Position, counter.moneyIcon!.Transform.Position) < 5f);
        f.Seconds(0.1);
        Assert.True(flying.IsDestroyed);
    }

    [Fact]
    public void CryingVolumeIsSetNotCounted()
    {
        var sounds = f.Object("Sounds");
        sounds.AddComponent<AudioSource>();
        var loop = f.Object("Crying", parent: sounds.Transform).AddComponent<AudioSource>(s =>
        {
            s.Clip = new AudioClip("cry", new float[441]);
            s.Loop = true;
            s.PlayOnCreate = true;
        });
        var manager = sounds.AddComponent<SoundManager>(m =>
        {
            m.cryingLoopSound = loop;
            m.maxCryingVolume = 0.7f;
            m.fillingSound = coin;
        });

        manager.PlayCryingSound();
        // Played twice but stopped once: the volume stays at its maximum, then drops straight to
        // 0, so calls do not add up.
        manager.PlayCryingSound();
        Assert.Equal(0.7f, loop.Volume);
        manager.StopCryingSound();
        Assert.Equal(0f, loop.Volume);
        manager.PlayFillingSound();
        manager.PlayFillingSound();
        // No unlocking clip is set here, so this call must pass quietly and leave the coin count
        // at 2.
        manager.PlayUnlockingSound();
        Assert.Equal(2, f.Audio.Played.Count(p => p.Clip == coin));
        Assert.Same(manager, f.Scene.Singletons.Get<SoundManager>());
    }

    /// <summary>
    /// The counter comes back before its first frame, so callers step once before reading its
    /// income.
    /// </summary>
    private IncomeUI Counter(int saved, int starting)
    {
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert a
        // value.
        saver = f.Object("Save").AddComponent<DataSaver>(d =>
            d.defaultSavedFile = new TextAsset("default", $$"""{"income":{{saved}},"savedGraves":[]}"""));
        var sounds = f.Object("Sounds");
        sounds.AddComponent<AudioSource>();
        sounds.AddComponent<SoundManager>(m => m.takingMoneySound = coin);

        var panel = f.Scene.CreateObject("Money Panel", f.Canvas.Transform);
        UiRect.Of(panel).Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(300f, 80f));
        var icon = f.Image("Money Icon", panel.Transform, new Vector2(60f));
        icon.Rect.AnchoredPosition = new Vector2(-100f, 0f);
        var counterObject = f.Scene.CreateObject("Counter", panel.Transform);
        UiRect.Of(counterObject).Place(new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 80f));
        f.Scene.CreateObject("Label", counterObject.Transform).AddComponent<Text>();
        return counterObject.AddComponent<IncomeUI>(c =>
        {
            c.moneyIcon = icon.SceneObject;
            c.startingIncome = starting;
        });
    }

    private static Text Label(IncomeUI counter) => counter.GetComponentInChildren<Text>()!;
}

internal static class TransformSearch
{
    /// <summary>
    /// Returns scene objects, not components, with a parent ahead of its children and siblings in
    /// order. The root itself can match too, and the name must be equal, case included.
    /// </summary>
    public static List<SceneObject> GetComponentsInChildrenNamed(this Transform root, string name)
    {
        var found = new List<SceneObject>();
        Collect(root, name, found);
        return found;
    }

    private static void Collect(Transform t, string name, List<SceneObject> found)
    {
        // A destroyed object is left out, but the search still goes on into its children.
        if (t.Name == name && !t.SceneObject.IsDestroyed)
        {
            found.Add(t.SceneObject);
        }
        foreach (var child in t.Children)
        {
            Collect(child, name, found);
        }
    }
}
