using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Cameras;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

/// <summary>The grounds: lawn, paths, fences, desk, conveyor, exit path, grave sites and the camera rig.</summary>
internal sealed class GroundsBuilder(Scene scene, FuneralHomeContent content)
{
    private readonly Material lawn = new("Lawn", Color.White, TextureFactory.Grass()) { MainTextureScale = new Vector2(10f, 10f) };
    private readonly Material stone = new("Stone Path", Color.White, TextureFactory.Stone()) { MainTextureScale = new Vector2(1f, 6f) };
    private readonly Material darkWood = new("Dark Wood", Color.White, TextureFactory.Wood(tint: Color.FromHex("#4A2C1C")));
    private readonly Material fenceWood = new("Fence Wood", Color.White, TextureFactory.Wood(tint: Color.FromHex("#C8A27A")));
    private readonly Material metal = new("Conveyor Frame", Color.FromHex("#6B7785"));
    private readonly Material belt = new("Belt", Color.White, TextureFactory.Chevrons()) { MainTextureScale = new Vector2(6f, 1f) };
    private readonly Material dirt = new("Dirt", Color.White, TextureFactory.Dirt());
    private readonly Material hole = new("Hole", Color.FromHex("#2B1D14"));
    private readonly Material granite = new("Granite", Color.White, TextureFactory.Stone(seed: 23)) { Color = Color.FromHex("#B8BEC6") };
    private readonly Material turf = new("Turf", Color.White, TextureFactory.Grass(seed: 19)) { MainTextureScale = new Vector2(2f, 2f), Color = Color.FromHex("#DDF2C4") };
    private readonly Material pad = new("Unlock Pad", Color.FromHex("#FFFFFF").WithAlpha(0.85f));
    private readonly Material padCenter = new("Unlock Pad Centre", Color.FromHex("#3FAE5A").WithAlpha(0.7f));
    private readonly Material leaves = new("Leaves", Color.FromHex("#4E9F3D"));
    private readonly Material bark = new("Bark", Color.FromHex("#6B4A2E"));
    private readonly Material[] petals =
    [
        new("Petals Pink", Color.FromHex("#FF7EB6")), new("Petals Yellow", Color.FromHex("#FFD23F")),
        new("Petals White", Color.FromHex("#FFFFFF")), new("Petals Violet", Color.FromHex("#A77BFF")),
    ];

    public Vector2 Min => FuneralHomeContent.V2(content.Ground.Min);

    public Vector2 Max => FuneralHomeContent.V2(content.Ground.Max);

    public void BuildLightAndGround(Transform parent)
    {
        var sun = scene.CreateObject("Sun", parent);
        sun.Transform.Rotation = MathX.Euler(55f, -35f, 0f);
        sun.AddComponent<DirectionalLight>();
        scene.CreateObject("Render Settings", parent).AddComponent<RenderSettings>();

        var ground = scene.CreateObject("Ground", parent).Transform;
        var size = Max - Min;
        var center = (Min + Max) / 2f;
        var lawnObject = SceneKit.Shape(scene, "Lawn", ground, PrimitiveMeshes.CreatePlane(size.X + 30f, size.Y + 30f),
            new Vector3(center.X, 0f, center.Y), Vector3.One, lawn);
        _ = lawnObject;
        Path(ground, new Vector2(-5f, -6f), new Vector2(5f, -6f), 1.6f);
        Path(ground, new Vector2(0f, -6f), new Vector2(0f, 12f), 1.6f);
        Path(ground, new Vector2(-9f, 5f), new Vector2(9f, 5f), 1.4f);
        Path(ground, new Vector2(0f, 12f), new Vector2(12f, 12f), 1.4f);
        Fences(ground);
        Trees(ground);
    }

    public (ReceptionDesk Desk, GuestsSpawner Spawner) BuildDesk(Transform parent, Guest guestTemplate)
    {
        var d = content.Desk;
        var root = scene.CreateObject("Reception", parent).Transform;
        var head = FuneralHomeContent.V3(d.HeadSlot);
        var line = FuneralHomeContent.V3(d.LineDirection);
        var slot = SceneKit.Object(scene, "First Waiting Slot", root, head);
        slot.Transform.Rotation = MathX.LookRotation(line);
        var zoneOffset = FuneralHomeContent.V3(d.ZoneOffset);
        SceneKit.AddWorkerTrigger(slot, slot.Transform.InverseTransformDirection(zoneOffset), FuneralHomeContent.V3(d.ZoneSize));

        var counterAt = head + FuneralHomeContent.V3(d.CounterOffset);
        var counter = SceneKit.Object(scene, "Desk", root, counterAt).Transform;
        SceneKit.Box(scene, "Counter", counter, new Vector3(0f, 0.5f, 0f), new Vector3(2.8f, 1f, 0.8f), darkWood, solid: true);
        SceneKit.Box(scene, "Top", counter, new Vector3(0f, 1.04f, 0f), new Vector3(3f, 0.08f, 1f), darkWood);
        SceneKit.Box(scene, "Bell Base", counter, new Vector3(0.8f, 1.1f, 0f), new Vector3(0.22f, 0.04f, 0.22f), metal);
        var sign = SceneKit.Local(scene, "Sign", counter, new Vector3(0f, 2.2f, 0.1f));
        SceneKit.Box(scene, "Sign Board", sign.Transform, Vector3.Zero, new Vector3(2.2f, 0.5f, 0.08f), darkWood);
        SceneKit.Box(scene, "Post L", counter, new Vector3(-1.3f, 1.1f, 0.1f), new Vector3(0.08f, 2.2f, 0.08f), darkWood);
        SceneKit.Box(scene, "Post R", counter, new Vector3(1.3f, 1.1f, 0.1f), new Vector3(0.08f, 2.2f, 0.08f), darkWood);
        var label = sign.AddComponent<WorldLabel>();
        label.Content = "Reception";
        label.Color = HudBuilder.Cream;
        label.Size = 0.38f;
        label.Bold = true;

        var circlePoint = SceneKit.Object(scene, "Circle Point", root, counterAt + new Vector3(0f, 2.9f, 0f));
        var desk = scene.CreateObject("Reception Desk", root).AddComponent<ReceptionDesk>(r =>
        {
            r.firstWaitingSlot = slot.Transform;
            r.distanceBetweenSlots = d.DistanceBetweenSlots;
            r.maxSlotsCount = d.MaxSlotsCount;
            r.circleUIPoint = circlePoint.Transform;
            r.takingGuestDelay = d.TakingGuestDelay;
        });
        var spawnerObject = SceneKit.Object(scene, "Guests Spawner", root, FuneralHomeContent.V3(content.Spawner.Position));
        var spawner = spawnerObject.AddComponent<GuestsSpawner>(s =>
        {
            s.guestPrefab = guestTemplate;
            s.spawnDelay = content.Spawner.SpawnDelay;
        });
        return (desk, spawner);
    }

    public CoffinProducer BuildConveyor(Transform parent, Coffin coffinTemplate)
    {
        var c = content.Conveyor;
        var start = FuneralHomeContent.V3(c.Start);
        var end = FuneralHomeContent.V3(c.End);
        var root = scene.CreateObject("Conveyor", parent);
        var along = end - start;
        var heading = MathX.LookRotation(along);
        var startPoint = SceneKit.Object(scene, "Conveyor Start", root.Transform, start);
        startPoint.Transform.Rotation = heading * MathX.Euler(0f, 90f, 0f);
        var endPoint = SceneKit.Object(scene, "Conveyor End", root.Transform, end);

        var frame = SceneKit.Object(scene, "Frame", root.Transform, (start + end) / 2f - new Vector3(0f, end.Y, 0f));
        frame.Transform.Rotation = heading;
        float length = along.Length() + 1.6f;
        SceneKit.Box(scene, "Body", frame.Transform, new Vector3(0f, 0.25f, 0f), new Vector3(1.3f, 0.5f, length), metal, solid: true);
        var beltRenderer = SceneKit.Box(scene, "Belt", frame.Transform, new Vector3(0f, 0.52f, 0f), new Vector3(1.1f, 0.04f, length), belt);
        beltRenderer.Transform.LocalRotation = MathX.Euler(0f, 90f, 0f);
        beltRenderer.Transform.LocalScale = new Vector3(length, 0.04f, 1.1f);
        beltRenderer.SceneObject.AddComponent<ScrollingTexture>(s => s.speed = new Vector2(-0.5f, 0f));
        for (int i = 0; i < 5; i++)
        {
            float z = -length / 2f + 0.4f + (i * (length - 0.8f) / 4f);
            SceneKit.Box(scene, $"Leg {i}", frame.Transform, new Vector3(0f, 0.1f, z), new Vector3(1.45f, 0.2f, 0.14f), darkWood);
        }
        var zone = SceneKit.WorkerZone(scene, "Conveyor Zone", root.Transform, new Vector3(end.X, 0f, end.Z) + FuneralHomeContent.V3(c.ZoneOffset),
            FuneralHomeContent.V3(c.ZoneSize));
        ZoneMarker(zone.Transform, FuneralHomeContent.V3(c.ZoneSize));
        return root.AddComponent<CoffinProducer>(p =>
        {
            p.trigger = zone;
            p.coffinPrefab = coffinTemplate;
            p.conveyorStart = startPoint.Transform;
            p.conveyorEnd = endPoint.Transform;
        });
    }

    public Exit BuildExit(Transform parent)
    {
        var root = scene.CreateObject("Exit", parent);
        var points = new List<Transform>();
        for (int i = 0; i < content.Exit.Path.Count; i++)
        {
            points.Add(SceneKit.Object(scene, $"Exit Point {i + 1}", root.Transform, FuneralHomeContent.V3(content.Exit.Path[i])).Transform);
        }
        var gateAt = points[^1].Position - new Vector3(0f, 0f, 1.2f);
        var gate = SceneKit.Object(scene, "Gate", root.Transform, gateAt).Transform;
        SceneKit.Box(scene, "Pillar L", gate, new Vector3(-1.2f, 1.2f, 0f), new Vector3(0.35f, 2.4f, 0.35f), granite);
        SceneKit.Box(scene, "Pillar R", gate, new Vector3(1.2f, 1.2f, 0f), new Vector3(0.35f, 2.4f, 0.35f), granite);
        SceneKit.Box(scene, "Arch", gate, new Vector3(0f, 2.5f, 0f), new Vector3(2.8f, 0.3f, 0.4f), darkWood);
        return root.AddComponent<Exit>(e => e.pathPoints = [.. points]);
    }

    /// <summary>One grave site with its unlock zone; the grave reads its saved state when the scene starts.</summary>
    public Grave BuildGrave(Transform parent, GraveContent site, HudBuilder hud)
    {
        var g = content.GraveDefaults;
        var at = FuneralHomeContent.V3(site.Position);
        var root = SceneKit.Object(scene, site.Name, parent, at);
        var t = root.Transform;

        var grass = SceneKit.Box(scene, "Grass", t, new Vector3(0f, 0.03f, 0f), new Vector3(1.9f, 0.06f, 3f), turf).SceneObject;
        SceneKit.Box(scene, "Hole", t, new Vector3(0f, 0.005f, 0f), new Vector3(1.2f, 0.01f, 2.2f), hole);
        SceneKit.Box(scene, "Border", t, new Vector3(0f, 0.002f, 0f), new Vector3(1.6f, 0.004f, 2.6f), dirt);

        var coffinPosition = SceneKit.Local(scene, "Coffin Position", t, new Vector3(0f, -0.25f, 0f));
        var playerPosition = SceneKit.Local(scene, "Player Position", t, new Vector3(1.45f, 0f, -0.2f), MathX.Euler(0f, -90f, 0f));
        var guestPosition = SceneKit.Local(scene, "Guest Position", t, new Vector3(-1.5f, 0f, 0.3f), MathX.Euler(0f, 90f, 0f));

        var piles = SceneKit.Local(scene, "DirtPiles", t, Vector3.Zero).Transform;
        var fill = SceneKit.Local(scene, "Fill", t, Vector3.Zero).Transform;
        int count = Math.Max(1, g.DirtPiles);
        var mound = PrimitiveMeshes.Sphere;
        for (int i = 0; i < count; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = -0.8f + (i / 2 * 0.8f);
            var p = SceneKit.Shape(scene, $"Dirt {i + 1}", piles, mound, new Vector3(side * 0.95f, 0.05f, z), new Vector3(0.7f, 0.45f, 0.75f), dirt);
            _ = p;
            float partLength = 2.2f / count;
            SceneKit.Box(scene, $"Fill {i + 1}", fill, new Vector3(0f, 0.06f, -1.1f + (partLength * (i + 0.5f))), new Vector3(1.2f, 0.12f, partLength), dirt);
        }

        var headStone = SceneKit.Local(scene, "HeadStone", t, new Vector3(0f, 0f, 1.45f)).Transform;
        SceneKit.Box(scene, "Stone", headStone, new Vector3(0f, 0.6f, 0f), new Vector3(1f, 1.2f, 0.22f), granite);
        SceneKit.Shape(scene, "Stone Top", headStone, PrimitiveMeshes.Cylinder, new Vector3(0f, 1.2f, 0f), new Vector3(1f, 0.22f, 1f), granite)
            .Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        SceneKit.Box(scene, "Plinth", headStone, new Vector3(0f, 0.06f, 0f), new Vector3(1.3f, 0.12f, 0.45f), granite);

        var flowers = SceneKit.Local(scene, "Flowers", t, new Vector3(0f, 0.12f, 0f)).Transform;
        for (int i = 0; i < 8; i++)
        {
            float x = -0.45f + ((i % 4) * 0.3f);
            float z = 0.5f + ((i / 4) * 0.4f);
            SceneKit.Box(scene, $"Stem {i}", flowers, new Vector3(x, 0.12f, z), new Vector3(0.03f, 0.25f, 0.03f), leaves);
            SceneKit.Shape(scene, $"Bloom {i}", flowers, PrimitiveMeshes.Sphere, new Vector3(x, 0.28f, z), new Vector3(0.14f), petals[i % petals.Length]);
        }

        var trigger = SceneKit.WorkerZone(scene, "Filling Trigger", t, at, FuneralHomeContent.V3(g.ZoneSize));
        var unlockerObject = SceneKit.Object(scene, "Unlock Zone", t, at + FuneralHomeContent.V3(content.Unlock.ZoneOffset));
        var zoneSize = FuneralHomeContent.V3(content.Unlock.ZoneSize);
        SceneKit.AddWorkerTrigger(unlockerObject, Vector3.Zero, zoneSize);
        SceneKit.Box(scene, "Pad", unlockerObject.Transform, new Vector3(0f, 0.02f, 0f), new Vector3(zoneSize.X, 0.02f, zoneSize.Z), pad);
        SceneKit.Box(scene, "Pad Centre", unlockerObject.Transform, new Vector3(0f, 0.03f, 0f), new Vector3(zoneSize.X - 0.25f, 0.02f, zoneSize.Z - 0.25f), padCenter);
        var priceObject = SceneKit.Local(scene, "Price", unlockerObject.Transform, new Vector3(0f, 0.6f, 0f));
        var price = priceObject.AddComponent<WorldLabel>();
        price.Color = HudBuilder.Gold;
        price.Size = 0.55f;
        price.Bold = true;
        var unlocker = unlockerObject.AddComponent<Unlocker>(u =>
        {
            u.priceText = price;
            u.trigger = unlockerObject.GetComponent<TriggerEvent>();
            u.moneyTakingDelay = content.Unlock.MoneyTakingDelay;
        });

        var focus = SceneKit.Object(scene, "Focus Camera", t, at + FuneralHomeContent.V3(content.Camera.GraveFocusOffset));
        var focusCam = focus.AddComponent<VirtualCamera>(v =>
        {
            v.lookAt = t;
            v.fieldOfView = content.Camera.FieldOfView;
            v.priority = 0;
        });
        var resetRing = hud.ResetRing(t);

        return root.AddComponent<Grave>(x =>
        {
            x.price = site.Price;
            x.unlocker = unlocker;
            x.grassPlane = grass;
            x.playerFillingTrigger = trigger;
            x.coffinPosition = coffinPosition.Transform;
            x.playerPosition = playerPosition.Transform;
            x.guestPosition = guestPosition.Transform;
            x.shovelingTimes = g.ShovelingTimes;
            x.dirtPilesHolder = piles;
            x.fillHolder = fill;
            x.headStone = headStone;
            x.headStoneMaxHeight = g.HeadStoneMaxHeight;
            x.flowers = flowers;
            x.focusCam = focusCam;
            x.resettingFill = resetRing;
            x.resettingTime = g.ResettingTime;
        });
    }

    public VirtualCamera BuildCameras(Transform parent, Transform worker)
    {
        var cam = content.Camera;
        var main = scene.CreateObject("Main Camera", parent);
        main.Transform.Position = worker.Position + FuneralHomeContent.V3(cam.FollowOffset);
        main.Transform.LookAt(worker.Position);
        main.AddComponent<Camera>(c => c.fieldOfView = cam.FieldOfView);
        scene.Cameras.DefaultBlendSeconds = cam.BlendSeconds;
        var follow = scene.CreateObject("Follow Camera", parent);
        return follow.AddComponent<VirtualCamera>(v =>
        {
            v.follow = worker;
            v.lookAt = worker;
            v.followOffset = FuneralHomeContent.V3(cam.FollowOffset);
            v.damping = cam.Damping;
            v.fieldOfView = cam.FieldOfView;
            v.priority = 0;
        });
    }

    public VirtualCamera BuildFocusCamera(Transform parent, Transform target)
    {
        var focus = SceneKit.Object(scene, "Tutorial Focus Camera", parent, target.Position + FuneralHomeContent.V3(content.Camera.TutorialFocusOffset));
        return focus.AddComponent<VirtualCamera>(v =>
        {
            v.lookAt = target;
            v.fieldOfView = content.Camera.FieldOfView;
            v.priority = 0;
        });
    }

    public PolylineRenderer BuildTutorialPath(Transform parent)
    {
        var o = scene.CreateObject("Tutorial Path", parent);
        var arrows = new Material("Tutorial Arrows", Color.FromHex("#FFD23F"), TextureFactory.Chevrons()) { Unlit = true };
        return o.AddComponent<PolylineRenderer>(p =>
        {
            p.positions = [Vector3.Zero, Vector3.UnitZ];
            p.positionCount = 2;
            p.useWorldSpace = true;
            p.width = 0.9f;
            p.material = arrows;
            p.tileTexture = true;
        });
    }

    public SoundManager BuildSound(Transform parent)
    {
        var sounds = GameSounds.Create();
        var o = scene.CreateObject("Sound", parent);
        var effects = o.AddComponent<AudioSource>(s => s.OutputGroup = scene.Audio.Mixer.FindGroup("FX"));
        _ = effects;
        var crying = scene.CreateObject("Crying Loop", o.Transform).AddComponent<AudioSource>(s =>
        {
            s.Clip = sounds.Crying;
            s.Loop = true;
            s.Volume = 0f;
            s.PlayOnCreate = true;
            s.OutputGroup = scene.Audio.Mixer.FindGroup("FX");
        });
        return o.AddComponent<SoundManager>(m =>
        {
            m.takingMoneySound = sounds.Coin;
            m.unlockingSound = sounds.Unlock;
            m.fillingSound = sounds.Shovel;
            m.cryingLoopSound = crying;
            m.maxCryingVolume = content.Sound.MaxCryingVolume;
        });
    }

    private void ZoneMarker(Transform zone, Vector3 size)
    {
        SceneKit.Box(scene, "Marker", zone, new Vector3(0f, 0.015f, 0f), new Vector3(size.X, 0.02f, size.Z), pad);
        SceneKit.Box(scene, "Marker Centre", zone, new Vector3(0f, 0.025f, 0f), new Vector3(size.X - 0.25f, 0.02f, size.Z - 0.25f),
            new Material("Zone Centre", Color.FromHex("#5B8DEF").WithAlpha(0.55f)));
    }

    private void Path(Transform parent, Vector2 from, Vector2 to, float width)
    {
        var a = new Vector3(from.X, 0.01f, from.Y);
        var b = new Vector3(to.X, 0.01f, to.Y);
        var o = SceneKit.Object(scene, "Path", parent, (a + b) / 2f);
        o.Transform.Rotation = MathX.LookRotation(b - a);
        float length = Vector3.Distance(a, b) + width;
        var m = stone.Clone();
        m.MainTextureScale = new Vector2(width / 1.6f, length / 1.6f);
        SceneKit.Box(scene, "Stones", o.Transform, Vector3.Zero, new Vector3(width, 0.02f, length), m);
    }

    private const float ExitGapHalfWidth = 1.6f;

    private void Fences(Transform parent)
    {
        var min = Min;
        var max = Max;
        var exitGap = FuneralHomeContent.V3(content.Exit.Path[^1]);
        FenceLine(parent, new Vector2(min.X, min.Y), new Vector2(max.X, min.Y), null);
        FenceLine(parent, new Vector2(min.X, max.Y), new Vector2(max.X, max.Y), new Vector2(exitGap.X, exitGap.Z));
        FenceLine(parent, new Vector2(min.X, min.Y), new Vector2(min.X, max.Y), null);
        FenceLine(parent, new Vector2(max.X, min.Y), new Vector2(max.X, max.Y), null);

        // Guests vanish at the end of the exit path, inside the fence; the open gap must not let the worker walk off the grounds.
        var barrier = SceneKit.Object(scene, "Exit Gap Barrier", parent, new Vector3(exitGap.X, 0.55f, max.Y));
        barrier.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f * (ExitGapHalfWidth + 1f), 1.1f, 0.3f));
    }

    private void FenceLine(Transform parent, Vector2 from, Vector2 to, Vector2? gap)
    {
        var a = new Vector3(from.X, 0f, from.Y);
        var b = new Vector3(to.X, 0f, to.Y);
        float length = Vector3.Distance(a, b);
        var direction = Vector3.Normalize(b - a);
        int posts = (int)(length / 2f);
        for (int i = 0; i <= posts; i++)
        {
            var p = a + (direction * (i * length / posts));
            if (gap is { } g && Vector2.Distance(new Vector2(p.X, p.Z), g) < ExitGapHalfWidth)
            {
                continue;
            }
            SceneKit.Box(scene, "Post", parent, p + new Vector3(0f, 0.55f, 0f), new Vector3(0.16f, 1.1f, 0.16f), fenceWood, solid: true);
            if (i < posts)
            {
                var next = a + (direction * ((i + 1) * length / posts));
                if (gap is { } g2 && Vector2.Distance(new Vector2(next.X, next.Z), g2) < ExitGapHalfWidth)
                {
                    continue;
                }
                var rail = SceneKit.Object(scene, "Rail", parent, ((p + next) / 2f) + new Vector3(0f, 0.75f, 0f));
                rail.Transform.Rotation = MathX.LookRotation(direction);
                SceneKit.Box(scene, "Boards", rail.Transform, Vector3.Zero, new Vector3(0.08f, 0.14f, length / posts), fenceWood, solid: true);
                SceneKit.Box(scene, "Boards Low", rail.Transform, new Vector3(0f, -0.35f, 0f), new Vector3(0.08f, 0.14f, length / posts), fenceWood);
            }
        }
    }

    private void Trees(Transform parent)
    {
        var spots = new[]
        {
            new Vector2(-12f, 15f), new Vector2(-7f, 15.5f), new Vector2(8f, 15.3f), new Vector2(-12.5f, 9f), new Vector2(12.5f, -2f),
            new Vector2(-12.5f, -4f), new Vector2(12.6f, -12.5f), new Vector2(-1.5f, 15.5f),
        };
        foreach (var s in spots)
        {
            var tree = SceneKit.Object(scene, "Tree", parent, new Vector3(s.X, 0f, s.Y)).Transform;
            SceneKit.Shape(scene, "Trunk", tree, PrimitiveMeshes.Cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(0.35f, 1.4f, 0.35f), bark);
            SceneKit.Shape(scene, "Crown", tree, PrimitiveMeshes.Sphere, new Vector3(0f, 2.1f, 0f), new Vector3(2f, 1.8f, 2f), leaves);
            SceneKit.Shape(scene, "Crown Top", tree, PrimitiveMeshes.Sphere, new Vector3(0.2f, 2.9f, 0.1f), new Vector3(1.3f, 1.2f, 1.3f), leaves);
        }
    }
}
