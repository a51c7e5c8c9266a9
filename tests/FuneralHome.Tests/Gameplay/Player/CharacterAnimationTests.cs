/*
 * Checks the animators that turn movement and crying into animation flags, and the Crier that
 * picks a look and swaps its textures. Tests move or leave an object, or call SetCrying, then read
 * the AnimationController's flags, the materials and the raised events. Look builds the looks that
 * Crier chooses from.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace FuneralHome.Tests.Gameplay.Player;

public sealed class CharacterAnimationTests : IDisposable
{
    private readonly GameplayFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void StandingStillReportsEveryTenthOfASecond()
    {
        // Placed 3 units from the origin so that the first sample sees a distance. At the origin
        // the isRunning check below would have nothing to detect.
        var worker = f.Object("Worker", new Vector3(3f, 0f, 0f));
        var animator = worker.AddComponent<AnimationController>();
        var player = worker.AddComponent<PlayerAnimator>(p => p.animator = animator);
        int stops = 0;
        player.OnRunningStopped += _ => stops++;

        // The first sample (inside creation) measures from the origin and counts as running.
        Assert.True(animator.GetBool("isRunning"));
        // One second holds ten samples of 0.1 seconds, and each reports a stop because the worker
        // does not move. The count of 10 also shows that the sample at creation raised no stop.
        f.Seconds(1.0);

        Assert.Equal(10, stops);
        Assert.False(animator.GetBool("isRunning"));
    }

    [Fact]
    public void MovingCountsAsRunningAndSelfUnsubscribingListenerHearsOnce()
    {
        var guestObject = f.Object("Guest");
        var animator = guestObject.AddComponent<AnimationController>();
        var guest = guestObject.AddComponent<GuestAnimator>(g => g.animator = animator);
        var heard = new List<float>();
        // A named local function, because the handler has to refer to itself to unsubscribe. It
        // does so while the event is being raised, which must not disturb the animator.
        void Once(GuestAnimator g)
        {
            heard.Add(f.Scene.Clock.Time);
            g.OnRunningStopped -= Once;
        }
        guest.OnRunningStopped += Once;
        for (int i = 0; i < 30; i++)
        {
            // Moves 0.05 per frame, or 3 units per second, for half a second. Several samples fall
            // in that time and none may report a stop.
            guestObject.Transform.Position += new Vector3(0.05f, 0f, 0f);
            f.Step();
        }
        Assert.True(animator.GetBool("isRunning"));
        Assert.Empty(heard);
        // Standing for a second would bring about ten reports, but the handler removed itself
        // during the first.
        f.Seconds(1.0);
        Assert.Single(heard);
    }

    [Fact]
    public void AnimatorsMirrorTheirCrier()
    {
        var worker = f.Object("Worker");
        var animator = worker.AddComponent<AnimationController>();
        // The animator gets no reference to the crier; the two share only the object. The crier is
        // added first, so it is there when PlayerAnimator is created.
        var crier = worker.AddComponent<Crier>(c => c.allSkins = [Look(worker.Transform, "Look")]);
        var player = worker.AddComponent<PlayerAnimator>(p => p.animator = animator);

        crier.SetCrying(true);
        Assert.True(animator.GetBool("isCrying"));
        crier.SetCrying(false);
        Assert.False(animator.GetBool("isCrying"));
        player.SetFillingGraveHole(true);
        Assert.True(animator.GetBool("isFillingGraveHole"));
    }

    [Fact]
    public void CryingSwapsBothMaterialsAndStoppingRestoresTheBaseTexture()
    {
        var worker = f.Object("Worker");
        var tears = f.Object("Tears", parent: worker.Transform).AddComponent<ParticleSystem>();
        var cry = Texture.Solid("cry", Color.Blue);
        var look = Look(worker.Transform, "Look");
        // Read before the Crier exists, so it is the untouched texture that the later checks
        // compare with.
        var baseTexture = look.Materials[0].GetTexture("_BaseMap");
        var crier = worker.AddComponent<Crier>(c =>
        {
            c.allSkins = [look];
            c.cryTexture = cry;
            c.cryingVFX = tears;
        });
        var states = new List<bool>();
        crier.OnCryingStateChanged += states.Add;

        // Stopping when not crying still raises the event, which is why the expected states begin
        // with false. The textures must stay as they were.
        crier.SetCrying(false);
        Assert.False(tears.IsPlaying);
        Assert.All(look.Materials[..2], m => Assert.Same(baseTexture, m.GetTexture("_BaseMap")));
        crier.SetCrying(true);
        Assert.True(tears.IsPlaying);
        Assert.All(look.Materials[..2], m => Assert.Same(cry, m.GetTexture("_BaseMap")));
        // The look has three materials, but the swap covers the first two; the third keeps its
        // base texture even while crying.
        Assert.Same(baseTexture, look.Materials[2].GetTexture("_BaseMap"));
        crier.SetCrying(false);

        Assert.All(look.Materials[..2], m => Assert.Same(baseTexture, m.GetTexture("_BaseMap")));
        Assert.Equal([false, true, false], states);
    }

    /// <summary>
    /// The widow is worn with a chance of 0.3 and the other two looks share the remaining 0.7,
    /// about 0.35 each. Over 3000 guests the standard deviation of a share is below 0.01, so a
    /// margin of 0.03 leaves room for chance yet would expose an even split of one third for the
    /// widow.
    /// </summary>
    [Fact]
    public void GuestsWearTheWidowWithAChanceOfThreeTenths()
    {
        var counts = new Dictionary<string, int>();
        const int Guests = 3000;
        for (int i = 0; i < Guests; i++)
        {
            var guest = f.Object("Guest");
            var looks = new[] { Look(guest.Transform, "A"), Look(guest.Transform, "Widow"), Look(guest.Transform, "B") };
            var crier = guest.AddComponent<Crier>(c =>
            {
                c.allSkins = looks;
                c.widowSkin = looks[1];
            });
            // Whichever look is chosen, the other two must be inactive, or a guest would show
            // several bodies at once.
            Assert.Single(looks, l => l.SceneObject.ActiveSelf);
            string worn = crier.Skin!.Name;
            counts[worn] = counts.GetValueOrDefault(worn) + 1;
        }

        Assert.InRange(counts["Widow"] / (float)Guests, 0.27f, 0.33f);
        Assert.InRange(counts["A"] / (float)Guests, 0.32f, 0.38f);
        Assert.InRange(counts["B"] / (float)Guests, 0.32f, 0.38f);
    }

    [Fact]
    public void WidowOutsideTheLooksIsNeverWornAndASingleLookIsFixed()
    {
        var guest = f.Object("Guest");
        var looks = new[] { Look(guest.Transform, "A"), Look(guest.Transform, "B") };
        var widow = Look(guest.Transform, "Widow");
        // Adds 200 criers to the same guest, each choosing again. If the widow still had her
        // chance of 0.3, missing her 200 times in a row would be practically impossible.
        for (int i = 0; i < 200; i++)
        {
            var crier = guest.AddComponent<Crier>(c =>
            {
                c.allSkins = looks;
                c.widowSkin = widow;
            });
            Assert.NotSame(widow, crier.Skin);
        }
        var worker = f.Object("Worker");
        var only = Look(worker.Transform, "Worker look");
        Assert.Same(only, worker.AddComponent<Crier>(c => c.allSkins = [only]).Skin);
    }

    /// <summary>
    /// The three materials share one face texture, so a test can compare them all with a single
    /// base texture and see which ones a swap touched.
    /// </summary>
    private SkinnedLook Look(Transform parent, string name)
    {
        var face = Texture.Solid(name + " face", Color.White);
        return f.Object(name, parent: parent).AddComponent<SkinnedLook>(l => l.materials =
        [
            new Material("body", Color.White, face),
            new Material("head", Color.White, face),
            new Material("extra", Color.White, face),
        ]);
    }
}
