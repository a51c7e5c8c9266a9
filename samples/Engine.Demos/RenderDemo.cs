/*
 * Fills a scene with a small garden built from primitive meshes, generated textures, polylines,
 * particles and two animated characters. Build runs once and places everything through the helpers
 * Prop, Tree, Flowers and Character. After that, motion comes from looping tweens on the floating
 * coin, the two small components at the end of the class, and the engine's own particles and
 * animation. Heights of flat things on the ground are layered by a few thousandths, so keep their
 * order when moving them.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Cameras;
using Engine.Rendering;
using Engine.Tweens;

namespace Engine.Demos;

/// <summary>A small garden that shows every kind of thing the renderer draws: lawn, paths, lit props, characters, particles, polylines.</summary>
internal static class RenderDemo
{
    /// <summary>
    /// Names the parameter both when the locomotion graph is built and when the runner's value is
    /// set, so the two must stay the same string.
    /// </summary>
    private const string Speed = "speed";

    private static readonly CharacterColors RunnerColors = new(
        Color.FromHex("#F2C6A0"), Color.FromHex("#E0533D"), Color.FromHex("#2F3D5C"), Color.FromHex("#3A2A1E"));

    private static readonly CharacterColors GardenerColors = new(
        Color.FromHex("#C98F66"), Color.FromHex("#5E9E4A"), Color.FromHex("#6B5236"), Color.FromHex("#D9D2C5"));

    public static void Build(Scene scene)
    {
        scene.CreateObject("Settings").AddComponent<RenderSettings>();
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(52f, -38f, 0f);
        sun.AddComponent<DirectionalLight>();

        var grass = new Material("Lawn", Color.White, TextureFactory.Grass()) { MainTextureScale = new Vector2(9f, 9f) };
        // Seven repeats along a path 14 long and one across its 1.8 width make each repeat about 2
        // by 1.8, so the stones are hardly stretched.
        var stone = new Material("Stone", Color.White, TextureFactory.Stone()) { MainTextureScale = new Vector2(1f, 7f) };
        var wood = new Material("Wood", Color.White, TextureFactory.Wood());
        var darkWood = new Material("DarkWood", Color.White, TextureFactory.Wood(tint: Color.FromHex("#5C3A24")));
        var soil = new Material("Soil", Color.White, TextureFactory.Mottled("Soil", Color.FromHex("#4A3524"), Color.FromHex("#7A5A3C")))
        {
            MainTextureScale = new Vector2(2f, 2f),
        };
        var granite = new Material("Granite", Color.FromHex("#9AA3AD"));
        var hedge = new Material("Hedge", Color.FromHex("#4E9A3C"));
        var leaves = new Material("Leaves", Color.FromHex("#5DB04A"));
        var leavesDark = new Material("LeavesDark", Color.FromHex("#3F8E3A"));
        var gold = new Material("Gold", Color.FromHex("#FFC83D"));

        Prop(scene, "Lawn", PrimitiveMeshes.CreatePlane(30f, 30f), grass, Vector3.Zero, Vector3.One);
        // The box is 0.04 thick and centred at 0.01, so its top is at 0.03, just above the lawn at
        // 0.
        Prop(scene, "Path", PrimitiveShape.Box, stone, new Vector3(0f, 0.01f, 1f), new Vector3(1.8f, 0.04f, 14f));
        // It has the path's texture but needs its own scale for a 2.2 by 1.4 slab, hence a second
        // material.
        var crossingStone = new Material("CrossingStone", Color.White, stone.MainTexture) { MainTextureScale = new Vector2(2f, 1f) };
        // The slab starts at x 0.8 and the path ends at 0.9, so they overlap. Its centre is 0.002
        // higher than the path's, which keeps the two top faces from flickering against each
        // other.
        Prop(scene, "Crossing", PrimitiveShape.Box, crossingStone, new Vector3(1.9f, 0.012f, 3.6f), new Vector3(2.2f, 0.04f, 1.4f));

        // Hedges and trees frame the view.
        for (int i = 0; i < 7; i++)
        {
            // Each box is 1.9 long and they stand 2.1 apart, so seven of them run from z -3 to 9.6
            // with gaps of 0.2.
            Prop(scene, "Hedge", PrimitiveShape.Box, hedge, new Vector3(-5.2f, 0.45f, -3f + (i * 2.1f)), new Vector3(0.9f, 0.9f, 1.9f));
        }
        Tree(scene, new Vector3(-3.8f, 0f, 8.5f), wood, leaves, leavesDark, 1.2f);
        Tree(scene, new Vector3(4.6f, 0f, 9.2f), wood, leavesDark, leaves, 1.4f);
        Tree(scene, new Vector3(5.2f, 0f, -1.5f), wood, leaves, leavesDark, 1f);

        // A corner of the garden: a pond, a soil bed with flowers, a stone sign, a wooden crate.
        var bedAt = new Vector3(2.1f, 0f, 6f);
        Prop(scene, "Pond", PrimitiveShape.Box, new Material("Water", Color.FromHex("#3C8DD8")), bedAt + new Vector3(0f, 0.005f, 0f), new Vector3(1.3f, 0.02f, 2.2f));
        // Centred on the ground, so only the upper half of the squashed sphere shows, as a mound.
        Prop(scene, "Bed", PrimitiveShape.Sphere, soil, bedAt + new Vector3(1.2f, 0f, 0.2f), new Vector3(0.9f, 0.55f, 1.6f));
        Prop(scene, "Sign", PrimitiveShape.Box, granite, bedAt + new Vector3(0f, 0.55f, 1.35f), new Vector3(1.1f, 1.1f, 0.22f));
        // Turned by 90 degrees, the cylinder's axis lies along z and its 0.22 height matches the
        // sign's thickness. Its centre is at 1.1, the sign's top edge, and its diameter equals the
        // sign's width, so the upper half forms a rounded top.
        Prop(scene, "SignTop", PrimitiveShape.Cylinder, granite, bedAt + new Vector3(0f, 1.1f, 1.35f), new Vector3(1.1f, 0.22f, 1.1f))
            .Transform.Rotation = MathX.Euler(90f, 0f, 0f);
        Prop(scene, "SignBase", PrimitiveShape.Box, new Material("Plinth", Color.FromHex("#7E8791")), bedAt + new Vector3(0f, 0.08f, 1.35f), new Vector3(1.4f, 0.16f, 0.5f));
        Flowers(scene, bedAt + new Vector3(-0.45f, 0f, 1.05f));
        Flowers(scene, bedAt + new Vector3(0.45f, 0f, 1.05f));
        var crate = Prop(scene, "Crate", PrimitiveShape.Box, darkWood, new Vector3(-1.9f, 0.3f, 6.2f), new Vector3(0.8f, 0.5f, 2f));
        crate.castBlobShadow = true;
        // The crate ends at 0.3 + 0.25 = 0.55, which is where the 0.1 thick lid centred at 0.6
        // begins. The lid sticks out by 0.03 on each side.
        Prop(scene, "CrateLid", PrimitiveShape.Box, wood, new Vector3(-1.9f, 0.6f, 6.2f), new Vector3(0.86f, 0.1f, 2.06f));

        // A stack of gold coins bobbing on a pad, with a looping outline.
        var pad = scene.CreateObject("UnlockPad");
        pad.Transform.Position = new Vector3(-1.9f, 0.02f, 2.6f);
        var outline = pad.AddComponent<PolylineRenderer>(p =>
        {
            p.width = 0.12f;
            p.loop = true;
            p.color = Color.FromHex("#FFFFFFDD");
        });
        // The count is set before the points so that each index below has a slot.
        outline.PositionCount = 24;
        for (int i = 0; i < 24; i++)
        {
            // The angle steps by 15 degrees and stops at 345. The loop flag closes the ring, so
            // the first point is not repeated.
            float a = i / 24f * MathF.Tau;
            outline.SetPosition(i, new Vector3(MathF.Cos(a) * 0.9f, 0f, MathF.Sin(a) * 0.9f));
        }
        for (int i = 0; i < 5; i++)
        {
            var coin = Prop(scene, "Coin", PrimitiveShape.Cylinder, gold, pad.Transform.Position + new Vector3(0.04f * i, 0.05f + (i * 0.07f), 0f),
                new Vector3(0.5f, 0.03f, 0.5f));
            // Only the lowest coin casts a blob shadow, so the stack gets one shadow and not five
            // on top of each other.
            coin.castBlobShadow = i == 0;
        }
        var topCoin = Prop(scene, "FloatingCoin", PrimitiveShape.Cylinder, gold, pad.Transform.Position + new Vector3(0f, 0.9f, 0f), new Vector3(0.5f, 0.03f, 0.5f));
        topCoin.Transform.Rotation = MathX.Euler(90f, 0f, 0f);
        // Bobs without end between its start height of 0.92 and 1.2, and turns back at each end.
        topCoin.Transform.MoveY(1.2f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        // Each round starts over from the first pose, which goes unnoticed because a disc looks
        // nearly the same after half a turn. At exactly 180 degrees there would be no single
        // shortest way round; 179 settles the direction.
        topCoin.Transform.Rotate(MathX.Euler(90f, 179f, 0f), 1.6f).SetEase(Ease.Linear).SetLoops(-1);

        // The scrolling arrow path from the runner's loop to the pond.
        var arrowMaterial = new Material("Arrows", Color.FromHex("#FFE27A"), TextureFactory.Chevrons()) { Unlit = true };
        var arrows = scene.CreateObject("ArrowPath").AddComponent<PolylineRenderer>(p =>
        {
            p.useWorldSpace = true;
            p.width = 0.55f;
            p.material = arrowMaterial;
        });
        // World points at height 0.04, just above the path's top at 0.03 and the crossing's at
        // 0.032. The last point stops short of the pond, whose near edge is at z 4.9.
        arrows.SetPositions([new Vector3(0f, 0.04f, -0.5f), new Vector3(0f, 0.04f, 3.3f), new Vector3(1.2f, 0.04f, 3.6f), new Vector3(1.9f, 0.04f, 4.6f)]);
        arrows.SceneObject.AddComponent<TextureScroller>();

        // One character runs laps; another stands by the pond, where a fountain sprays.
        var runner = Character(scene, "Runner", RunnerColors, new Vector3(1.2f, 0f, 0.5f));
        runner.SetFloat(Speed, 1f);
        runner.SceneObject.AddComponent<RunInCircle>(r => r.centre = new Vector3(0.2f, 0f, 0.9f));
        var gardener = Character(scene, "Gardener", GardenerColors, bedAt + new Vector3(-1.2f, 0f, -0.9f));
        gardener.Transform.Rotation = MathX.Euler(0f, 195f, 0f);
        var fountain = scene.CreateObject("Fountain");
        fountain.Transform.Position = bedAt + new Vector3(0f, 0.05f, -0.3f);
        // Tips the emitter so that its forward direction points up.
        fountain.Transform.Rotation = MathX.Euler(-90f, 0f, 0f);
        fountain.AddComponent<ParticleSystem>(p =>
        {
            p.playOnCreate = true;
            // At 30 a second and a lifetime of 1.1 seconds, about 33 drops are in the air at once.
            p.emissionRate = 30f;
            p.lifetime = 1.1f;
            p.startSpeed = 3.2f;
            p.startSize = 0.16f;
            p.endSize = 0.08f;
            p.gravity = 1f;
            p.spreadAngle = 14f;
            p.startColor = Color.FromHex("#D8F0FF");
            p.endColor = Color.FromHex("#4FA8F0").WithAlpha(0f);
            p.texture = TextureFactory.SoftDot();
            // A fixed seed lets the spray come out the same on each run.
            p.seed = 3;
        });

        // Camera: a follow rig framing the scene from high behind.
        var focus = scene.CreateObject("Focus");
        focus.Transform.Position = new Vector3(0.3f, 0f, 3.3f);
        var cameraObject = scene.CreateObject("MainCamera");
        cameraObject.AddComponent<Camera>(c => c.fieldOfView = 46f);
        var rig = scene.CreateObject("FollowCamera");
        rig.Transform.Rotation = MathX.Euler(48f, 0f, 0f);
        rig.AddComponent<VirtualCamera>(v =>
        {
            v.follow = focus.Transform;
            // The offset looks down at about 47 degrees (8.2 up against 7.6 back), close to the
            // rig's pitch of 48, so the focus stays near the middle of the picture. Change the
            // offset and the pitch together.
            v.followOffset = new Vector3(0f, 8.2f, -7.6f);
            v.fieldOfView = 46f;
        });
    }

    private static MeshRenderer Prop(Scene scene, string name, PrimitiveShape shape, Material material, Vector3 position, Vector3 scale) =>
        Prop(scene, name, PrimitiveMeshes.Get(shape), material, position, scale);

    /// <summary>
    /// Returns the renderer so that callers can go on to set a rotation, a shadow or a tween on the
    /// new object.
    /// </summary>
    private static MeshRenderer Prop(Scene scene, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.materials = [material];
        });
    }

    /// <summary>
    /// Offsets and sizes are both multiplied by size, so a tree keeps its proportions and its foot
    /// stays on the ground. At size 1 the trunk reaches 1.2 while the crown starts at 0.95, which
    /// hides the joint.
    /// </summary>
    private static void Tree(Scene scene, Vector3 at, Material trunk, Material crown, Material crownTop, float size)
    {
        Prop(scene, "Trunk", PrimitiveShape.Cylinder, trunk, at + new Vector3(0f, 0.6f * size, 0f), new Vector3(0.28f, 1.2f, 0.28f) * size);
        var c = Prop(scene, "Crown", PrimitiveShape.Sphere, crown, at + new Vector3(0f, 1.7f * size, 0f), new Vector3(1.7f, 1.5f, 1.7f) * size);
        c.castBlobShadow = true;
        c.blobShadowSize = 2.2f * size;
        Prop(scene, "CrownTop", PrimitiveShape.Sphere, crownTop, at + new Vector3(0.2f, 2.4f * size, -0.1f), new Vector3(1.1f) * size);
    }

    private static void Flowers(Scene scene, Vector3 at)
    {
        var stem = new Material("Stem", Color.FromHex("#3E8E3A"));
        Color[] petals = [Color.FromHex("#F25C7A"), Color.FromHex("#FFD447"), Color.FromHex("#FFFFFF"), Color.FromHex("#B77CF2")];
        for (int i = 0; i < 4; i++)
        {
            // Remainder and whole-number division turn the index into a two by two grid around the
            // spot: 0 gives (-0.11, -0.1) and 3 gives (0.11, 0.1). The loop count must match the
            // number of petal colours.
            var p = at + new Vector3(((i % 2) - 0.5f) * 0.22f, 0f, ((i / 2) - 0.5f) * 0.2f);
            Prop(scene, "Stem", PrimitiveShape.Cylinder, stem, p + new Vector3(0f, 0.16f, 0f), new Vector3(0.04f, 0.32f, 0.04f));
            Prop(scene, "Bloom", PrimitiveShape.Sphere, new Material("Petals", petals[i]), p + new Vector3(0f, 0.34f, 0f), new Vector3(0.15f));
        }
    }

    private static AnimationController Character(Scene scene, string name, CharacterColors colors, Vector3 at)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        // The body is built before the controller that animates it is added.
        SkinnedLook.Build(scene, o.Transform, colors);
        return o.AddComponent<AnimationController>(c => LocomotionGraph.Build(c, Speed));
    }

    /// <summary>Scrolls a polyline's texture along it.</summary>
    private sealed class TextureScroller : Component
    {
        [Designer]
        public float speed = 1.2f;

        protected override void OnFrameUpdate()
        {
            // Moves the texture by elapsed time, so the pace does not depend on the frame rate: at
            // speed 1.2 a sixtieth of a second shifts it by -0.02. It does nothing when the object
            // has no polyline or no material. The material itself is changed, so another object
            // sharing it would scroll too.
            GetComponent<PolylineRenderer>()?.Material?.ScrollMainTexture(new Vector2(-(Scene.Clock.DeltaTime * speed), 0f));
        }
    }

    /// <summary>Runs laps around a point, facing the way it goes.</summary>
    private sealed class RunInCircle : Component
    {
        [Designer]
        public Vector3 centre;

        [Designer]
        public float radius = 1.6f;

        [Designer]
        public float speed = 3.2f;

        private float angle = 0.3f;

        protected override void OnFrameUpdate()
        {
            // Distance over radius gives the angle in radians. With the defaults that is 3.2 / 1.6
            // = 2 a second, or a lap in about 3.1 seconds. The radius must not be zero, because it
            // is the divisor.
            angle += Scene.Clock.DeltaTime * speed / radius;
            var position = centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            // This is the direction in which the position changes as the angle grows, already of
            // length 1, so the character faces along the circle.
            var heading = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));
            Transform.SetPositionAndRotation(position, MathX.LookRotation(heading));
        }
    }
}
