/*
 * Builds the worker, guest, desk, spawner, coffin and conveyor that gameplay tests put into a
 * fixture's scene. Each builder creates child objects first and then adds the components that
 * refer to them, setting their fields in the AddComponent callback. Worker, Desk and Conveyor
 * return live pieces, while GuestTemplate and CoffinTemplate return templates to be passed on to
 * Spawner and Conveyor. Zone and Rig are the shared helpers for trigger areas and pose
 * constraints. The Player tag ties the pieces together, since zones filter on it and the worker
 * carries it.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;

namespace FuneralHome.Tests.Gameplay;

/// <summary>Small stand-ins for the funeral home's scene pieces, wired the way the scene builder wires them.</summary>
internal static class ScenePieces
{
    public const string PlayerTag = "Player";
    public const string GuestTag = "Guest";

    /// <summary>
    /// The walkable area is a square centred on the origin, 40 by 40 units with the default half
    /// size. Pieces that guests must reach have to lie inside it.
    /// </summary>
    public static void BakeGround(GameplayFixture f, float halfSize = 20f) =>
        f.Scene.Navigation.Bake([new WalkableArea(-halfSize, -halfSize, halfSize, halfSize)]);

    public static SceneObject Worker(GameplayFixture f, Vector3 position, float moveSpeed = 4f)
    {
        var worker = f.Object("Worker", position);
        worker.Tag = PlayerTag;
        worker.AddComponent<Rigidbody>(b =>
        {
            // Without gravity or physical rotation the body moves only as it is driven and stays
            // upright; turning is done on the model child, which is the controller's pivot.
            b.UseGravity = false;
            b.Constraints = RigidbodyConstraints.FreezeRotation;
        });
        worker.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.4f;
            c.Height = 1.8f;
            // Half the height of 1.8, so the capsule's bottom sits at the worker's origin, at
            // ground level.
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        var model = f.Object("Model", parent: worker.Transform);
        var animator = model.AddComponent<AnimationController>();
        // The worker's position is added to the offset, so the point is given in world coordinates
        // although it is a child of the worker.
        var shoulder = f.Object("Shoulder", new Vector3(0f, 1.6f, 0f) + position, worker.Transform);
        var coffinPoint = f.Object("Coffin Point", new Vector3(0f, 2f, 0f) + position, worker.Transform);
        // Both carrying poses start at weight 0, as the worker begins with empty arms and
        // shoulder.
        var corpseRig = Rig(f, "Corpse Pose", worker.Transform, 0f);
        var coffinRig = Rig(f, "Coffin Pose", worker.Transform, 0f);
        worker.AddComponent<PlayerController>(p =>
        {
            p.moveSpeed = moveSpeed;
            // Fast enough for a half turn in a quarter of a second; a test that measures turning
            // sets its own value.
            p.rotateSpeed = 720f;
            p.pivot = model.Transform;
        });
        worker.AddComponent<PlayerAnimator>(p => p.animator = animator);
        worker.AddComponent<GuestNavigator>();
        worker.AddComponent<CorpseCarrier>(c =>
        {
            c.pivot = shoulder.Transform;
            c.corpseCarryingRigging = corpseRig;
        });
        worker.AddComponent<CoffinCarrier>(c =>
        {
            c.coffinOnShoulder = coffinPoint.Transform;
            c.coffinCarryingRigging = coffinRig;
        });
        worker.AddComponent<Worker>();
        return worker;
    }

    /// <summary>The guest template: agent, guest, watch and a ragdoll corpse held in the arms.</summary>
    public static Guest GuestTemplate(GameplayFixture f, int papers = 3, int value = 10)
    {
        var template = f.Scene.CreateTemplate("Guest");
        template.Tag = GuestTag;
        template.AddComponent<NavAgent>(a =>
        {
            a.Speed = 3.5f;
            a.Acceleration = 20f;
        });
        var animator = template.AddComponent<AnimationController>();
        // Weight 1 from the start, unlike the worker's rigs, because a guest arrives already
        // holding the corpse.
        var arms = Rig(f, "Arms", template.Transform, 1f);
        var corpseObject = f.Scene.CreateObject("Corpse", template.Transform);
        corpseObject.Transform.LocalPosition = new Vector3(0f, 1f, 0.4f);
        corpseObject.Transform.LocalRotation = MathX.Euler(0f, 90f, 90f);
        // Kinematic bodies follow their transforms instead of gravity and forces, so the corpse
        // stays in the guest's arms.
        corpseObject.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        corpseObject.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.4f, 1.6f, 0.3f));
        var limb = f.Scene.CreateObject("Leg", corpseObject.Transform);
        limb.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        limb.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f, 0.6f, 0.2f));
        // The leg has its own body and collider and a joint, which makes the corpse a ragdoll of
        // two bodies instead of one rigid box.
        limb.AddComponent<CharacterJoint>();
        // Added once the leg exists, so the whole ragdoll is in place under the corpse object.
        var corpse = corpseObject.AddComponent<Corpse>();
        template.AddComponent<GuestAnimator>(g => g.animator = animator);
        return template.AddComponent<Guest>(g =>
        {
            g.corpse = corpse;
            g.corpseCarryingRigging = arms;
            g.moneyPapersCount = papers;
            g.valueEachPaper = value;
        });
    }

    /// <summary>The desk with its head slot and zone at <paramref name="headSlot"/>; the line stretches along +Z.</summary>
    public static ReceptionDesk Desk(GameplayFixture f, Vector3 headSlot, int slots = 5, float spacing = 1.2f, int delay = 1)
    {
        // The head slot doubles as the trigger zone: a box of 2 units a side around the slot, so a
        // worker within one unit of it along X and Z is inside.
        var slot = Zone(f, "First Waiting Slot", headSlot, new Vector3(2f, 2f, 2f));
        var circlePoint = f.Object("Circle Point", headSlot + new Vector3(0f, 2f, 0f));
        // The desk stands one unit behind the head slot along -Z, away from the waiting line.
        return f.Object("Reception Desk", headSlot - new Vector3(0f, 0f, 1f)).AddComponent<ReceptionDesk>(d =>
        {
            d.firstWaitingSlot = slot.Transform;
            d.distanceBetweenSlots = spacing;
            d.maxSlotsCount = slots;
            d.circleUIPoint = circlePoint.Transform;
            d.takingGuestDelay = delay;
        });
    }

    public static ProgressCircleUI Circle(GameplayFixture f)
    {
        var fill = f.Image("Progress Circle", f.Canvas.Transform, new Vector2(120f));
        // The component sits on the same object as the image it fills.
        return fill.SceneObject.AddComponent<ProgressCircleUI>(c => c.circleFill = fill);
    }

    public static GuestsSpawner Spawner(GameplayFixture f, Guest template, Vector3 position, float delay = 1f) =>
        f.Object("Guests Spawner", position).AddComponent<GuestsSpawner>(s =>
        {
            s.guestPrefab = template;
            s.spawnDelay = delay;
        });

    public static Coffin CoffinTemplate(GameplayFixture f)
    {
        var template = f.Scene.CreateTemplate("Coffin");
        var inside = f.Scene.CreateObject("Corpse Inside", template.Transform);
        inside.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        inside.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        var lid = f.Scene.CreateObject("Lid", template.Transform);
        lid.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        return template.AddComponent<Coffin>(c =>
        {
            c.corpseInside = inside.Transform;
            c.lid = lid.Transform;
        });
    }

    public static CoffinProducer Conveyor(GameplayFixture f, Vector3 end, Coffin template)
    {
        var zone = Zone(f, "Conveyor Zone", end, new Vector3(2f, 2f, 2f));
        // Coffins start 4 units along +X from the end and so travel towards -X, at a height of
        // 0.5. They stop above the centre of the zone where the worker stands.
        var start = f.Object("Conveyor Start", end + new Vector3(4f, 0.5f, 0f));
        var stop = f.Object("Conveyor End", end + new Vector3(0f, 0.5f, 0f));
        return f.Object("Conveyor").AddComponent<CoffinProducer>(p =>
        {
            // Zone adds a TriggerEvent to what it returns, so this lookup finds one.
            p.trigger = zone.GetComponent<TriggerEvent>();
            p.coffinPrefab = template;
            p.conveyorStart = start.Transform;
            p.conveyorEnd = stop.Transform;
        });
    }

    private static SceneObject Zone(GameplayFixture f, string name, Vector3 position, Vector3 size)
    {
        var zone = f.Object(name, position);
        zone.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            // Raising the centre by half the height puts the box on top of the given position: a
            // height of 2 covers Y from 0 to 2.
            c.Center = new Vector3(0f, size.Y / 2f, 0f);
            c.IsTrigger = true;
        });
        // Only objects tagged as the player pass the filter, so guests standing in a zone do not
        // set it off.
        zone.AddComponent<TriggerEvent>(t => t.TagFilter = [PlayerTag]);
        return zone;
    }

    private static Rigging Rig(GameplayFixture f, string name, Transform parent, float weight)
    {
        var rig = f.Scene.CreateObject(name, parent);
        // The constraint comes before the Rigging on the same object, and the starting weight is
        // set on the constraint.
        rig.AddComponent<RigConstraint>(r => r.weight = weight);
        return rig.AddComponent<Rigging>();
    }
}
