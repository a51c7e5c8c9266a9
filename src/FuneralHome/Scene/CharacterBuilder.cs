using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;

/// <summary>The worker and the templates that gameplay copies: guests with their dead, coffins and money piles.</summary>
internal sealed class CharacterBuilder(Scene scene, FuneralHomeContent content)
{
    private static readonly CharacterColors[] MournerColors =
    [
        CharacterColors.Mourner,
        new(Color.FromHex("#C98E6B"), Color.FromHex("#3A3350"), Color.FromHex("#1F1F26"), Color.FromHex("#5B4636")),
        new(Color.FromHex("#F0C9A8"), Color.FromHex("#2F3B34"), Color.FromHex("#262A2E"), Color.FromHex("#B9B2A6")),
        new(Color.FromHex("#8D5B3E"), Color.FromHex("#40323A"), Color.FromHex("#202024"), Color.FromHex("#161210")),
    ];

    private static readonly CharacterColors WidowColors =
        new(Color.FromHex("#EBC1A2"), Color.FromHex("#121216"), Color.FromHex("#121216"), Color.FromHex("#0B0B0E"));

    private static readonly CharacterColors ShroudColors =
        new(Color.FromHex("#D8D2C8"), Color.FromHex("#F4F1EA"), Color.FromHex("#ECE7DD"), Color.FromHex("#F4F1EA"));

    public SceneObject BuildWorker(Transform parent, MoneyPile pileTemplate)
    {
        var w = content.Worker;
        var worker = SceneKit.Object(scene, "Worker", parent, FuneralHomeContent.V3(w.Start));
        worker.Tag = SceneKit.PlayerTag;
        worker.AddComponent<Rigidbody>(b =>
        {
            b.UseGravity = false;
            b.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        });
        worker.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = w.Radius;
            c.Height = 1.8f;
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        var agent = worker.AddComponent<NavAgent>(a =>
        {
            a.Speed = w.AgentSpeed;
            a.Acceleration = w.AgentAcceleration;
            a.StoppingDistance = w.AgentStoppingDistance;
            a.AngularSpeed = 720f;
            a.ObstacleAvoidance = 0;
        });
        agent.Enabled = false;

        var model = SceneKit.Local(scene, "Model", worker.Transform, Vector3.Zero);
        var look = SkinnedLook.Build(scene, model.Transform, CharacterColors.Worker, name: "Worker Look");
        var animator = model.AddComponent<AnimationController>(c => CharacterGraphs.Worker(c));
        var relay = model.AddComponent<AnimationEvent>();
        var tears = Tears(look);
        var shovel = Shovel(look);

        var shoulder = SceneKit.Local(scene, "Corpse Point", model.Transform, new Vector3(0f, 1.75f, 0.05f));
        var coffinPoint = SceneKit.Local(scene, "Coffin Point", model.Transform, new Vector3(0f, 2.05f, 0f));
        var chest = SceneKit.Local(scene, "Money Point", model.Transform, new Vector3(0f, 1.2f, 0.3f));
        var corpsePose = Rig("Corpse Pose", model.Transform, RigPose.OnShoulder, 0f);
        var coffinPose = Rig("Coffin Pose", model.Transform, RigPose.OnShoulder, 0f);

        worker.AddComponent<PlayerController>(p =>
        {
            p.moveSpeed = w.MoveSpeed;
            p.rotateSpeed = w.RotateSpeed;
            p.pivot = model.Transform;
        });
        worker.AddComponent<Crier>(c =>
        {
            c.allSkins = [look];
            c.cryTexture = TextureFactory.CharacterAtlas(CharacterColors.Worker, crying: true);
            c.cryingVFX = tears;
        });
        worker.AddComponent<PlayerAnimator>(p => p.animator = animator);
        worker.AddComponent<GuestNavigator>();
        worker.AddComponent<CorpseCarrier>(c =>
        {
            c.pivot = shoulder.Transform;
            c.corpseCarryingRigging = corpsePose;
        });
        worker.AddComponent<CoffinCarrier>(c =>
        {
            c.coffinOnShoulder = coffinPoint.Transform;
            c.coffinCarryingRigging = coffinPose;
        });
        worker.AddComponent<MoneySpender>(m =>
        {
            m.moneyPilePrefab = pileTemplate;
            m.startPoint = chest.Transform;
        });
        worker.AddComponent<GraveHoleFiller>(g =>
        {
            g.animationEvent = relay;
            g.shovel = shovel;
        });
        return worker;
    }

    public Guest BuildGuestTemplate()
    {
        var g = content.Guest;
        var template = scene.CreateTemplate("Guest");
        template.Tag = SceneKit.GuestTag;
        template.AddComponent<NavAgent>(a =>
        {
            a.Speed = g.Speed;
            a.Acceleration = g.Acceleration;
            a.AngularSpeed = g.AngularSpeed;
            a.ObstacleAvoidance = g.Avoidance;
            a.Radius = 0.35f;
        });
        var model = SceneKit.Local(scene, "Model", template.Transform, Vector3.Zero);
        var looks = new List<SkinnedLook>();
        for (int i = 0; i < MournerColors.Length; i++)
        {
            looks.Add(SkinnedLook.Build(scene, model.Transform, MournerColors[i], name: $"Mourner Look {i + 1}"));
        }
        var widow = SkinnedLook.Build(scene, model.Transform, WidowColors, name: "Widow Look");
        Veil(widow);
        looks.Add(widow);
        var animator = model.AddComponent<AnimationController>(c => CharacterGraphs.Guest(c));
        var arms = Rig("Arms", model.Transform, RigPose.InArms, 1f);
        var tears = Tears(looks[0]);
        var corpse = BuildCorpse(model.Transform);

        template.AddComponent<Crier>(c =>
        {
            c.allSkins = [.. looks];
            c.widowSkin = widow;
            c.cryTexture = TextureFactory.CharacterAtlas(CharacterColors.Mourner, crying: true);
            c.cryingVFX = tears;
        });
        template.AddComponent<GuestAnimator>(a => a.animator = animator);
        return template.AddComponent<Guest>(x =>
        {
            x.corpse = corpse;
            x.corpseCarryingRigging = arms;
            x.moneyPapersCount = g.MoneyPapersCount;
            x.valueEachPaper = g.ValueEachPaper;
        });
    }

    public Coffin BuildCoffinTemplate()
    {
        var template = scene.CreateTemplate("Coffin");
        var wood = new Material("Coffin Wood", Color.White, TextureFactory.Wood(tint: Color.FromHex("#7A4A2A")));
        var trim = new Material("Coffin Trim", Color.FromHex("#D9B35B"));
        SceneKit.Box(scene, "Body", template.Transform, new Vector3(0f, 0.2f, 0f), new Vector3(0.72f, 0.4f, 1.9f), wood);
        SceneKit.Box(scene, "Band", template.Transform, new Vector3(0f, 0.2f, 0f), new Vector3(0.74f, 0.08f, 1.92f), trim);
        var inside = SceneKit.Local(scene, "Corpse Inside", template.Transform, new Vector3(0f, 0.3f, -0.75f),
            MathX.Euler(-90f, 0f, 0f));
        var lid = SceneKit.Local(scene, "Lid", template.Transform, new Vector3(0f, 0.42f, 0f));
        SceneKit.Box(scene, "Lid Board", lid.Transform, new Vector3(0f, 0.04f, 0f), new Vector3(0.78f, 0.1f, 1.96f), wood);
        SceneKit.Box(scene, "Cross", lid.Transform, new Vector3(0f, 0.1f, 0.35f), new Vector3(0.08f, 0.03f, 0.6f), trim);
        SceneKit.Box(scene, "Cross Bar", lid.Transform, new Vector3(0f, 0.1f, 0.5f), new Vector3(0.34f, 0.03f, 0.08f), trim);
        return template.AddComponent<Coffin>(c =>
        {
            c.corpseInside = inside.Transform;
            c.lid = lid.Transform;
        });
    }

    public MoneyPile BuildMoneyPileTemplate()
    {
        var template = scene.CreateTemplate("Money Pile");
        var paper = new Material("Bank Notes", Color.White, TextureFactory.PaperMoney());
        for (int i = 0; i < 3; i++)
        {
            var note = SceneKit.Box(scene, $"Note {i + 1}", template.Transform, new Vector3(0f, 0.05f + (i * 0.07f), 0f),
                new Vector3(0.5f, 0.06f, 0.26f), paper);
            note.Transform.LocalRotation = MathX.Euler(0f, i * 14f, 0f);
        }
        return template.AddComponent<MoneyPile>(p =>
        {
            p.value = content.MoneyPile.Value;
            p.moveTime = content.MoneyPile.MoveTime;
        });
    }

    /// <summary>The dead, wrapped in a shroud and held across the mourner's arms; a kinematic ragdoll that gameplay strips in the coffin.</summary>
    private Corpse BuildCorpse(Transform arms)
    {
        var corpseObject = SceneKit.Local(scene, "Corpse", arms, new Vector3(0f, 1.05f, 0.42f), MathX.Euler(0f, 90f, 90f));
        var look = SkinnedLook.Build(scene, corpseObject.Transform, ShroudColors, name: "Shroud Look");
        look.Transform.LocalPosition = new Vector3(0f, -0.85f, 0f);
        corpseObject.AddComponent<Rigidbody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        corpseObject.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.4f, 1.6f, 0.3f);
            c.IsTrigger = true;
        });
        var rig = look.Rig;
        foreach (var limb in new[] { rig.LegL, rig.LegR })
        {
            if (limb is null)
            {
                continue;
            }
            limb.SceneObject.AddComponent<Rigidbody>(b =>
            {
                b.IsKinematic = true;
                b.UseGravity = false;
            });
            limb.SceneObject.AddComponent<BoxCollider>(c =>
            {
                c.Size = new Vector3(0.16f, 0.6f, 0.16f);
                c.Center = new Vector3(0f, -0.3f, 0f);
                c.IsTrigger = true;
            });
            limb.SceneObject.AddComponent<CharacterJoint>();
        }
        return corpseObject.AddComponent<Corpse>(c =>
        {
            c.allSkins = [look];
            c.leftArm = rig.ArmL;
            c.rightArm = rig.ArmR;
            c.leftArmInCoffinRot = new Vector3(0f, 0f, -20f);
            c.rightArmInCoffinRot = new Vector3(0f, 0f, 20f);
        });
    }

    private ParticleSystem Tears(SkinnedLook look)
    {
        var head = look.Rig.Head ?? look.Transform;
        var o = SceneKit.Local(scene, "Tears", head, new Vector3(0f, 0.1f, 0.22f));
        return o.AddComponent<ParticleSystem>(p =>
        {
            p.emissionRate = 14f;
            p.lifetime = 0.7f;
            p.startSpeed = 1.2f;
            p.startSize = 0.08f;
            p.endSize = 0.04f;
            p.startColor = Color.FromHex("#7FD3FF");
            p.endColor = Color.FromHex("#7FD3FF").WithAlpha(0f);
            p.gravity = 5f;
            p.spreadAngle = 35f;
            p.texture = TextureFactory.Teardrop();
        });
    }

    private SceneObject Shovel(SkinnedLook look)
    {
        var hand = look.Rig.HandR ?? look.Transform;
        var shovel = SceneKit.Local(scene, "Shovel", hand, new Vector3(0f, -0.1f, 0.1f), MathX.Euler(70f, 0f, 0f));
        var handle = new Material("Shovel Handle", Color.White, TextureFactory.Wood(tint: Color.FromHex("#A8703C")));
        var blade = new Material("Shovel Blade", Color.FromHex("#9AA3AD"));
        SceneKit.Box(scene, "Handle", shovel.Transform, new Vector3(0f, 0f, 0.2f), new Vector3(0.05f, 0.05f, 1.1f), handle);
        SceneKit.Box(scene, "Blade", shovel.Transform, new Vector3(0f, 0f, 0.85f), new Vector3(0.26f, 0.03f, 0.3f), blade);
        return shovel;
    }

    private void Veil(SkinnedLook widow)
    {
        var head = widow.Rig.Head ?? widow.Transform;
        var lace = new Material("Veil", Color.FromHex("#0E0E12").WithAlpha(0.85f));
        SceneKit.Box(scene, "Veil", head, new Vector3(0f, 0.26f, 0f), new Vector3(0.5f, 0.06f, 0.5f), lace);
        SceneKit.Box(scene, "Veil Back", head, new Vector3(0f, 0.08f, -0.16f), new Vector3(0.46f, 0.34f, 0.08f), lace);
    }

    private Rigging Rig(string name, Transform model, RigPose pose, float weight)
    {
        var o = scene.CreateObject(name, model);
        o.AddComponent<RigConstraint>(r =>
        {
            r.pose = pose;
            r.weight = weight;
        });
        return o.AddComponent<Rigging>();
    }
}
