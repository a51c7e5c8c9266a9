using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Quorvel;

namespace Quorvel.Showcase;

/// <summary>Builds the showcase's force-driven characters: a body beside the character, a skinned look and a locomotion graph.</summary>
internal static class CharacterKit
{
    /// <summary>
    /// Build hands this key to the locomotion graph, and whatever drives the animator writes its
    /// value under the same key, so both sides must go through this constant.
    /// </summary>
    public const string MovingBlendKey = "MovingBlendKey";
    public const string PlayerTag = "Player";
    public const string GuardTag = "Guard";
    public const string NpcTag = "Npc";
    public const float BodyRadius = 0.42f;

    public static readonly CharacterColors Runner =
        new(Color.FromHex("#F2C7A5"), Color.FromHex("#2F80ED"), Color.FromHex("#23395B"), Color.FromHex("#5A3A22"));

    public static readonly CharacterColors Guard =
        new(Color.FromHex("#D9A37E"), Color.FromHex("#B3261E"), Color.FromHex("#2B2B33"), Color.FromHex("#1B1B1F"));

    public static readonly CharacterColors Groundskeeper =
        new(Color.FromHex("#8D5B3E"), Color.FromHex("#3E8E41"), Color.FromHex("#6B4F2A"), Color.FromHex("#D7D2C8"));

    /// <summary>A character standing at <paramref name="at"/> under <paramref name="parent"/>; its body carries <paramref name="tag"/>.</summary>
    public static (ForceBasedCharacterController Controller, AnimationController Animator, SkinnedLook Look) Build(
        Scene scene, Transform parent, string name, CharacterColors colors, Vector3 at, float speed, string tag)
    {
        var character = scene.CreateObject(name, parent);
        character.Transform.LocalPosition = at;
        var body = scene.CreateObject("Body", character.Transform);
        body.Tag = tag;
        // Raising the sphere by its own radius puts its lowest point at the character's origin:
        // centre at 0.42, bottom at 0.
        body.Transform.LocalPosition = new Vector3(0f, BodyRadius, 0f);
        // Freezing rotation about X and Z keeps the ball from rolling or tipping and leaves only
        // turning about the upright axis. The body is made before the controller because the
        // controller's setup captures it.
        var rb = body.AddComponent<Rigidbody>(b => b.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ);
        body.AddComponent<SphereCollider>(s => s.Radius = BodyRadius);
        var controller = character.AddComponent<ForceBasedCharacterController>(c =>
        {
            c.rb = rb;
            c.speed = speed;
            c.rotationSpeed = 540f;
        });
        var model = scene.CreateObject("Model", character.Transform);
        var look = SkinnedLook.Build(scene, model.Transform, colors, name: name + " Look");
        var animator = model.AddComponent<AnimationController>(a => LocomotionGraph.Build(a, MovingBlendKey));
        return (controller, animator, look);
    }

    /// <summary>
    /// As <see cref="Build"/>, but the look is <paramref name="model"/> (a skinned model file with "Idle" and "Walk"
    /// clips) and its controller plays those clips: idle below the blend key's threshold, walking above it.
    /// </summary>
    public static (ForceBasedCharacterController Controller, AnimationController Animator) BuildFromModel(
        Scene scene, Transform parent, string name, Engine.Assets.Model model, Vector3 at, float speed, string tag)
    {
        var (controller, animator, look) = Build(scene, parent, name, Groundskeeper, at, speed, tag);
        // The procedural look gives way to the loaded one; the body, controller and animator stay.
        var holder = animator.Transform;
        scene.DestroyImmediate(look.SceneObject);
        scene.DestroyImmediate(animator);
        #region model-clips
        var built = model.Instantiate(scene, holder, name + " Model");
        var clips = built.AddComponent<AnimationController>();
        var idle = clips.AddState("Idle", model.FindClip("Idle")!);
        var walk = clips.AddState("Walk", model.FindClip("Walk")!);
        #endregion
        // The walk clip covers about 1.1 m a cycle; played at the character's pace its feet keep to the ground.
        walk.Speed = speed / 2.2f;
        clips.AddTransition(idle, walk).WhenGreater(MovingBlendKey, 0.1f).Blend(0.15f);
        clips.AddTransition(walk, idle).WhenLess(MovingBlendKey, 0.1f).Blend(0.2f);
        return (controller, clips);
    }

    /// <summary>Whether <paramref name="model"/> has what <see cref="BuildFromModel"/> plays.</summary>
    public static bool CanAnimate(Engine.Assets.Model model) =>
        !model.IsEmpty && model.FindClip("Idle") is not null && model.FindClip("Walk") is not null;

    /// <summary>A flat disc lying on the ground under a character, e.g. a vision range.</summary>
    public static MeshRenderer Disc(Scene scene, Transform parent, string name, float radius, Color color)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        // The scale is a width, so the radius is doubled: a radius of 3 gives 6 on X and Z.
        o.Transform.LocalScale = new Vector3(radius * 2f, 0.01f, radius * 2f);
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = PrimitiveMeshes.Cylinder;
            r.materials = [new Material(name, color) { Unlit = true }];
            r.castBlobShadow = false;
        });
    }

    /// <summary>A peaked cap on the look's head.</summary>
    public static void Cap(Scene scene, SkinnedLook look, Color color)
    {
        // Without a head the cap hangs from the look's own transform, and the offsets below are
        // then measured from there.
        var head = look.Rig.Head ?? look.Transform;
        var cap = new Material("Cap", color);
        Block(scene, head, "Cap", new Vector3(0f, 0.3f, 0f), new Vector3(0.46f, 0.14f, 0.46f), cap);
        Block(scene, head, "Peak", new Vector3(0f, 0.25f, 0.26f), new Vector3(0.4f, 0.04f, 0.2f), cap);
    }

    private static void Block(Scene scene, Transform parent, string name, Vector3 at, Vector3 size, Material material)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = PrimitiveMeshes.Box;
            r.materials = [material];
            r.castBlobShadow = false;
        });
    }
}
