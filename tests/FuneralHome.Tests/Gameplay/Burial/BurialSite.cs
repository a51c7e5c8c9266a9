/*
 * Builds a complete burial scene for tests and records what happens in it. The BurialSite
 * constructor puts ground, saved data, UI, sounds, worker and grave on one shared fixture and runs
 * a frame; a test then loads the worker with HandOver and steers him with DriveTo, which works
 * through simulated touch input. BurialJournal does not depend on the site: it needs only a scene
 * for the clock, and its Sample method fits the eachFrame callback of DriveTo. Disposing the site
 * disposes the fixture and ends its use.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Cameras;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using FuneralHome.Tests.Gameplay.Player;

namespace FuneralHome.Tests.Gameplay.Burial;

/// <summary>
/// One open grave with everything a burial touches: a worker wired as the scene builder wires him (the shovelling
/// clip's events reach his filler through the relay on his model), a mourner and a coffin to hand him, the joystick,
/// the cry button, the progress circle, the sounds, the money counter and an exit path.
/// </summary>
internal sealed class BurialSite : IDisposable
{
    /// <summary>
    /// BuildGrave lays out six piles and six fill parts, so three swings move two of each at a
    /// time.
    /// </summary>
    public const int Swings = 3;
    public const float ShovelSeconds = 1.1f;
    public static readonly Vector3 WorkerStart = new(-4f, 0f, 0f);
    public static readonly Vector3 GraveAt = new(3f, 0f, 0f);
    /// <summary>
    /// Resting point of the simulated finger; DriveTo expresses its pushes as offsets from here.
    /// </summary>
    private static readonly Vector2 Touch = new(270f, 300f);

    public BurialSite()
    {
        ScenePieces.BakeGround(F);
        // The saved name has to equal the name of the object made in BuildGrave, and status 1
        // makes that grave start open instead of for sale.
        Saver = BurialPieces.Saver(F, """{"income":0,"savedGraves":[{"name":"Grave","status":1}]}""");
        Counter = F.Object("Counter").AddComponent<IncomeUI>();
        // DriveTo caps its push at the same 100, so change the two together.
        JoystickRig.Build(F, 100f);
        Circle = ScenePieces.Circle(F);
        CryButton = BuildCryButton();
        BuildSounds();
        Exit = F.Object("Exit").AddComponent<Exit>(e => e.pathPoints = [F.Object("Gate", new Vector3(0f, 0f, 8f)).Transform]);
        Worker = BuildWorker(WorkerStart);
        Grave = BuildGrave();
        var guestTemplate = ScenePieces.GuestTemplate(F, papers: 3, value: 10);
        // Added to the template before anything is copied, so that the mourners HandOver makes
        // have a Crier too.
        guestTemplate.SceneObject.AddComponent<Crier>();
        GuestTemplate = guestTemplate;
        CoffinTemplate = ScenePieces.CoffinTemplate(F);
        F.Step();
    }

    /// <summary>
    /// Initialised before the constructor body runs, which is why the constructor and its helpers
    /// can use it from their first line.
    /// </summary>
    public GameplayFixture F { get; } = new();

    public DataSaver Saver { get; }

    public IncomeUI Counter { get; }

    public ProgressCircleUI Circle { get; }

    public CryButton CryButton { get; }

    public Exit Exit { get; }

    public SceneObject Worker { get; }

    public Grave Grave { get; }

    public Guest GuestTemplate { get; }

    public Coffin CoffinTemplate { get; }

    public AudioClip ShovelSound { get; } = new("shovel", new float[441]);

    /// <summary>
    /// Assigned by BuildSounds, not by the constructor itself, hence the private setter and the
    /// null placeholder.
    /// </summary>
    public AudioSource CryingLoop { get; private set; } = null!;

    /// <summary>
    /// BuildSounds passes this same value to the SoundManager, so a test can compare the loop's
    /// volume with it.
    /// </summary>
    public float MaxCryingVolume => 0.8f;

    public Transform CoffinPosition => Grave.coffinPosition!;

    public Transform PlayerPosition => Grave.playerPosition!;

    public Transform GuestPosition => Grave.guestPosition!;

    public VirtualCamera FocusCam => Grave.focusCam!;

    /// <summary>
    /// Worked out from the current screen rectangle at each call, so it can serve directly as a
    /// touch position.
    /// </summary>
    public Vector2 CryButtonCentre => CryButton.GetComponent<UiRect>()!.ScreenRect.Center;

    /// <summary>Gives the worker a coffin on his shoulder and a mourner following him, as the desk and conveyor would.</summary>
    public (Guest Guest, Coffin Coffin) HandOver()
    {
        var guest = F.Scene.Copy(GuestTemplate, Worker.Transform.Position + new Vector3(-1f, 0f, 0f), Quaternion.Identity);
        var coffin = F.Scene.Copy(CoffinTemplate, Worker.Transform.Position, Quaternion.Identity);
        // Gives the two copies a frame in the scene before the worker's components take hold of
        // them.
        F.Step();
        Worker.GetComponent<GuestNavigator>()!.NavigateGuest(guest);
        Worker.GetComponent<CoffinCarrier>()!.CarryCoffin(coffin);
        return (guest, coffin);
    }

    /// <summary>Holds the joystick towards <paramref name="target"/> like a player would, then lets go (also once <paramref name="until"/> holds).</summary>
    public void DriveTo(Vector3 target, Action? eachFrame = null, Func<bool>? until = null, int maxFrames = 900)
    {
        // The touch starts at the resting point and gets its own frame, so the joystick sees a
        // press before the drag. This frame is not reported to eachFrame.
        F.Input.Press(Touch);
        F.Step();
        // Running out of frames ends the drive just as arriving does, so a caller that depends on
        // arrival has to check the worker's position.
        for (int i = 0; i < maxFrames; i++)
        {
            var to = target - Worker.Transform.Position;
            // Height is ignored, so a target above or below the ground can still be reached.
            to.Y = 0f;
            // Tested before the push is computed: stopping within 0.15 m also keeps Normalize away
            // from a zero vector, which would give NaN.
            if (to.Length() < 0.15f || (until?.Invoke() ?? false))
            {
                break;
            }
            // World X and Z map to screen X and Y. The push grows with distance and is capped: 0.2
            // m away gives 30 + 20 = 50, and from 0.7 m on it is the full 100, so the worker slows
            // down as he arrives.
            var push = Vector2.Normalize(new Vector2(to.X, to.Z)) * MathF.Min(100f, 30f + (to.Length() * 100f));
            F.Input.MoveTo(Touch + push);
            F.Step();
            eachFrame?.Invoke();
        }
        // Reached on every way out of the loop, so the finger never stays down. The frame of the
        // release is reported as well, which lets a journal see the worker stop.
        F.Input.Release();
        F.Step();
        eachFrame?.Invoke();
    }

    public void Dispose() => F.Dispose();

    private CryButton BuildCryButton()
    {
        var bar = F.Image("Bar", F.Canvas.Transform, new Vector2(300f, 30f));
        // The fill is a child of the bar, so whatever scales or hides the bar's transform carries
        // the fill with it.
        var fill = F.Image("Fill", bar.Transform, new Vector2(300f, 30f));
        var image = F.Image("Cry Button", F.Canvas.Transform, new Vector2(200f));
        UiRect.Of(image.SceneObject).Place(new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(200f));
        return image.SceneObject.AddComponent<CryButton>(c =>
        {
            c.cryProgressBar = bar.Transform;
            c.fill = fill;
            c.cryTime = 1f;
        });
    }

    private void BuildSounds()
    {
        var sounds = F.Object("Sounds");
        // The manager's object has its own source, apart from the crying loop, so changing the
        // loop's volume leaves other sounds alone.
        sounds.AddComponent<AudioSource>();
        var loopObject = F.Object("Crying Loop");
        CryingLoop = loopObject.AddComponent<AudioSource>(a =>
        {
            a.Clip = new AudioClip("crying", new float[4410]);
            a.Loop = true;
            // The loop plays from the start but at zero volume, so its volume, not whether it is
            // playing, shows if crying can be heard.
            a.Volume = 0f;
            a.PlayOnCreate = true;
        });
        sounds.AddComponent<SoundManager>(m =>
        {
            m.fillingSound = ShovelSound;
            m.cryingLoopSound = CryingLoop;
            m.maxCryingVolume = MaxCryingVolume;
        });
    }

    private SceneObject BuildWorker(Vector3 position)
    {
        var worker = F.Object("Worker", position);
        worker.Tag = ScenePieces.PlayerTag;
        worker.AddComponent<Rigidbody>(b =>
        {
            // Without gravity and with Y frozen the worker stays at ground height, and frozen
            // rotation keeps collisions from tipping or spinning him.
            b.UseGravity = false;
            b.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        });
        worker.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.4f;
            c.Height = 1.8f;
            // Half the height, which puts the foot of the capsule at the object's origin on the
            // ground.
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        var agent = worker.AddComponent<NavAgent>(a =>
        {
            a.Speed = 3.5f;
            a.Acceleration = 20f;
            a.StoppingDistance = 0.05f;
            a.AngularSpeed = 720f;
        });
        // Starts disabled, so that at first the joystick alone moves the worker and the agent does
        // not compete for his position.
        agent.Enabled = false;
        var model = F.Object("Model", position, worker.Transform);
        // The clip length comes from the public constant, so tests can derive swing times from it.
        var animator = model.AddComponent<AnimationController>(c => CharacterGraphs.Worker(c, shovelSeconds: ShovelSeconds));
        var relay = model.AddComponent<AnimationEvent>();
        var shovel = F.Object("Shovel", position, model.Transform);
        // Positions are given in world space even for children, so each child adds its offset to
        // the worker's own position.
        var coffinPoint = F.Object("Coffin Point", position + new Vector3(0f, 2f, 0f), worker.Transform);
        worker.AddComponent<PlayerController>(p =>
        {
            p.moveSpeed = 4f;
            p.rotateSpeed = 720f;
            p.pivot = model.Transform;
        });
        var tears = F.Object("Tears", position, worker.Transform).AddComponent<ParticleSystem>();
        worker.AddComponent<Crier>(c => c.cryingVFX = tears);
        worker.AddComponent<PlayerAnimator>(p => p.animator = animator);
        worker.AddComponent<GuestNavigator>();
        worker.AddComponent<CoffinCarrier>(c => c.coffinOnShoulder = coffinPoint.Transform);
        worker.AddComponent<GraveHoleFiller>(g =>
        {
            g.animationEvent = relay;
            g.shovel = shovel;
        });
        worker.AddComponent<Worker>();
        return worker;
    }

    private Grave BuildGrave()
    {
        var site = F.Object("Grave", GraveAt);
        // Makes a marker under the site from an offset to the grave and a yaw in degrees.
        Transform Point(string name, Vector3 offset, float yaw)
        {
            var t = F.Object(name, GraveAt + offset, site.Transform).Transform;
            t.Rotation = MathX.Euler(0f, yaw, 0f);
            return t;
        }
        var pileHolder = F.Object("DirtPiles", GraveAt, site.Transform).Transform;
        var fillHolder = F.Object("Fill", GraveAt, site.Transform).Transform;
        // Piles and parts are matched by child index, so both holders need the same count and
        // order. The scales are the full sizes that the grave has to return to after shrinking
        // them.
        for (int i = 0; i < 6; i++)
        {
            F.Object($"Pile {i}", GraveAt, pileHolder).Transform.LocalScale = new Vector3(0.7f);
            F.Object($"Part {i}", GraveAt, fillHolder).Transform.LocalScale = new Vector3(1f, 0.2f, 0.4f);
        }
        var zone = BurialPieces.Zone(F, GraveAt + new Vector3(0f, 0f, -4f), 20);
        zone.Transform.SetParent(site.Transform);
        var grass = F.Object("Grass", GraveAt, site.Transform);
        var trigger = F.Object("Trigger", GraveAt, site.Transform);
        trigger.AddComponent<BoxCollider>(c =>
        {
            // Centred one metre up, the box reaches from the ground to 2 m and one metre to each
            // side of the grave, so the worker's capsule overlaps it when he walks up.
            c.Size = new Vector3(2f, 2f, 2f);
            c.Center = new Vector3(0f, 1f, 0f);
            c.IsTrigger = true;
        });
        // The filter matches the tag set in BuildWorker; without that tag his arrival would not
        // reach the grave.
        var relay = trigger.AddComponent<TriggerEvent>(t => t.TagFilter = [ScenePieces.PlayerTag]);
        var stone = F.Object("HeadStone", GraveAt + new Vector3(0f, 0f, 1.2f), site.Transform).Transform;
        var flowers = F.Object("Flowers", GraveAt, site.Transform).Transform;
        var cam = F.Object("Focus Cam", GraveAt + new Vector3(0f, 6f, -6f), site.Transform).AddComponent<VirtualCamera>();
        var resetting = F.Image("Resetting", F.Canvas.Transform, new Vector2(60f));
        return site.AddComponent<Grave>(g =>
        {
            g.unlocker = zone;
            g.grassPlane = grass;
            g.playerFillingTrigger = relay;
            // The coffin rests 0.4 m below ground, while worker and mourner stand 1.5 m to either
            // side, turned by 90 and -90 degrees to face each other.
            g.coffinPosition = Point("Coffin Position", new Vector3(0f, -0.4f, 0f), 0f);
            g.playerPosition = Point("Player Position", new Vector3(-1.5f, 0f, 1f), 90f);
            g.guestPosition = Point("Guest Position", new Vector3(1.5f, 0f, 1f), -90f);
            g.shovelingTimes = Swings;
            g.dirtPilesHolder = pileHolder;
            g.fillHolder = fillHolder;
            g.headStone = stone;
            g.headStoneMaxHeight = 3f;
            g.flowers = flowers;
            g.focusCam = cam;
            g.resettingFill = resetting;
            g.resettingTime = 5f;
        });
    }
}

/// <summary>
/// Lines of what the player can see and hear, each with the game time at which it changed. Probes are sampled after
/// every frame; event lines are written when the event is raised.
/// </summary>
internal sealed class BurialJournal(Scene scene)
{
    /// <summary>
    /// Sampled in the order of registration, which is also the order of lines that change in the
    /// same frame.
    /// </summary>
    private readonly List<(string Name, Func<string> Probe)> probes = [];
    /// <summary>
    /// Keyed by name, so each watched name has to be different; two probes under one name would
    /// overwrite each other's last value.
    /// </summary>
    private readonly Dictionary<string, string> last = [];

    public List<(float Time, string Line)> Lines { get; } = [];

    /// <summary>
    /// The present value becomes the baseline without a line being written, so only later changes
    /// appear.
    /// </summary>
    public void Watch(string name, Func<string> probe)
    {
        probes.Add((name, probe));
        last[name] = probe();
    }

    public void Write(string line) => Lines.Add((scene.Clock.Time, line));

    /// <summary>
    /// Compares each probe with its last value and writes on a difference: a probe named Phase that
    /// turns to Funeral gives the line "Phase: Funeral". A value that changes and changes back
    /// between two calls leaves no line.
    /// </summary>
    public void Sample()
    {
        foreach (var (name, probe) in probes)
        {
            string value = probe();
            if (last[name] != value)
            {
                last[name] = value;
                Write($"{name}: {value}");
            }
        }
    }

    /// <summary>The time of the first line equal to <paramref name="line"/>, after <paramref name="after"/>.</summary>
    public float At(string line, float after = float.NegativeInfinity)
    {
        foreach (var (time, text) in Lines)
        {
            // Strictly later, so passing the time of one match finds the next and skips lines
            // written at that same time.
            if (time > after && text == line)
            {
                return time;
            }
        }
        // Fail throws with the whole journal in its message; the return after it only satisfies
        // the compiler.
        Assert.Fail($"no line \"{line}\" after {after:0.00} s in:\n{this}");
        return 0f;
    }

    public int Count(string line) => Lines.Count(l => l.Line == line);

    /// <summary>
    /// Evaluated when enumerated, so lines written in the meantime are included.
    /// </summary>
    public IEnumerable<string> Texts => Lines.Select(l => l.Line);

    /// <summary>
    /// The invariant culture keeps a decimal point on every machine, and times are padded to seven
    /// characters so the lines align.
    /// </summary>
    public override string ToString() =>
        string.Join('\n', Lines.Select(l => string.Create(CultureInfo.InvariantCulture, $"{l.Time,7:0.000} {l.Line}")));
}
