/*
 * Fills a scene with a fixed show yard and points a cycling camera at it. Build lays the ground
 * first, then the desk, conveyor, walking figures and graves, and ends by handing five views to
 * Tour. Worker and Guest create animated characters, while Shovelling, Funeral, Open and Locked
 * put a finished grave into a state by setting the scale of its parts to zero or one. After Build
 * returns, movement comes from tweens, animation controllers and two small components: CameraTour,
 * which switches camera priorities, and Replay, which restarts particle bursts.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Cameras;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;

namespace FuneralHome.Desktop;

/// <summary>
/// Every prop of the funeral home in one yard, each in a telling state, seen by a camera tour: an overview first, then
/// the game's own camera over the desk, the conveyor and the graves, then the funeral view (4 s each).
/// </summary>
internal static class PropsDemo
{
    /// <summary>
    /// Added to a focus point, this puts the camera 14 units above it and 11 units behind it along
    /// negative z.
    /// </summary>
    private static readonly Vector3 GameCameraOffset = new(0f, 14f, -11f);

    public static ISceneEntry Entry { get; } = new ViewSceneEntry("props-demo", "Funeral Home Props", Build);

    public static void Build(Scene scene)
    {
        GroundProps.BuildLighting(scene, null);
        // The order matters further down: indices 0 to 2 are the front row at z 14, shown in three
        // different states, and 3 to 5 are the back row at z 21, shown locked.
        Vector3[] graveSpots = [new(-5f, 0f, 14f), new(0f, 0f, 14f), new(5f, 0f, 14f), new(-5f, 0f, 21f), new(0f, 0f, 21f), new(5f, 0f, 21f)];
        var holes = new List<LawnHole>();
        foreach (var g in graveSpots)
        {
            // The footprints come from the same spots that the graves are built on later, so a
            // moved grave takes its hole in the lawn with it. They are gathered first because the
            // ground layout needs them.
            holes.Add(GraveProps.Footprint(g));
        }
        // The exit is described in three places that have to agree: the first path runs along z
        // -1.2 from x -15, the fence gap sits at x -13 on that line, and the exit props below
        // repeat the gap's position.
        GroundProps.Build(scene, null, new GroundLayout
        {
            LawnCentre = new Vector2(0f, 8f),
            LawnSize = new Vector2(80f, 80f),
            Holes = holes,
            Paths =
            [
                [new(-15f, 0f, -1.2f), new(3f, 0f, -1.2f), new(3f, 0f, 10.5f)],
                [new(-7.5f, 0f, 10.5f), new(7.5f, 0f, 10.5f)],
                [new(-2.5f, 0f, 10.5f), new(-2.5f, 0f, 23f)],
                [new(2.5f, 0f, 10.5f), new(2.5f, 0f, 23f)],
            ],
            FenceMin = new Vector2(-13f, -6f),
            FenceMax = new Vector2(10f, 25f),
            ExitGap = new Vector3(-13f, 0f, -1.2f),
            ExitGapWidth = 3.2f,
            Trees = [new(-10f, 0f, 22f), new(8f, 0f, 23f), new(-11f, 0f, 8f), new(8.5f, 0f, -3.5f), new(-15.5f, 0f, 14f), new(12.5f, 0f, 6f), new(-16f, 0f, -5f), new(13f, 0f, 20f), new(-9f, 0f, -4f)],
            Bushes = [new(-8f, 0f, 10.5f), new(8.5f, 0f, 10.5f), new(-11.5f, 0f, 3f), new(-11.5f, 0f, -3f), new(7.5f, 0f, 2f), new(-1f, 0f, 24f)],
            Lamps = [new(-7.8f, 0f, 0.2f), new(1.6f, 0f, -2.5f), new(4.4f, 0f, 9f), new(-8.2f, 0f, 11.8f), new(8.2f, 0f, 11.8f)],
        });
        ExitProps.Build(scene, null, new Vector3(-13f, 0f, -1.2f), new Vector3(-1f, 0f, 0f));

        var coffin = CoffinProps.BuildTemplate(scene);
        var pile = MoneyProps.BuildPileTemplate(scene);

        // Reception: the desk faces the path; guests queue in front, each with another look and corpse.
        var desk = DeskProps.Build(scene, null, new Vector3(-4.5f, 0f, 1.6f), new Vector3(0f, 0f, 1f));
        for (int i = 0; i < 5; i++)
        {
            // Guests stand 1.25 apart along the queue, and those behind the first step 0.25
            // sideways in turn so the line looks natural. Guest 0 is exactly on the spot, guest 1
            // is 1.25 back and shifted by -0.25, guest 2 is 2.5 back and shifted by +0.25.
            var spot = desk.GuestSpot.Position + (desk.QueueDirection * (1.25f * i)) + new Vector3(i == 0 ? 0f : (i % 2 == 0 ? 0.25f : -0.25f), 0f, 0f);
            var guest = Guest(scene, spot, desk.GuestSpot.Rotation, look: i, corpseLook: i % 3, crying: false);
            guest.SetBool(CharacterGraphs.IsRunning, false);
        }
        var server = Worker(scene, desk.WorkerSpot.Position, Quaternion.Identity, out _);
        server.SetBool(CharacterGraphs.IsRunning, false);

        // Conveyor: an open coffin with a corpse at its end, a closed one riding in, the worker walking off with one.
        var conveyor = ConveyorProps.Build(scene, null, new Vector3(5.6f, 0f, 8.5f), new Vector3(5.6f, 0f, 3f));
        var ready = scene.Copy(coffin.Template, conveyor.End.Position, conveyor.End.Rotation, conveyor.Root);
        // Only this copy loses its lid; the template keeps its own, so the coffins copied from it
        // below stay closed.
        ready.Transform.Find("Lid")!.LocalScale = Vector3.Zero;
        var body = CorpseProps.Build(scene, ready.Transform.Find("CorpseInside")!, "CorpseInCoffin");
        FoldArms(body);
        Wear(body.AllSkins, 1);
        var riding = scene.Copy(coffin.Template, conveyor.Start.Position, conveyor.Start.Rotation, conveyor.Root);
        // The coffin travels 55 percent of the way in 2.5 seconds and then starts over, since no
        // yoyo is asked for. Stopping there keeps it clear of the open coffin standing at the end.
        riding.Transform.Move(Vector3.Lerp(conveyor.Start.Position, conveyor.End.Position, 0.55f), 2.5f).SetEase(Ease.Linear).SetLoops(-1);
        var carrier = Worker(scene, new Vector3(3.4f, 0f, 5.5f), MathX.Euler(0f, 20f, 0f), out var carrierProps);
        carrier.SetBool(CharacterGraphs.IsRunning, true);
        Rig(carrier, RigPose.OnShoulder);
        scene.Copy(coffin.Template, carrierProps.CoffinCarryPoint);
        // A corpse look of -1 means empty arms, so this guest gets neither a corpse nor the arm
        // rig.
        var follower = Guest(scene, new Vector3(2.6f, 0f, 3.9f), MathX.Euler(0f, 25f, 0f), look: 4, corpseLook: -1, crying: false);
        follower.SetBool(CharacterGraphs.IsRunning, true);

        // A worker on his way from the desk with a corpse overhead.
        var runner = Worker(scene, new Vector3(-0.6f, 0f, 3.2f), MathX.Euler(0f, 80f, 0f), out var runnerProps);
        runner.SetBool(CharacterGraphs.IsRunning, true);
        Rig(runner, RigPose.OnShoulder);
        Wear(CorpseProps.Build(scene, runnerProps.CorpseCarryPoint).AllSkins, 2);

        // Graves: shovelling, a funeral, open and waiting, and locked behind unlock pads.
        var graves = new GraveHandles[graveSpots.Length];
        for (int i = 0; i < graveSpots.Length; i++)
        {
            graves[i] = GraveProps.Build(scene, null, "Grave" + i, graveSpots[i]);
        }
        // The grave helpers need graves that are already built, because they only rescale existing
        // parts and add characters or labels at the graves' anchor points.
        Shovelling(scene, graves[0], coffin.Template, filled: 2);
        Funeral(scene, graves[1]);
        Open(graves[2]);
        var sparkles = EffectProps.Sparkles(scene, graves[2].Root, new Vector3(0f, 0.1f, 0f));
        sparkles.SceneObject.AddComponent<Replay>(r => r.every = 2.2f);
        for (int i = 3; i < graves.Length; i++)
        {
            // The price rises by 150 per grave: index 3 gives 300, index 4 gives 450 and index 5
            // gives 600.
            Locked(scene, graves[i], 150 * (i - 1));
        }
        // Money piles flying to the first locked pad.
        for (int i = 0; i < 3; i++)
        {
            // The three piles form a rising diagonal towards the pad: pile 0 is offset by (0.6,
            // 0.9, -1.2), pile 1 by (0, 1.25, -0.8) and pile 2 by (-0.6, 1.6, -0.4).
            var p = scene.Copy(pile.Template, graves[3].UnlockZone.Position + new Vector3(0.6f - (i * 0.6f), 0.9f + (i * 0.35f), -1.2f + (i * 0.4f)), MathX.Euler(0f, i * 30f, 0f));
            // The durations differ, 0.6, 0.7 and 0.8 seconds, so the piles bob out of step with
            // one another.
            p.Transform.MoveY(p.Transform.Position.Y + 0.3f, 0.6f + (i * 0.1f)).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        }

        Tour(scene, [
            (new Vector3(-1f, 0f, 9f), new Vector3(0f, 30f, -21f)),
            (new Vector3(-3.5f, 0f, 3.5f), GameCameraOffset),
            (new Vector3(4.5f, 0f, 4.5f), GameCameraOffset),
            (new Vector3(0f, 0f, 15f), GameCameraOffset),
            (graves[1].Root.Position, graves[1].FuneralView.LocalPosition),
        ]);
    }

    private static AnimationController Worker(Scene scene, Vector3 at, Quaternion rotation, out WorkerHandles props)
    {
        var root = scene.CreateObject("Worker");
        root.Transform.SetPositionAndRotation(at, rotation);
        props = CharacterProps.BuildWorker(scene, root.Transform);
        var controller = root.AddComponent<AnimationController>();
        CharacterGraphs.Worker(controller);
        return controller;
    }

    /// <summary>
    /// Builds a guest in one look, with an optional corpse in the arms. A negative corpseLook skips
    /// both the corpse and the InArms rig, which belong together; the rig is added after the
    /// controller because it attaches to it.
    /// </summary>
    private static AnimationController Guest(Scene scene, Vector3 at, Quaternion rotation, int look, int corpseLook, bool crying)
    {
        var root = scene.CreateObject("Guest");
        root.Transform.SetPositionAndRotation(at, rotation);
        var props = CharacterProps.BuildGuestLooks(scene, root.Transform);
        Wear(props.AllSkins, look);
        if (corpseLook >= 0)
        {
            Wear(CorpseProps.Build(scene, props.CorpseHoldPoint).AllSkins, corpseLook);
        }
        var controller = root.AddComponent<AnimationController>();
        CharacterGraphs.Guest(controller);
        if (corpseLook >= 0)
        {
            Rig(controller, RigPose.InArms);
        }
        if (crying)
        {
            // Here look is used as a plain index, without the wrap-around that Wear applies, so a
            // crying guest needs a look below the number of skins. The skin also needs at least
            // two material slots.
            var skin = props.AllSkins[look];
            var materials = skin.Materials;
            materials[0].MainTexture = props.CryTexture;
            materials[1].MainTexture = props.CryTexture;
            skin.Materials = materials;
            props.Tears.Play();
            controller.SetBool(CharacterGraphs.IsCrying, true);
        }
        return controller;
    }

    /// <summary>
    /// Shows a grave partly filled in: the first piles of dirt are gone and the same number of fill
    /// pieces lie in the hole. With filled at 2, piles 0 and 1 vanish and fill pieces 0 and 1
    /// appear. The value must not exceed the number of piles.
    /// </summary>
    private static void Shovelling(Scene scene, GraveHandles grave, SceneObject coffinTemplate, int filled)
    {
        // Has to come before the fill loop, since it hides the fill pieces that the loop then
        // brings back.
        Open(grave);
        scene.Copy(coffinTemplate, grave.CoffinPosition);
        for (int k = 0; k < filled; k++)
        {
            grave.DirtPilesHolder.GetChild(k).LocalScale = Vector3.Zero;
        }
        for (int k = 0; k < grave.FillHolder.ChildCount; k++)
        {
            grave.FillHolder.GetChild(k).LocalScale = k < filled ? Vector3.One : Vector3.Zero;
        }
        var worker = Worker(scene, grave.PlayerPosition.Position, grave.PlayerPosition.Rotation, out var props);
        props.Shovel.SetActive(true);
        worker.SetBool(CharacterGraphs.IsFillingGraveHole, true);
        props.ShovelDust.SceneObject.AddComponent<Replay>(r => r.every = 1.1f);
        Guest(scene, grave.GuestPosition.Position, grave.GuestPosition.Rotation, look: 3, corpseLook: -1, crying: false);
    }

    /// <summary>
    /// Shows the finished grave with both mourners in tears. Open runs first to clear the grass and
    /// the unlock pad; it also hides the fill, headstone and flowers, so these are scaled back to
    /// one afterwards.
    /// </summary>
    private static void Funeral(Scene scene, GraveHandles grave)
    {
        Open(grave);
        grave.DirtPilesHolder.LocalScale = Vector3.Zero;
        for (int k = 0; k < grave.FillHolder.ChildCount; k++)
        {
            grave.FillHolder.GetChild(k).LocalScale = Vector3.One;
        }
        grave.Flowers.LocalScale = Vector3.One;
        grave.HeadStone.LocalScale = Vector3.One;
        Guest(scene, grave.GuestPosition.Position, grave.GuestPosition.Rotation, look: 1, corpseLook: -1, crying: true);
        var worker = Worker(scene, grave.PlayerPosition.Position, grave.PlayerPosition.Rotation, out var props);
        worker.SetBool(CharacterGraphs.IsCrying, true);
        var materials = props.AllSkins[0].Materials;
        materials[0].MainTexture = props.CryTexture;
        materials[1].MainTexture = props.CryTexture;
        props.AllSkins[0].Materials = materials;
        props.Tears.Play();
    }

    /// <summary>
    /// Parts are hidden by zero scale, so they stay in the hierarchy and a caller can show them
    /// again by setting the scale to one. The dirt piles are left as they are, which suits a grave
    /// that was just dug.
    /// </summary>
    private static void Open(GraveHandles grave)
    {
        grave.GrassPlane.LocalScale = Vector3.Zero;
        grave.UnlockZone.LocalScale = Vector3.Zero;
        grave.HeadStone.LocalScale = Vector3.Zero;
        grave.Flowers.LocalScale = Vector3.Zero;
        for (int k = 0; k < grave.FillHolder.ChildCount; k++)
        {
            grave.FillHolder.GetChild(k).LocalScale = Vector3.Zero;
        }
    }

    /// <summary>
    /// Unlike Open, this leaves the grass and the unlock zone visible and hides the dirt piles, so
    /// the plot looks untouched apart from its pad and price.
    /// </summary>
    private static void Locked(Scene scene, GraveHandles grave, int price)
    {
        grave.DirtPilesHolder.LocalScale = Vector3.Zero;
        grave.HeadStone.LocalScale = Vector3.Zero;
        grave.Flowers.LocalScale = Vector3.Zero;
        for (int k = 0; k < grave.FillHolder.ChildCount; k++)
        {
            grave.FillHolder.GetChild(k).LocalScale = Vector3.Zero;
        }
        grave.PriceLabelAnchor.SceneObject.AddComponent<WorldLabel>(l =>
        {
            l.Content = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            l.Size = 0.5f;
        });
        _ = scene;
    }

    private static void FoldArms(CorpseHandles corpse)
    {
        corpse.LeftArm.LocalRotation = MathX.Euler(corpse.LeftArmInCoffinRot);
        corpse.RightArm.LocalRotation = MathX.Euler(corpse.RightArmInCoffinRot);
    }

    /// <summary>
    /// Turns on one look and turns off the others. The index wraps around: with three looks, index
    /// 4 shows look 1. An empty array is harmless because the remainder is only computed inside the
    /// loop.
    /// </summary>
    private static void Wear(SkinnedLook[] looks, int index)
    {
        for (int i = 0; i < looks.Length; i++)
        {
            looks[i].SceneObject.SetActive(i == index % looks.Length);
        }
    }

    private static void Rig(AnimationController controller, RigPose pose)
    {
        controller.SceneObject.AddComponent<RigConstraint>(r =>
        {
            r.pose = pose;
            r.weight = 1f;
        });
        // Called last, once the constraint is on the object with its pose and weight set, so that
        // the controller takes it in.
        controller.RefreshRigs();
    }

    private static void Tour(Scene scene, (Vector3 Focus, Vector3 Offset)[] views)
    {
        scene.CreateObject("MainCamera").AddComponent<Camera>(c => c.fieldOfView = 45f);
        var cameras = new VirtualCamera[views.Length];
        for (int i = 0; i < views.Length; i++)
        {
            var focus = scene.CreateObject("TourFocus" + i);
            focus.Transform.Position = views[i].Focus;
            // The callback reads the loop variable i, which is shared by all passes of the loop.
            // This relies on AddComponent running the callback before it returns; a deferred call
            // would see a later i.
            cameras[i] = scene.CreateObject("TourCamera" + i).AddComponent<VirtualCamera>(v =>
            {
                v.follow = focus.Transform;
                v.lookAt = focus.Transform;
                v.followOffset = views[i].Offset;
                v.fieldOfView = 45f;
                // The first camera starts with the top priority, so the overview is already chosen
                // before CameraTour has its first update.
                v.priority = i == 0 ? 10 : 0;
                v.blendInSeconds = 0.6f;
            });
        }
        scene.CreateObject("Tour").AddComponent<CameraTour>(t => t.cameras = cameras);
    }

    /// <summary>Gives each camera of the tour its turn.</summary>
    private sealed class CameraTour : Component
    {
        [Designer]
        public VirtualCamera[] cameras = [];

        [Designer]
        public float secondsEach = 4f;

        private int frames;

        // Counted in frames, so a screenshot after N frames shows the same view however fast the machine draws.
        protected override void OnFrameUpdate()
        {
            // At 60 frames per second and 4 seconds a view lasts 240 frames: frames 0 to 239 give
            // view 0, frame 240 gives view 1, and with five views frame 1200 returns to view 0.
            // The Math.Max keeps the remainder from dividing by zero when there are no cameras.
            int live = (int)(frames++ / (secondsEach * 60f)) % Math.Max(1, cameras.Length);
            for (int i = 0; i < cameras.Length; i++)
            {
                cameras[i].Priority = i == live ? 10 : 0;
            }
        }
    }

    /// <summary>Plays a particle burst again at a steady beat.</summary>
    private sealed class Replay : Component
    {
        [Designer]
        public float every = 1f;

        /// <summary>
        /// Seconds left until the next burst. It starts at zero, so the first burst comes on the
        /// first update rather than after a full interval.
        /// </summary>
        private float wait;

        protected override void OnFrameUpdate()
        {
            wait -= Scene.Clock.DeltaTime;
            // Without a particle system on the same object the wait is not reset, so a system
            // added later would play on the next update.
            if (wait <= 0f && GetComponent<ParticleSystem>() is { } particles)
            {
                // The wait is set afresh instead of added to, so a long frame leads to one burst
                // and not several to catch up.
                wait = every;
                particles.Stop();
                particles.Play();
            }
        }
    }
}
