/*
 * Turns the content values into the yard's scene objects and wires the game components to them.
 * The desk, conveyor and grave methods follow one path: a props helper makes the visible model,
 * then colliders, triggers and components are added at the anchors it returns. The methods share
 * only the scene and the content and pass the rest through arguments and return values. Order
 * matters between calls: a grave needs a HudBuilder whose Build has run, and the cameras need the
 * worker already in its starting place.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Cameras;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

/// <summary>The grounds: lawn, paths, fences, desk, conveyor, exit path, grave sites and the camera rig, dressed with the props.</summary>
internal sealed class GroundsBuilder(Scene scene, FuneralHomeContent content)
{
    /// <summary>
    /// Plan coordinates: X is world X and the vector's Y is world Z, so Min.Y is the south edge and
    /// Max.Y the north edge.
    /// </summary>
    public Vector2 Min => content.Ground.Min.ToVector2();

    public Vector2 Max => content.Ground.Max.ToVector2();

    public void BuildLightAndGround(Transform parent)
    {
        var ground = content.Ground;
        var lighting = scene.CreateObject("Lighting", parent).Transform;
        GroundProps.BuildLighting(scene, lighting);
        var exitEnd = content.Exit.Path[^1].ToVector3();
        // The lawn runs 20 units past the fence on every side: a yard from (-10, -8) to (10, 12)
        // gives centre (0, 2) and size 60 by 60. Each grave contributes one hole, and the fence
        // gap takes the last exit point's X but the north fence's Z.
        GroundProps.Build(scene, parent, new GroundLayout
        {
            LawnCentre = (Min + Max) / 2f,
            LawnSize = (Max - Min) + new Vector2(40f, 40f),
            Holes = [.. content.Graves.Select(g => GraveProps.Footprint(g.Position.ToVector3()))],
            Paths = [.. ground.Paths.Select(path => (IReadOnlyList<Vector3>)[.. path.Select(Flat)])],
            FenceMin = Min,
            FenceMax = Max,
            ExitGap = exitEnd with { Z = Max.Y },
            Trees = [.. ground.Trees.Select(Flat)],
            Bushes = [.. ground.Bushes.Select(Flat)],
            Lamps = [.. ground.Lamps.Select(Flat)],
        });
        Walls(parent);
    }

    public (ReceptionDesk Desk, GuestsSpawner Spawner) BuildDesk(Transform parent, Guest guestTemplate)
    {
        var d = content.Desk;
        var root = scene.CreateObject("Reception", parent).Transform;
        // The queue length handed to the model is spacing times slots, so 1.5 units and 4 slots
        // give 6. The desk component below gets the same two numbers, which keeps the drawn line
        // and the waiting places in step.
        var handles = DeskProps.Build(scene, root, d.Position.ToVector3(), d.Facing.ToVector3(),
            queueLength: d.DistanceBetweenSlots * d.MaxSlotsCount);
        // The counter blocks the worker and the navigation mesh.
        var counter = SceneKit.Local(scene, "Counter Block", handles.Root, new Vector3(0f, 0.52f, 0f));
        counter.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.7f, 1.05f, 0.8f));
        // The rope rails keep the worker away from the head of the line; guests walk in between them.
        var (railFrom, railTo) = DeskProps.RailSpan();
        foreach (float side in (ReadOnlySpan<float>)[-DeskProps.RailOffset, DeskProps.RailOffset])
        {
            var rail = SceneKit.Local(scene, "Queue Rail", handles.Root, new Vector3(side, 0.5f, (railFrom + railTo) / 2f));
            rail.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.12f, 1f, railTo - railFrom));
        }

        var slot = SceneKit.Object(scene, "First Waiting Slot", root, handles.GuestSpot.Position);
        // Rotate first: the next call converts the worker's world position into the slot's local
        // space, and a later turn would swing the trigger away from the serving spot.
        slot.Transform.Rotation = MathX.LookRotation(handles.QueueDirection);
        SceneKit.AddWorkerTrigger(slot, slot.Transform.InverseTransformPoint(handles.WorkerSpot.Position), d.ZoneSize.ToVector3());
        var desk = scene.CreateObject("Reception Desk", root).AddComponent<ReceptionDesk>(r =>
        {
            r.firstWaitingSlot = slot.Transform;
            r.distanceBetweenSlots = d.DistanceBetweenSlots;
            r.maxSlotsCount = d.MaxSlotsCount;
            r.circleUIPoint = handles.ProgressAnchor;
            r.takingGuestDelay = d.TakingGuestDelay;
        });
        // Comes after both the desk and the trigger: the mark refers to the finished desk, and the
        // slot's box collider is expected to exist by now.
        ZoneMarkProps.Build<DeskZoneMark>(scene, root, "Desk Mark", slot.GetComponent<BoxCollider>()!, "SERVE", m => m.desk = desk);
        var spawnerObject = SceneKit.Object(scene, "Guests Spawner", root, content.Spawner.Position.ToVector3());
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
        var start = c.Start.ToVector3();
        var end = c.End.ToVector3();
        var root = scene.CreateObject("Conveyor", parent);
        var handles = ConveyorProps.Build(scene, root.Transform, start, end);
        // Height is dropped before measuring, so a sloping belt counts only by its footprint: (0,
        // 1, 0) to (3, 0.5, 4) gives 5.
        float length = Vector3.Distance(start with { Y = 0f }, end with { Y = 0f });
        // The block overshoots the belt at both ends. For a length of 5 its centre is 2.3 and its
        // size 7.2, so it covers -1.3 to 5.9 along the model's local Z.
        var block = SceneKit.Local(scene, "Conveyor Block", handles.Root, new Vector3(0f, 0.4f, length / 2f - 0.2f));
        block.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.5f, 0.8f, length + 2.2f));

        // New coffins ride in lying across the belt's direction of travel.
        handles.Start.Rotation = MathX.LookRotation(end - start) * MathX.Euler(0f, 90f, 0f);
        var zoneSize = c.ZoneSize.ToVector3();
        var zone = SceneKit.WorkerZone(scene, "Conveyor Zone", root.Transform, handles.DropZone.Position, zoneSize);
        var producer = root.AddComponent<CoffinProducer>(p =>
        {
            p.trigger = zone;
            p.coffinPrefab = coffinTemplate;
            p.conveyorStart = handles.Start;
            p.conveyorEnd = handles.End;
        });
        ZoneMarkProps.Build<DropZoneMark>(scene, root.Transform, "Drop Mark", zone.GetComponent<BoxCollider>()!, "DROP BODY", m => m.producer = producer);
        return producer;
    }

    public Exit BuildExit(Transform parent)
    {
        var root = scene.CreateObject("Exit", parent);
        var points = new List<Transform>();
        for (int i = 0; i < content.Exit.Path.Count; i++)
        {
            points.Add(SceneKit.Object(scene, $"Exit Point {i + 1}", root.Transform, content.Exit.Path[i].ToVector3()).Transform);
        }
        // Throws when the path has no points. The gate takes X and height from the last point but
        // stands on the north fence line, matching the gap left by BuildLightAndGround.
        var last = points[^1].Position;
        ExitProps.Build(scene, root.Transform, last with { Z = Max.Y }, Vector3.UnitZ);
        return root.AddComponent<Exit>(e => e.pathPoints = [.. points]);
    }

    /// <summary>One grave site with its unlock zone; the grave reads its saved state when the scene starts.</summary>
    public Grave BuildGrave(Transform parent, GraveContent site, HudBuilder hud)
    {
        var g = content.GraveDefaults;
        var at = site.Position.ToVector3();
        var padSize = content.Unlock.ZoneSize.ToVector3();
        // Keep X and Z equal in the content: the visible pad is sized from X alone, while the
        // unlock trigger below takes the whole vector.
        var handles = GraveProps.Build(scene, parent, site.Name, at, padSize: padSize.X);
        var t = handles.Root;

        var trigger = SceneKit.WorkerZone(scene, "Filling Trigger", t, at, g.ZoneSize.ToVector3());
        var zone = handles.UnlockZone.SceneObject;
        // Has to run before the unlocker and the pad mark are made, because both fetch their
        // trigger or collider from this same object.
        SceneKit.AddWorkerTrigger(zone, Vector3.Zero, padSize);
        var price = handles.PriceLabelAnchor.SceneObject.AddComponent<WorldLabel>(l =>
        {
            l.Color = HudBuilder.Gold;
            l.Size = 0.6f;
            l.Bold = true;
            l.OutlineColor = new Color(0.25f, 0.15f, 0.05f, 0.9f);
        });
        var unlocker = zone.AddComponent<Unlocker>(u =>
        {
            u.priceText = price;
            u.trigger = zone.GetComponent<TriggerEvent>();
            u.moneyTakingDelay = content.Unlock.MoneyTakingDelay;
        });

        // With lookAt set and no follow target, the camera keeps the viewpoint given by the model
        // and only turns to the grave. Priority 0 matches the follow and tutorial cameras, so none
        // of them starts out ahead.
        var focusCam = handles.FuneralView.SceneObject.AddComponent<VirtualCamera>(v =>
        {
            v.lookAt = t;
            v.fieldOfView = content.Camera.FieldOfView;
            v.priority = 0;
        });
        // The ring hangs under the HUD's WorldRoot, not under the grave, so hud.Build must have
        // run before any grave is built.
        var resetRing = hud.ResetRing(t);

        // Gathers what was made above with the model's anchors. The timings and headstone height
        // come from the defaults shared by all graves; of the values set here, only the price
        // belongs to the site.
        var grave = t.SceneObject.AddComponent<Grave>(x =>
        {
            x.price = site.Price;
            x.unlocker = unlocker;
            x.grassPlane = handles.GrassPlane.SceneObject;
            x.playerFillingTrigger = trigger;
            x.coffinPosition = handles.CoffinPosition;
            x.playerPosition = handles.PlayerPosition;
            x.guestPosition = handles.GuestPosition;
            x.shovelingTimes = g.ShovelingTimes;
            x.dirtPilesHolder = handles.DirtPilesHolder;
            x.fillHolder = handles.FillHolder;
            x.headStone = handles.HeadStone;
            x.headStoneMaxHeight = g.HeadStoneMaxHeight;
            x.flowers = handles.Flowers;
            x.focusCam = focusCam;
            x.resettingFill = resetRing;
            x.resettingTime = g.ResettingTime;
        });
        ZoneMarkProps.Build<GraveZoneMark>(scene, t, "Grave Mark", trigger.GetComponent<BoxCollider>()!, "BURY", m => m.grave = grave, withFloor: false);
        var sparkles = EffectProps.Sparkles(scene, t, Vector3.Zero);
        // Seen from the follow camera's height: a bigger, fuller burst than the close-up sparkle.
        sparkles.burstCount = 70;
        sparkles.startSize = 0.75f;
        sparkles.endSize = 0.25f;
        sparkles.startSpeed = 5.5f;
        sparkles.lifetime = 1.4f;
        t.SceneObject.AddComponent<UnlockCelebration>(c =>
        {
            c.unlocker = unlocker;
            c.sparkles = sparkles;
        });
        ZoneMarkProps.Build<PadZoneMark>(scene, t, "Pad Mark", zone.GetComponent<BoxCollider>()!, "", m => m.unlocker = unlocker, withFloor: false);
        return grave;
    }

    public VirtualCamera BuildCameras(Transform parent, Transform worker)
    {
        var cam = content.Camera;
        var main = scene.CreateObject("Main Camera", parent);
        main.Transform.Position = worker.Position + cam.FollowOffset.ToVector3();
        main.Transform.LookAt(worker.Position);
        main.AddComponent<Camera>(c => c.fieldOfView = cam.FieldOfView);
        scene.Cameras.DefaultBlendSeconds = cam.BlendSeconds;
        var follow = scene.CreateObject("Follow Camera", parent);
        // The view follows this point instead of the worker. YardFraming, added to the point
        // below, receives the worker, the view and the yard's bounds, so framing can be adjusted
        // without touching the worker.
        var target = SceneKit.Object(scene, "Camera Point", parent, worker.Position);
        var view = follow.AddComponent<VirtualCamera>(v =>
        {
            v.follow = target.Transform;
            v.lookAt = target.Transform;
            v.followOffset = cam.FollowOffset.ToVector3();
            v.damping = cam.Damping;
            v.fieldOfView = cam.FieldOfView;
            v.priority = 0;
        });
        target.AddComponent<YardFraming>(f =>
        {
            f.worker = worker;
            f.view = view;
            f.yardMin = Min;
            f.yardMax = Max;
        });
        // Placed a second time, now from the camera point, so the first picture matches the follow
        // view even if the point no longer lies exactly on the worker.
        main.Transform.Position = target.Transform.Position + cam.FollowOffset.ToVector3();
        main.Transform.LookAt(target.Transform.Position);
        return view;
    }

    /// <summary>
    /// The camera's place is worked out once, from where the target stands at this moment. With no
    /// follow set, a target that moves later is tracked by turning only.
    /// </summary>
    public VirtualCamera BuildFocusCamera(Transform parent, Transform target)
    {
        var focus = SceneKit.Object(scene, "Tutorial Focus Camera", parent, target.Position + content.Camera.TutorialFocusOffset.ToVector3());
        return focus.AddComponent<VirtualCamera>(v =>
        {
            v.lookAt = target;
            v.fieldOfView = content.Camera.FieldOfView;
            v.priority = 0;
        });
    }

    public PolylineRenderer BuildTutorialPath(Transform parent) => SceneKit.ArrowPath(scene, "Tutorial Path", parent, "Tutorial Arrows", 0.9f);

    public SoundManager BuildSound(Transform parent, GameSounds sounds)
    {
        var o = scene.CreateObject("Sound", parent);
        var effects = o.AddComponent<AudioSource>(s => s.OutputGroup = scene.Audio.Mixer.FindGroup("FX"));
        _ = effects;
        // Loops from creation at volume 0, so raising the volume is enough to make the crying
        // heard and no separate start is needed.
        var crying = scene.CreateObject("Crying Loop", o.Transform).AddComponent<AudioSource>(s =>
        {
            s.Clip = sounds.Crying;
            s.Loop = true;
            s.Volume = 0f;
            s.PlayOnCreate = true;
            s.OutputGroup = scene.Audio.Mixer.FindGroup("FX");
        });
        // The background track, on the music group: the pause menu's music switch and volume drive it.
        scene.CreateObject("Music", o.Transform).AddComponent<AudioSource>(s =>
        {
            s.Clip = sounds.Music;
            s.Loop = true;
            s.Volume = content.Sound.MusicVolume;
            s.PlayOnCreate = true;
            s.OutputGroup = scene.Audio.Mixer.FindGroup("BGM");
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


    /// <summary>Invisible walls along the fence keep the worker in the yard; they stand just outside it.</summary>
    private void Walls(Transform parent)
    {
        var root = scene.CreateObject("Yard Walls", parent).Transform;
        var size = Max - Min;
        var centre = (Min + Max) / 2f;
        const float thick = 0.4f;
        // Positions are given at ground level; lifting the collider's centre by half its height
        // makes a wall of height 2 stand from 0 to 2.
        void Wall(string name, Vector3 at, Vector3 extent)
        {
            SceneKit.Object(scene, name, root, at).AddComponent<BoxCollider>(c =>
            {
                c.Size = extent;
                c.Center = new Vector3(0f, extent.Y / 2f, 0f);
            });
        }
        // Centred 0.3 outside the fence and 0.4 thick, each wall begins 0.1 beyond the yard. The
        // extra 2 in length carries it 1 unit past both corners, so neighbouring walls overlap and
        // leave no gap.
        Wall("South Wall", new Vector3(centre.X, 0f, Min.Y - 0.3f), new Vector3(size.X + 2f, 2f, thick));
        Wall("North Wall", new Vector3(centre.X, 0f, Max.Y + 0.3f), new Vector3(size.X + 2f, 2f, thick));
        Wall("West Wall", new Vector3(Min.X - 0.3f, 0f, centre.Y), new Vector3(thick, 2f, size.Y + 2f));
        Wall("East Wall", new Vector3(Max.X + 0.3f, 0f, centre.Y), new Vector3(thick, 2f, size.Y + 2f));
    }

    /// <summary>
    /// Expects at least two numbers, X then Z, and puts the point on the ground: [3, -5] becomes
    /// (3, 0, -5). A shorter array throws.
    /// </summary>
    private static Vector3 Flat(float[] xz) => new(xz[0], 0f, xz[1]);
}
