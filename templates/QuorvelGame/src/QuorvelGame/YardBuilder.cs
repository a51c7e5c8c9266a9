/*
 * Turns a LevelLayout into a scene template. Build puts a YardLevel on the template's root, then
 * has a helper make each part of the yard, and stores the goal trigger, sweepers and steering they
 * return on that YardLevel, which listens to them and freezes them. The helpers rest on three
 * small methods: Child creates and places an object, Shape gives it a scaled mesh, and Block adds
 * a solid collider to that. Positions are local to the parent, so a part moves with whatever it
 * hangs from.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Quorvel;

namespace QuorvelGame;

/// <summary>Builds one level template from its layout: the fenced lawn, crates, goal, trail, sweepers and the worker.</summary>
internal sealed class YardBuilder(Scene scene, GameLook look, ParticleSystem winEffect, GameContent content)
{
    /// <summary>The dust puff the worker's trail copies, shared by every level.</summary>
    private readonly SceneObject dustPuff = BuildDustPuff(scene, look);

    /// <summary>
    /// The goal and the sweepers' touch zones filter on this tag, so it must sit on the object that
    /// carries the worker's collider.
    /// </summary>
    public const string WorkerTag = "Player";
    /// <summary>
    /// Used both as the collider's radius and as its height above the ground, so the sphere just
    /// touches y = 0.
    /// </summary>
    public const float WorkerRadius = 0.42f;
    public const float WorkerSpeed = 4.5f;

    /// <summary>
    /// The index counts from zero and only names the template: index 0 becomes "Level 1".
    /// </summary>
    public SceneObject Build(LevelLayout layout, int index, VirtualJoyStickSharedData joystick)
    {
        var template = scene.CreateTemplate($"Level {index + 1}");
        var root = template.Transform;
        var level = template.AddComponent<YardLevel>(l =>
        {
            l.title = layout.Name;
            l.timeLimit = layout.TimeLimit;
            // Spread into a new list, so a change to the level's route can't reach the shared
            // layout.
            l.route = [.. layout.Route];
            l.winEffect = winEffect;
        });
        BuildGround(root);
        foreach (var crate in layout.Crates)
        {
            BuildCrates(root, crate);
        }
        level.goal = BuildGoal(root, layout.Goal);
        BuildTrail(root, layout);
        foreach (var patrol in layout.Sweepers)
        {
            level.sweepers.Add(BuildSweeper(root, patrol));
        }
        level.worker = BuildWorker(root, layout, joystick);
        return template;
    }

    /// <summary>
    /// The ground is a 16 by 24 m box, 1 m thick and centred at -0.5, so its top lies at y = 0. The
    /// walls stand just outside the lawn: the north one is centred at z = 10.2 and covers 10 to
    /// 10.4, which leaves the full yard walkable.
    /// </summary>
    private void BuildGround(Transform root)
    {
        const float w = Yard.HalfWidth;
        const float d = Yard.HalfDepth;
        const float t = 0.4f;
        var ground = Child(root, "Ground", new Vector3(0f, -0.5f, 0f));
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3((w * 2f) + 4f, 1f, (d * 2f) + 4f));
        // Set 1 cm below the lawn, because two planes at the same height would flicker where they
        // overlap.
        Shape(root, "Border", PrimitiveMeshes.CreatePlane((w * 2f) + 8f, (d * 2f) + 8f), new Vector3(0f, -0.01f, 0f), Vector3.One, look.Border);
        Shape(root, "Lawn", PrimitiveMeshes.CreatePlane(w * 2f, d * 2f), Vector3.Zero, Vector3.One, look.Lawn);
        // The north and south walls are longer by a wall thickness at each end, 12.8 m in all, to
        // close the corners that the side walls leave open.
        Block(root, "Wall North", new Vector3(0f, 0.4f, d + (t / 2f)), new Vector3((w * 2f) + (t * 2f), 0.8f, t), look.Wall);
        Block(root, "Wall South", new Vector3(0f, 0.4f, -d - (t / 2f)), new Vector3((w * 2f) + (t * 2f), 0.8f, t), look.Wall);
        Block(root, "Wall West", new Vector3(-w - (t / 2f), 0.4f, 0f), new Vector3(t, 0.8f, d * 2f), look.Wall);
        Block(root, "Wall East", new Vector3(w + (t / 2f), 0.4f, 0f), new Vector3(t, 0.8f, d * 2f), look.Wall);
    }

    /// <summary>
    /// Draws the stack from the loaded model if there is one and from boxes otherwise. Both ways
    /// give one collider of the same size, so the level plays the same with or without the model.
    /// </summary>
    private void BuildCrates(Transform root, Crate crate)
    {
        var size = new Vector3(crate.Size.X, 1f, crate.Size.Y);
        var model = content.Crate.Value;
        if (!model.IsEmpty)
        {
            // The loaded crate, one per metre of the stack; the stack's collider stays one box.
            var stack = Child(root, "Crates", Yard.Ground(crate.Center, 0.5f));
            stack.AddComponent<BoxCollider>(b => b.Size = size);
            // Rounding gives the number of crates, and the cell size then stretches them to fill
            // the stack exactly. A 7 by 1.2 m stack gets 7 by 1 crates, each 1 m wide and 1.2 m
            // deep. A side that rounds to 0 still counts as 1, which keeps the division below from
            // dividing by zero.
            int across = Math.Max(1, (int)MathF.Round(crate.Size.X));
            int deep = Math.Max(1, (int)MathF.Round(crate.Size.Y));
            var cell = new Vector3(crate.Size.X / across, 1f, crate.Size.Y / deep);
            for (int x = 0; x < across; x++)
            {
                for (int z = 0; z < deep; z++)
                {
                    var one = model.Instantiate(scene, stack.Transform, "Crate");
                    // Cells are placed by their centres around the middle of the stack: for 7
                    // across, x runs from -3 to 3. The -0.5 cancels the stack's own height,
                    // putting each model's origin at ground level.
                    one.Transform.LocalPosition = new Vector3(((x + 0.5f) * cell.X) - (size.X / 2f), -0.5f, ((z + 0.5f) * cell.Z) - (size.Z / 2f));
                    one.Transform.LocalScale = cell;
                }
            }
            return;
        }
        // Without the model file, the crates are drawn from boxes.
        Block(root, "Crates", Yard.Ground(crate.Center, 0.5f), size, look.Crate);
        // Bands across the stack, one per metre, so it reads as separate crates.
        for (float x = -crate.Size.X / 2f + 0.5f; x < crate.Size.X / 2f; x += 1f)
        {
            var at = Yard.Ground(crate.Center + new Vector2(x, 0f), 0.5f);
            // Slightly taller and deeper than the stack, so the band stands out from its faces
            // instead of lying inside them.
            Shape(root, "Crate Band", PrimitiveMeshes.Box, at, new Vector3(0.08f, 1.02f, crate.Size.Y + 0.02f), look.CrateBand);
        }
    }

    /// <summary>
    /// Returns the trigger that YardLevel subscribes to for the win; GoalKnock is given the same
    /// one.
    /// </summary>
    private TriggerEvent BuildGoal(Transform root, Vector2 at)
    {
        var goal = Child(root, "Goal", Yard.Ground(at));
        goal.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.6f, 1.6f, 1.6f);
            // Half the box's height, so the zone reaches from the ground up to 1.6 m.
            c.Center = new Vector3(0f, 0.8f, 0f);
            c.IsTrigger = true;
        });
        var trigger = goal.AddComponent<TriggerEvent>(t => t.TagFilter = [WorkerTag]);
        var knock = goal.AddComponent<Engine.Audio.AudioSource>(a => a.Clip = content.Knock.Value);
        goal.AddComponent<GoalKnock>(k =>
        {
            k.trigger = trigger;
            k.source = knock;
        });
        Shape(goal.Transform, "Pad", PrimitiveMeshes.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(2f, 0.04f, 2f), look.Pad);
        Shape(goal.Transform, "Pad Inner", PrimitiveMeshes.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(1.4f, 0.04f, 1.4f), look.PadInner);
        Shape(goal.Transform, "Pole", PrimitiveMeshes.Cylinder, new Vector3(0.7f, 1.1f, 0.3f), new Vector3(0.08f, 2.2f, 0.08f), look.Pole);
        Shape(goal.Transform, "Flag", PrimitiveMeshes.Box, new Vector3(0.37f, 1.95f, 0.3f), new Vector3(0.6f, 0.4f, 0.04f), look.Flag);
        var label = Child(goal.Transform, "Label", new Vector3(0f, 2.6f, 0f)).AddComponent<WorldLabel>();
        label.Content = "DELIVER HERE";
        label.Color = GameLook.Gold;
        label.Size = 0.45f;
        label.Bold = true;
        return trigger;
    }

    /// <summary>Dots every 0.8 m along the route, so the way to the goal can be seen.</summary>
    private void BuildTrail(Transform root, LevelLayout layout)
    {
        var trail = Child(root, "Trail", Vector3.Zero);
        var from = layout.Start;
        foreach (var point in layout.Route)
        {
            // Spacing starts afresh on each leg, and no dot is put on the waypoint itself. The 4.4
            // m second leg of the first level gets five dots, the last one 0.4 m short of its end.
            // A leg of 0.8 m or less gets none, so a zero length is never divided by.
            float length = Vector2.Distance(from, point.At);
            for (float s = 0.8f; s < length; s += 0.8f)
            {
                var at = Vector2.Lerp(from, point.At, s / length);
                Shape(trail.Transform, "Dot", PrimitiveMeshes.Cylinder, Yard.Ground(at, 0.015f), new Vector3(0.2f, 0.01f, 0.2f), look.Trail);
            }
            from = point.At;
        }
    }

    /// <summary>
    /// The outer object is the one Sweeper moves; the touch zone and the barrel are separate
    /// children, so both travel along while only the barrel turns.
    /// </summary>
    private Sweeper BuildSweeper(Transform root, SweeperPatrol patrol)
    {
        var o = Child(root, "Sweeper", Yard.Ground(patrol.From));
        var touch = Child(o.Transform, "Touch Zone", Vector3.Zero);
        touch.AddComponent<SphereCollider>(s =>
        {
            // Reaches 0.1 m beyond the barrel's radius, so the worker is caught just before he
            // would touch the visible barrel.
            s.Radius = Sweeper.Radius + 0.1f;
            s.Center = new Vector3(0f, Sweeper.Radius, 0f);
            s.IsTrigger = true;
        });
        var trigger = touch.AddComponent<TriggerEvent>(t => t.TagFilter = [WorkerTag]);
        // Lying on its side, across the way it rolls.
        var barrel = Child(o.Transform, "Barrel", new Vector3(0f, Sweeper.Radius, 0f));
        var heading = Yard.Ground(patrol.To - patrol.From);
        // The right-hand rotation applies first: it tips the upright cylinder onto its side, then
        // the look rotation turns it to face along the patrol.
        barrel.Transform.LocalRotation = MathX.LookRotation(heading, Vector3.UnitY) * MathX.Euler(0f, 0f, 90f);
        Shape(barrel.Transform, "Body", PrimitiveMeshes.Cylinder, Vector3.Zero, new Vector3(Sweeper.Radius * 2f, 1.1f, Sweeper.Radius * 2f), look.Barrel);
        foreach (float y in (ReadOnlySpan<float>)[-0.35f, 0.35f])
        {
            Shape(barrel.Transform, "Hoop", PrimitiveMeshes.Cylinder, new Vector3(0f, y, 0f), new Vector3((Sweeper.Radius * 2f) + 0.04f, 0.08f, (Sweeper.Radius * 2f) + 0.04f), look.BarrelHoop);
        }
        // Sits off the axis on one side; the body and hoops are round, so without it the rolling
        // could hardly be seen.
        Shape(barrel.Transform, "Stave", PrimitiveMeshes.Box, new Vector3(Sweeper.Radius, 0f, 0f), new Vector3(0.06f, 1.12f, 0.2f), look.BarrelHoop);
        return o.AddComponent<Sweeper>(s =>
        {
            s.from = Yard.Ground(patrol.From);
            s.to = Yard.Ground(patrol.To);
            s.speed = patrol.Speed;
            s.touch = trigger;
            s.barrel = barrel.Transform;
        });
    }

    private WorkerSteering BuildWorker(Transform root, LevelLayout layout, VirtualJoyStickSharedData joystick)
    {
        var worker = Child(root, "Worker", Yard.Ground(layout.Start));
        // With an empty route he faces the goal instead.
        var firstStop = layout.Route.Count > 0 ? layout.Route[0].At : layout.Goal;
        worker.Transform.LocalRotation = MathX.LookRotation(Yard.Ground(firstStop - layout.Start), Vector3.UnitY);
        var body = Child(worker.Transform, "Body", new Vector3(0f, WorkerRadius, 0f));
        body.Tag = WorkerTag;
        #region worker-body
        // Leaves only turning about the vertical axis free, so contacts can't tip or roll the
        // body.
        var rb = body.AddComponent<Rigidbody>(b => b.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ);
        body.AddComponent<SphereCollider>(s => s.Radius = WorkerRadius);
        var character = worker.AddComponent<ForceBasedCharacterController>(c =>
        {
            c.rb = rb;
            c.speed = WorkerSpeed;
            c.rotationSpeed = 720f;
        });
        #endregion
        // Kept apart from the physics body because StrideBob overwrites this object's local
        // position and rotation as he runs; the shapes below keep their own offsets and bob with
        // it.
        var model = Child(worker.Transform, "Model", Vector3.Zero);
        Shape(model.Transform, "Legs", PrimitiveMeshes.Capsule, new Vector3(0f, 0.45f, 0f), new Vector3(0.5f, 0.45f, 0.4f), look.Parcel);
        Shape(model.Transform, "Torso", PrimitiveMeshes.Capsule, new Vector3(0f, 0.95f, 0f), new Vector3(0.7f, 0.55f, 0.5f), look.Shirt);
        Shape(model.Transform, "Head", PrimitiveMeshes.Sphere, new Vector3(0f, 1.5f, 0f), new Vector3(0.46f), look.Skin);
        Shape(model.Transform, "Cap", PrimitiveMeshes.Cylinder, new Vector3(0f, 1.7f, 0f), new Vector3(0.48f, 0.12f, 0.48f), look.Cap);
        Shape(model.Transform, "Peak", PrimitiveMeshes.Box, new Vector3(0f, 1.66f, 0.26f), new Vector3(0.4f, 0.04f, 0.22f), look.Cap);
        // The parcel he carries, held out in front: it shows where he faces.
        Shape(model.Transform, "Parcel", PrimitiveMeshes.Box, new Vector3(0f, 1.0f, 0.42f), new Vector3(0.5f, 0.4f, 0.36f), look.Parcel);
        model.AddComponent<StrideBob>(b => b.character = character);
        worker.AddComponent<DustTrail>(d =>
        {
            d.character = character;
            d.puffTemplate = dustPuff;
        });
        return worker.AddComponent<WorkerSteering>(s =>
        {
            s.joystick = joystick;
            s.character = character;
        });
    }

    /// <summary>
    /// Static, since a field initialiser calls it and can't use instance members.
    /// </summary>
    private static SceneObject BuildDustPuff(Scene scene, GameLook look)
    {
        var puff = scene.CreateTemplate("Dust Puff");
        puff.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = PrimitiveMeshes.Sphere;
            r.materials = [look.Dust];
        });
        return puff;
    }

    /// <summary>
    /// The collider is a unit box because the object's scale already holds the size; passing the
    /// size here as well would apply it twice.
    /// </summary>
    private void Block(Transform parent, string name, Vector3 at, Vector3 size, Material material)
    {
        var o = Shape(parent, name, PrimitiveMeshes.Box, at, size, material);
        o.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
    }

    /// <summary>
    /// The scale would also stretch children, so composite things hang their shapes from an
    /// unscaled Child.
    /// </summary>
    private SceneObject Shape(Transform parent, string name, Mesh mesh, Vector3 at, Vector3 scale, Material material)
    {
        var o = Child(parent, name, at);
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.materials = [material];
        });
        return o;
    }

    private SceneObject Child(Transform parent, string name, Vector3 at)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        return o;
    }
}
