/*
 * Assembles the worker as a live scene object, and the guest, coffin and money pile as templates
 * that gameplay copies later. The props classes supply the visuals and attachment points, and the
 * methods here add physics, navigation and gameplay components and wire them to those points, with
 * tuning numbers taken from the content. The money pile template has to be built before the
 * worker, who receives it as the prefab he pays with. Guests take their corpse from BuildCorpse,
 * and both worker and guests get their carrying poses from Rig.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;

/// <summary>The worker and the templates that gameplay copies: guests with their dead, coffins and money piles.</summary>
internal sealed class CharacterBuilder(Scene scene, FuneralHomeContent content)
{
    /// <summary>The worker; <paramref name="occluders"/> are what may hide him from the camera (his silhouette then shows).</summary>
    public SceneObject BuildWorker(Transform parent, MoneyPile pileTemplate, Transform[] occluders)
    {
        var w = content.Worker;
        var worker = SceneKit.Object(scene, "Worker", parent, w.Start.ToVector3());
        worker.Tag = SceneKit.PlayerTag;
        worker.AddComponent<Rigidbody>(b =>
        {
            b.UseGravity = false;
            // With gravity off and Y frozen the body keeps its starting height, and frozen
            // rotation keeps collisions from tipping or spinning it; physics can only push it
            // across the floor.
            b.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        });
        worker.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = w.Radius;
            c.Height = 1.8f;
            // Half the height of 1.8, so the capsule runs from 0 to 1.8 above the worker's origin,
            // which lies at his feet. Change both numbers together or he sinks or floats.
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
        // Starts switched off, so the agent does not compete with PlayerController for the
        // worker's position until something enables it.
        agent.Enabled = false;

        var model = SceneKit.Local(scene, "Model", worker.Transform, Vector3.Zero);
        // Built before the gameplay components, because its skins, carry points, shovel and money
        // start point are handed to them below.
        var look = CharacterProps.BuildWorker(scene, model.Transform);
        var animator = model.AddComponent<AnimationController>(c => CharacterGraphs.Worker(c));
        var relay = model.AddComponent<AnimationEvent>();
        // Both shoulder poses start at weight 0, so they leave the animation alone while he
        // carries nothing; each carrier below holds the Rigging of its own load.
        var corpsePose = Rig("Corpse Pose", model.Transform, RigPose.OnShoulder, 0f);
        var coffinPose = Rig("Coffin Pose", model.Transform, RigPose.OnShoulder, 0f);

        worker.AddComponent<PlayerController>(p =>
        {
            p.moveSpeed = w.MoveSpeed;
            p.rotateSpeed = w.RotateSpeed;
            // The model child is the pivot, not the root that holds the rigidbody and collider.
            p.pivot = model.Transform;
        });
        worker.AddComponent<Crier>(c =>
        {
            c.allSkins = look.AllSkins;
            c.cryTexture = look.CryTexture;
            c.cryingVFX = look.Tears;
        });
        worker.AddComponent<PlayerAnimator>(p => p.animator = animator);
        worker.AddComponent<GuestNavigator>();
        worker.AddComponent<CorpseCarrier>(c =>
        {
            c.pivot = look.CorpseCarryPoint;
            c.corpseCarryingRigging = corpsePose;
        });
        worker.AddComponent<CoffinCarrier>(c =>
        {
            c.coffinOnShoulder = look.CoffinCarryPoint;
            look.CoffinCarryPoint.SceneObject.AddComponent<CrosswiseCarry>();
            c.coffinCarryingRigging = coffinPose;
        });
        worker.AddComponent<MoneySpender>(m =>
        {
            // The template itself, never launched: MoneySpender reads its value for the price
            // check and flies copies of it.
            m.moneyPilePrefab = pileTemplate;
            m.startPoint = look.MoneyStartPoint;
        });
        worker.AddComponent<GraveHoleFiller>(g =>
        {
            g.animationEvent = relay;
            g.shovel = look.Shovel;
        });
        worker.AddComponent<Worker>();
        worker.AddComponent<WorkerSilhouette>(s =>
        {
            // Copies the first skin only, so the look must have at least one, and a worker of
            // several skins would show just that one through the occluders.
            s.silhouette = CharacterProps.SeeThroughCopy(scene, look.AllSkins[0], CharacterProps.WorkerSilhouetteTint);
            s.occluders = occluders;
        });
        return worker;
    }

    /// <summary>
    /// The guest is built as a whole hierarchy, corpse included, so one copy yields a mourner who
    /// already holds a body. Template parts are linked by direct references, such as the corpse and
    /// the arm pose given to Guest at the end.
    /// </summary>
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
        var looks = CharacterProps.BuildGuestLooks(scene, model.Transform);
        var animator = model.AddComponent<AnimationController>(c => CharacterGraphs.Guest(c));
        // Weight 1, unlike the worker's poses, because a guest begins with the corpse already in
        // the arms.
        var arms = Rig("Arms", model.Transform, RigPose.InArms, 1f);
        // Parented under the hold point, so the body follows the guest's arms without any code
        // moving it.
        var corpse = BuildCorpse(looks.CorpseHoldPoint);

        template.AddComponent<Crier>(c =>
        {
            c.allSkins = looks.AllSkins;
            c.widowSkin = looks.WidowSkin;
            c.cryTexture = looks.CryTexture;
            c.cryingVFX = looks.Tears;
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

    /// <summary>
    /// CoffinProps makes the visible parts; only the references to the body inside and the lid are
    /// wired here, so Coffin can reach them without searching the hierarchy.
    /// </summary>
    public Coffin BuildCoffinTemplate()
    {
        var coffin = CoffinProps.BuildTemplate(scene);
        return coffin.Template.AddComponent<Coffin>(c =>
        {
            c.corpseInside = coffin.CorpseInside;
            c.lid = coffin.Lid;
        });
    }

    /// <summary>
    /// Sets value and flight time on the template and leaves the height curve at MoneyPile's
    /// default. The value is both what MoneySpender charges for a launch and what the copy reports
    /// on landing, so changing it alters the size of each payment step.
    /// </summary>
    public MoneyPile BuildMoneyPileTemplate()
    {
        var pile = MoneyProps.BuildPileTemplate(scene);
        return pile.Template.AddComponent<MoneyPile>(p =>
        {
            p.value = content.MoneyPile.Value;
            p.moveTime = content.MoneyPile.MoveTime;
        });
    }

    /// <summary>The dead, held in the mourner's arms: a kinematic ragdoll whose physics gameplay strips in the coffin.</summary>
    private Corpse BuildCorpse(Transform holdPoint)
    {
        var corpse = CorpseProps.Build(scene, holdPoint);
        var root = corpse.Root.SceneObject;
        root.AddComponent<Rigidbody>(b =>
        {
            // Kinematic, so the body goes where its parent carries it instead of being moved by
            // forces.
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        // Triggers, so a carried body never shoves the worker or the guests.
        root.AddComponent<BoxCollider>(c =>
        {
            // The long side lies along local X, matching how CorpseProps lays out the body.
            c.Size = new Vector3(CorpseProps.Length, 0.3f, 0.4f);
            c.IsTrigger = true;
        });
        // Each arm gets its own body and joint, as a ragdoll limb needs. The rigidbody is added
        // before the joint that acts on it, and is kinematic like the root, so the arms do not
        // dangle while carried.
        foreach (var arm in new[] { corpse.LeftArm, corpse.RightArm })
        {
            arm.SceneObject.AddComponent<Rigidbody>(b =>
            {
                b.IsKinematic = true;
                b.UseGravity = false;
            });
            arm.SceneObject.AddComponent<SphereCollider>(c =>
            {
                c.Radius = 0.1f;
                c.IsTrigger = true;
            });
            arm.SceneObject.AddComponent<CharacterJoint>();
        }
        return root.AddComponent<Corpse>(c =>
        {
            c.allSkins = corpse.AllSkins;
            c.leftArm = corpse.LeftArm;
            c.rightArm = corpse.RightArm;
            c.leftArmInCoffinRot = corpse.LeftArmInCoffinRot;
            c.rightArmInCoffinRot = corpse.RightArmInCoffinRot;
        });
    }

    /// <summary>
    /// Puts the constraint and its Rigging on one new child of the model, and returns the Rigging
    /// as the handle the carriers keep. The weight is how strongly the pose starts out: 0 for none,
    /// 1 for full.
    /// </summary>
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
