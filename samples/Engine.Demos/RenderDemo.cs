using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Cameras;
using Engine.Rendering;
using Engine.Tweens;

namespace Engine.Demos;

/// <summary>A small scene that shows every kind of thing the renderer draws: lawn, paths, lit props, characters, particles, polylines.</summary>
internal static class RenderDemo
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("Settings").AddComponent<RenderSettings>();
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = MathX.Euler(52f, -38f, 0f);
        sun.AddComponent<DirectionalLight>();

        var grass = new Material("Lawn", Color.White, TextureFactory.Grass()) { MainTextureScale = new Vector2(9f, 9f) };
        var stone = new Material("Stone", Color.White, TextureFactory.Stone()) { MainTextureScale = new Vector2(1f, 7f) };
        var wood = new Material("Wood", Color.White, TextureFactory.Wood());
        var darkWood = new Material("DarkWood", Color.White, TextureFactory.Wood(tint: Color.FromHex("#5C3A24")));
        var dirt = new Material("Dirt", Color.White, TextureFactory.Dirt()) { MainTextureScale = new Vector2(2f, 2f) };
        var granite = new Material("Granite", Color.FromHex("#9AA3AD"));
        var hedge = new Material("Hedge", Color.FromHex("#4E9A3C"));
        var leaves = new Material("Leaves", Color.FromHex("#5DB04A"));
        var leavesDark = new Material("LeavesDark", Color.FromHex("#3F8E3A"));
        var money = new Material("Money", Color.White, TextureFactory.PaperMoney());

        Prop(scene, "Lawn", PrimitiveMeshes.CreatePlane(30f, 30f), grass, Vector3.Zero, Vector3.One);
        Prop(scene, "Path", PrimitiveShape.Box, stone, new Vector3(0f, 0.01f, 1f), new Vector3(1.8f, 0.04f, 14f));
        var crossingStone = new Material("CrossingStone", Color.White, stone.MainTexture) { MainTextureScale = new Vector2(2f, 1f) };
        Prop(scene, "Crossing", PrimitiveShape.Box, crossingStone, new Vector3(1.9f, 0.012f, 3.6f), new Vector3(2.2f, 0.04f, 1.4f));

        // Hedges and trees frame the view.
        for (int i = 0; i < 7; i++)
        {
            Prop(scene, "Hedge", PrimitiveShape.Box, hedge, new Vector3(-5.2f, 0.45f, -3f + (i * 2.1f)), new Vector3(0.9f, 0.9f, 1.9f));
        }
        Tree(scene, new Vector3(-3.8f, 0f, 8.5f), wood, leaves, leavesDark, 1.2f);
        Tree(scene, new Vector3(4.6f, 0f, 9.2f), wood, leavesDark, leaves, 1.4f);
        Tree(scene, new Vector3(5.2f, 0f, -1.5f), wood, leaves, leavesDark, 1f);

        // A grave: open hole, dirt mound, headstone, flowers, a coffin waiting beside it.
        var graveAt = new Vector3(2.1f, 0f, 6f);
        Prop(scene, "Hole", PrimitiveShape.Box, new Material("Hole", Color.FromHex("#3B2716")), graveAt + new Vector3(0f, 0.005f, 0f), new Vector3(1.3f, 0.02f, 2.2f));
        Prop(scene, "Mound", PrimitiveShape.Sphere, dirt, graveAt + new Vector3(1.2f, 0f, 0.2f), new Vector3(0.9f, 0.55f, 1.6f));
        Prop(scene, "Headstone", PrimitiveShape.Box, granite, graveAt + new Vector3(0f, 0.55f, 1.35f), new Vector3(1.1f, 1.1f, 0.22f));
        Prop(scene, "HeadstoneTop", PrimitiveShape.Cylinder, granite, graveAt + new Vector3(0f, 1.1f, 1.35f), new Vector3(1.1f, 0.22f, 1.1f))
            .Transform.Rotation = MathX.Euler(90f, 0f, 0f);
        Prop(scene, "HeadstoneBase", PrimitiveShape.Box, new Material("Plinth", Color.FromHex("#7E8791")), graveAt + new Vector3(0f, 0.08f, 1.35f), new Vector3(1.4f, 0.16f, 0.5f));
        Flowers(scene, graveAt + new Vector3(-0.45f, 0f, 1.05f));
        Flowers(scene, graveAt + new Vector3(0.45f, 0f, 1.05f));
        var coffin = Prop(scene, "Coffin", PrimitiveShape.Box, darkWood, new Vector3(-1.9f, 0.3f, 6.2f), new Vector3(0.8f, 0.5f, 2f));
        coffin.castBlobShadow = true;
        Prop(scene, "CoffinLid", PrimitiveShape.Box, wood, new Vector3(-1.9f, 0.6f, 6.2f), new Vector3(0.86f, 0.1f, 2.06f));

        // A pile of bank notes bobbing on an unlock pad, with a looping outline.
        var pad = scene.CreateObject("UnlockPad");
        pad.Transform.Position = new Vector3(-1.9f, 0.02f, 2.6f);
        var outline = pad.AddComponent<PolylineRenderer>(p =>
        {
            p.width = 0.12f;
            p.loop = true;
            p.color = Color.FromHex("#FFFFFFDD");
        });
        outline.PositionCount = 24;
        for (int i = 0; i < 24; i++)
        {
            float a = i / 24f * MathF.Tau;
            outline.SetPosition(i, new Vector3(MathF.Cos(a) * 0.9f, 0f, MathF.Sin(a) * 0.9f));
        }
        for (int i = 0; i < 5; i++)
        {
            var note = Prop(scene, "Note", PrimitiveShape.Box, money, pad.Transform.Position + new Vector3(0f, 0.05f + (i * 0.07f), 0f),
                new Vector3(0.7f, 0.06f, 0.35f));
            note.Transform.Rotation = MathX.Euler(0f, i * 17f, 0f);
            note.castBlobShadow = i == 0;
        }
        var topNote = Prop(scene, "FloatingNote", PrimitiveShape.Box, money, pad.Transform.Position + new Vector3(0f, 0.9f, 0f), new Vector3(0.7f, 0.06f, 0.35f));
        topNote.Transform.MoveY(1.2f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        topNote.Transform.Rotate(MathX.Euler(0f, 179f, 0f), 1.6f).SetEase(Ease.Linear).SetLoops(-1);

        // The scrolling arrow path from the worker's loop to the grave.
        var arrowMaterial = new Material("Arrows", Color.FromHex("#FFE27A"), TextureFactory.Chevrons()) { Unlit = true };
        var arrows = scene.CreateObject("ArrowPath").AddComponent<PolylineRenderer>(p =>
        {
            p.useWorldSpace = true;
            p.width = 0.55f;
            p.material = arrowMaterial;
        });
        arrows.SetPositions([new Vector3(0f, 0.04f, -0.5f), new Vector3(0f, 0.04f, 3.3f), new Vector3(1.2f, 0.04f, 3.6f), new Vector3(1.9f, 0.04f, 4.6f)]);
        arrows.SceneObject.AddComponent<TextureScroller>();

        // The worker runs laps; a mourner weeps by the grave.
        var worker = Character(scene, "Worker", CharacterColors.Worker, new Vector3(1.2f, 0f, 0.5f));
        CharacterGraphs.Worker(worker);
        worker.SetBool(CharacterGraphs.IsRunning, true);
        worker.SceneObject.AddComponent<RunInCircle>(r => r.centre = new Vector3(0.2f, 0f, 0.9f));

        var mournerColors = CharacterColors.Mourner;
        var mourner = Character(scene, "Mourner", mournerColors, graveAt + new Vector3(-1.2f, 0f, -0.9f));
        mourner.Transform.Rotation = MathX.Euler(0f, 195f, 0f);
        CharacterGraphs.Guest(mourner);
        mourner.SetBool(CharacterGraphs.IsCrying, true);
        var look = mourner.GetComponentInChildren<SkinnedLook>()!;
        var cryingFace = TextureFactory.CharacterAtlas(mournerColors, crying: true);
        var materials = look.Materials;
        materials[0].SetTexture(Material.BaseMap, cryingFace);
        materials[1].SetTexture(Material.BaseMap, cryingFace);
        look.Materials = materials;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var tears = scene.CreateObject("Tears", look.Rig.Head);
            tears.Transform.LocalPosition = new Vector3(side * 0.1f, 0.28f, 0.24f);
            tears.Transform.LocalRotation = MathX.Euler(-60f, 0f, side * -30f);
            tears.AddComponent<ParticleSystem>(p =>
            {
                p.playOnCreate = true;
                p.emissionRate = 9f;
                p.lifetime = 0.9f;
                p.startSpeed = 1.6f;
                p.startSize = 0.16f;
                p.endSize = 0.1f;
                p.gravity = 0.55f;
                p.spreadAngle = 18f;
                p.startColor = Color.White;
                p.endColor = Color.White.WithAlpha(0f);
                p.texture = TextureFactory.Teardrop();
                p.seed = side < 0f ? 3 : 9;
            });
        }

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
            v.followOffset = new Vector3(0f, 8.2f, -7.6f);
            v.fieldOfView = 46f;
        });
    }

    private static MeshRenderer Prop(Scene scene, string name, PrimitiveShape shape, Material material, Vector3 position, Vector3 scale) =>
        Prop(scene, name, PrimitiveMeshes.Get(shape), material, position, scale);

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
            var p = at + new Vector3(((i % 2) - 0.5f) * 0.22f, 0f, ((i / 2) - 0.5f) * 0.2f);
            Prop(scene, "Stem", PrimitiveShape.Cylinder, stem, p + new Vector3(0f, 0.16f, 0f), new Vector3(0.04f, 0.32f, 0.04f));
            Prop(scene, "Bloom", PrimitiveShape.Sphere, new Material("Petals", petals[i]), p + new Vector3(0f, 0.34f, 0f), new Vector3(0.15f));
        }
    }

    private static AnimationController Character(Scene scene, string name, CharacterColors colors, Vector3 at)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        SkinnedLook.Build(scene, o.Transform, colors);
        return o.AddComponent<AnimationController>();
    }

    /// <summary>Scrolls a polyline's texture along it.</summary>
    private sealed class TextureScroller : Component
    {
        [Designer]
        public float speed = 1.2f;

        protected override void OnFrameUpdate()
        {
            var material = GetComponent<PolylineRenderer>()?.Material;
            if (material is not null)
            {
                var offset = material.MainTextureOffset;
                material.MainTextureOffset = new Vector2((offset.X - (Scene.Clock.DeltaTime * speed)) % 1f, offset.Y);
            }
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
            angle += Scene.Clock.DeltaTime * speed / radius;
            var position = centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            var heading = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));
            Transform.SetPositionAndRotation(position, MathX.LookRotation(heading));
        }
    }
}
