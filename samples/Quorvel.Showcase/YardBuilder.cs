/*
 * Turns a yard description into a level template: walled ground, obstacles, fenced flower beds, a
 * path to the goal, and three characters. Build creates the YardLevel component first, then calls
 * one helper per feature; each helper adds objects under the template root, and what the level
 * needs at run time is collected on that component. One picket template serves the fences of all
 * yards. The guard is wired from separate state, trigger and behaviour components, while the
 * groundskeeper is driven by a single brain component. Local, Shape and Block are the small
 * factories beneath the helpers, and they place things relative to a parent.
 */
#pragma warning disable CS0618 // the guard runs on the scene-wired state machine, which is still supported
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Quorvel;
using Quorvel.StateMachineBehaviour;
using Quorvel.Template;
using Quorvel.Utils;

namespace Quorvel.Showcase;

/// <summary>Builds one level template per yard of the content: walls, obstacles, fenced flower beds, the path, goal and characters.</summary>
internal sealed class YardBuilder(Scene scene, ShowcaseContent content, ShowcaseTuning tuning, ShowcaseLook look)
{
    /// <summary>
    /// Equals the width of the picket's collider in BuildPicket, so neighbouring pickets form a
    /// closed barrier although their boards are thinner. Change the two together.
    /// </summary>
    private const float PicketSpacing = 0.3f;

    /// <summary>The template of one fence picket, copied by the flower beds' placers.</summary>
    private readonly SceneObject picket = BuildPicket(scene, look);

    /// <summary>
    /// Returns the template itself; the caller wraps it in a level asset. The joystick and win
    /// effect are stored by reference and shared between yards, and index is used only for the
    /// name. An unknown obstacle kind makes the build throw.
    /// </summary>
    public SceneObject Build(YardContent yard, int index, VirtualJoyStickSharedData joystick, ParticleSystem winEffect)
    {
        var template = scene.CreateTemplate($"Yard {index + 1}");
        var root = template.Transform;
        // Added before the rest because the steps below fill its lists and fields.
        var level = template.AddComponent<YardLevel>(l =>
        {
            l.title = yard.Name;
            l.winEffect = winEffect;
            l.walkableHalfSize = content.HalfSize;
            // The 0.05 beyond the body is a margin, so that a route planned with this radius does
            // not scrape along walls.
            l.agentRadius = CharacterKit.BodyRadius + 0.05f;
        });

        BuildGround(root);
        foreach (var obstacle in yard.Obstacles)
        {
            BuildObstacle(root, obstacle);
        }
        foreach (var bed in yard.FlowerBeds)
        {
            // The template holds only the placers, not finished pickets, so the level keeps them
            // in order to reach them later.
            level.placers.AddRange(BuildFlowerBed(root, bed));
        }
        // The same points go to the level and to the drawn path, so the visible strip matches the
        // route the level knows.
        level.route = yard.Path.ToVector3s();
        BuildPath(root, level.route);
        level.goal = BuildGoal(root, yard.Goal.ToVector3());

        var (player, playerAnimator, _) = CharacterKit.Build(scene, root, "Player", CharacterKit.Runner,
            yard.PlayerStart.ToVector3(), tuning.PlayerSpeed, CharacterKit.PlayerTag);
        // Turns the player towards the exit at the start. The start and the goal must be different
        // points, or there is no direction to look in.
        player.Transform.LocalRotation = MathX.LookRotation(yard.Goal.ToVector3() - yard.PlayerStart.ToVector3());
        level.playerControl = player.SceneObject.AddComponent<JoystickCharacterControl>(j =>
        {
            j.input = joystick;
            j.characterController = player;
            j.animator = playerAnimator;
            j.movingBlendKey = CharacterKit.MovingBlendKey;
        });
        // Characters and animators are filled in the same order, player, guard, groundskeeper, so
        // an index means the same figure in both lists. Add a new character to both.
        level.characters.Add(player);
        level.animators.Add(playerAnimator);

        var guard = BuildGuard(root, yard);
        level.characters.Add(guard.Controller);
        level.animators.Add(guard.Animator);
        level.guardMachines.Add(guard.Machine);
        level.catchZones.Add(guard.CatchZone);

        var npc = BuildGroundskeeper(root, yard.Npc);
        // BuildGroundskeeper sets both fields before it returns, which is why the null checks are
        // waived here.
        level.characters.Add(npc.controller!);
        level.animators.Add(npc.animator!);
        level.npcs.Add(npc);
        return template;
    }

    private void BuildGround(Transform root)
    {
        var half = content.HalfSize;
        float h = content.WallHeight;
        // Ties the texture repeat to the yard's size so the grass keeps its grain: a half width of
        // 6 gives a scale of 4 over 12 units, one repeat per 3 units.
        var lawn = new Material("Yard Lawn", Color.White, TextureFactory.Grass(seed: 31)) { MainTextureScale = new Vector2(half.X / 1.5f, half.Y / 1.5f) };
        // Lifted slightly above the outer lawn at height 0, because two surfaces at the same
        // height flicker. The flat layers above follow the same idea: path 0.012, arrows 0.03,
        // groundskeeper loop 0.035, guard route 0.04.
        Shape(root, "Lawn", PrimitiveMeshes.CreatePlane(half.X * 2f, half.Y * 2f), new Vector3(0f, 0.005f, 0f), Vector3.One, lawn);
        const float t = 0.5f;
        // Each wall's centre is moved out by half its thickness, so the inner face lies exactly on
        // the walkable edge. The north and south walls also run one thickness past each end to
        // fill the corners: with a half width of 6 they are 13 long, while the west and east walls
        // stop at the yard's own depth.
        Block(root, "Wall North", new Vector3(0f, h / 2f, half.Y + (t / 2f)), new Vector3((half.X * 2f) + (t * 2f), h, t), look.WallStone, solid: true);
        Block(root, "Wall South", new Vector3(0f, h / 2f, -half.Y - (t / 2f)), new Vector3((half.X * 2f) + (t * 2f), h, t), look.WallStone, solid: true);
        Block(root, "Wall West", new Vector3(-half.X - (t / 2f), h / 2f, 0f), new Vector3(t, h, half.Y * 2f), look.WallStoneSide, solid: true);
        Block(root, "Wall East", new Vector3(half.X + (t / 2f), h / 2f, 0f), new Vector3(t, h, half.Y * 2f), look.WallStoneSide, solid: true);
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(-1f, -1f), new(1f, -1f), new(-1f, 1f), new(1f, 1f)])
        {
            // Centres the cap where two walls meet. It is 0.75 wide on a 0.5 wall, so it overhangs
            // by 0.125 on each side, and its underside sits 0.025 below the wall top, which leaves
            // no visible gap.
            var at = new Vector3(corner.X * (half.X + (t / 2f)), h + 0.1f, corner.Y * (half.Y + (t / 2f)));
            Block(root, "Wall Cap", at, new Vector3(0.75f, 0.25f, 0.75f), look.Capstone);
        }
    }

    /// <summary>
    /// The content gives a centre on the ground and a full size, so the body is raised by half its
    /// height to stand on the ground. Only the body is solid; tops, caps and bands are decoration
    /// without a collider.
    /// </summary>
    private void BuildObstacle(Transform root, ObstacleContent obstacle)
    {
        var center = obstacle.Center.ToVector3();
        var size = obstacle.Size.ToVector3();
        switch (obstacle.Kind)
        {
            case "hedge":
                Block(root, "Hedge", center + new Vector3(0f, size.Y / 2f, 0f), size, look.Hedge, solid: true);
                // The factors apply to the hedge's own size. A hedge 1 high gets a top 0.1 thick
                // centred at 1.05, which rests exactly on the body.
                Block(root, "Hedge Top", center + new Vector3(0f, size.Y + 0.05f, 0f), size * new Vector3(0.92f, 0.1f, 0.8f), look.HedgeLight);
                break;
            case "wall":
                Block(root, "Inner Wall", center + new Vector3(0f, size.Y / 2f, 0f), size, look.WallStone, solid: true);
                Block(root, "Inner Wall Cap", center + new Vector3(0f, size.Y + 0.05f, 0f), size * new Vector3(1.04f, 0.09f, 1.3f), look.Capstone);
                break;
            case "crate":
                Block(root, "Crate", center + new Vector3(0f, size.Y / 2f, 0f), size, look.Crate, solid: true);
                // Two per cent wider than the crate, so the band's faces stand out from the sides
                // instead of being hidden in them.
                Block(root, "Crate Band", center + new Vector3(0f, size.Y / 2f, 0f), size * new Vector3(1.02f, 0.18f, 1.02f), look.CrateBand);
                break;
            case "fountain":
                BuildFountain(root, center, size);
                break;
            default:
                // Stops the build on a misspelled kind, which would otherwise leave an obstacle
                // missing from the yard without notice.
                throw new InvalidDataException($"Unknown obstacle kind '{obstacle.Kind}'; use hedge, wall, crate or fountain.");
        }
    }

    /// <summary>
    /// The fountain is round: size.X is its diameter, size.Y the height of the basin, and size.Z is
    /// not used.
    /// </summary>
    private void BuildFountain(Transform root, Vector3 center, Vector3 size)
    {
        float radius = size.X / 2f;
        var o = Local(root, "Fountain", center);
        // The collider sits on the unscaled parent, so its radius is in yard units and does not
        // depend on the stretched meshes below. Its centre is 0.3 up, so at ground level it is a
        // little narrower than the basin: for a radius of 1 it reaches about 0.95.
        o.AddComponent<SphereCollider>(s =>
        {
            s.Radius = radius;
            s.Center = new Vector3(0f, 0.3f, 0f);
        });
        Shape(o.Transform, "Basin", PrimitiveMeshes.Cylinder, new Vector3(0f, size.Y / 2f, 0f), new Vector3(size.X, size.Y, size.X), look.Capstone);
        // Centred on the basin's rim, so the upper half of the thin disc shows above the stone.
        Shape(o.Transform, "Water", PrimitiveMeshes.Cylinder, new Vector3(0f, size.Y, 0f), new Vector3(size.X * 0.86f, 0.04f, size.X * 0.86f), look.Water);
        Shape(o.Transform, "Pillar", PrimitiveMeshes.Cylinder, new Vector3(0f, size.Y + 0.45f, 0f), new Vector3(0.35f, 0.9f, 0.35f), look.Capstone);
        Shape(o.Transform, "Bowl", PrimitiveMeshes.Cylinder, new Vector3(0f, size.Y + 0.9f, 0f), new Vector3(1.1f, 0.12f, 1.1f), look.Capstone);
        var spray = Local(o.Transform, "Spray", new Vector3(0f, size.Y + 1.0f, 0f));
        spray.AddComponent<ParticleSystem>(p =>
        {
            p.playOnCreate = true;
            p.emissionRate = 40f;
            p.lifetime = 0.9f;
            p.startSpeed = 2.6f;
            p.startSize = 0.12f;
            p.endSize = 0.05f;
            p.gravity = 1f;
            p.spreadAngle = 30f;
            p.startColor = Color.FromHex("#DFF6FF");
            p.endColor = Color.FromHex("#8FD3FF").WithAlpha(0f);
            p.texture = TextureFactory.SoftDot();
        });
    }

    /// <summary>A bed of flowers; its four fence sides are placed by placers when the yard comes to life.</summary>
    private List<ObjectPlacer> BuildFlowerBed(Transform root, FlowerBedContent bed)
    {
        var center = bed.Center.ToVector3();
        var size = bed.Size.ToVector2();
        var o = Local(root, "Flower Bed", center);
        // Smaller than the bed by 0.1 on each side, which keeps the soil back from the fence line.
        Block(o.Transform, "Soil", new Vector3(0f, 0.05f, 0f), new Vector3(size.X - 0.2f, 0.1f, size.Y - 0.2f), look.Soil);
        var random = new Random(HashCode.Combine(center.X, center.Z));
        // About 2.2 flowers per square unit, rounded down: a bed of 3 by 1.5 gives 9.9 and so 9
        // flowers. A very small bed gets none.
        int blooms = (int)(size.X * size.Y * 2.2f);
        for (int i = 0; i < blooms; i++)
        {
            // Shifts the random value to the range from -0.5 up to 0.5, then scales it to the bed
            // less 0.6, so flowers stay 0.3 inside each edge. In a bed 3 wide, x lies between -1.2
            // and 1.2.
            var at = new Vector3(((float)random.NextDouble() - 0.5f) * (size.X - 0.6f), 0f, ((float)random.NextDouble() - 0.5f) * (size.Y - 0.6f));
            Block(o.Transform, "Stem", at + new Vector3(0f, 0.2f, 0f), new Vector3(0.04f, 0.3f, 0.04f), look.Hedge);
            Shape(o.Transform, "Bloom", PrimitiveMeshes.Sphere, at + new Vector3(0f, 0.38f, 0f), new Vector3(0.2f), look.Petals[i % look.Petals.Length]);
        }
        var placers = new List<ObjectPlacer>(4);
        // One picket deep: a side's extent across is a single spacing.
        placers.Add(FenceSide(o.Transform, new Vector3(0f, 0f, size.Y / 2f), new Vector3(size.X, 1f, PicketSpacing)));
        placers.Add(FenceSide(o.Transform, new Vector3(0f, 0f, -size.Y / 2f), new Vector3(size.X, 1f, PicketSpacing)));
        // The front and back rows span the full width and own the corners, so the two remaining
        // sides are shortened by a spacing at each end to avoid doubled pickets: a bed 3 deep gets
        // sides of 2.4.
        placers.Add(FenceSide(o.Transform, new Vector3(size.X / 2f, 0f, 0f), new Vector3(PicketSpacing, 1f, size.Y - (PicketSpacing * 2f))));
        placers.Add(FenceSide(o.Transform, new Vector3(-size.X / 2f, 0f, 0f), new Vector3(PicketSpacing, 1f, size.Y - (PicketSpacing * 2f))));
        return placers;
    }

    /// <summary>
    /// Makes no pickets itself; it stores the shared template, the area and the spacing on a
    /// placer. The callers pass a height of 1, equal to the vertical spacing, which gives a single
    /// layer.
    /// </summary>
    private ObjectPlacer FenceSide(Transform bed, Vector3 at, Vector3 extent)
    {
        var side = Local(bed, "Fence", at);
        return side.AddComponent<BoxObjectPlacer>(p =>
        {
            p.objectTemplate = picket;
            p.size = extent;
            p.spacing = new Vector3(PicketSpacing, 1f, PicketSpacing);
        });
    }

    /// <summary>
    /// Static because a field initialiser calls it, and an initialiser cannot use instance members.
    /// The collider sits on the template's root and covers board and tip together; those two are
    /// only drawn.
    /// </summary>
    private static SceneObject BuildPicket(Scene scene, ShowcaseLook look)
    {
        var template = scene.CreateTemplate("Picket");
        template.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.3f, 0.7f, 0.3f);
            c.Center = new Vector3(0f, 0.35f, 0f);
        });
        var board = scene.CreateObject("Board", template.Transform);
        board.Transform.LocalPosition = new Vector3(0f, 0.32f, 0f);
        board.Transform.LocalScale = new Vector3(0.12f, 0.64f, 0.12f);
        board.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = PrimitiveMeshes.Box;
            r.materials = [look.Picket];
        });
        var tip = scene.CreateObject("Tip", template.Transform);
        tip.Transform.LocalPosition = new Vector3(0f, 0.66f, 0f);
        tip.Transform.LocalScale = new Vector3(0.13f, 0.1f, 0.13f);
        tip.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = PrimitiveMeshes.Sphere;
            r.materials = [look.Picket];
        });
        return template;
    }

    /// <summary>A stone strip lofted along a curve through the points, with arrows drawn along its middle.</summary>
    private void BuildPath(Transform root, List<Vector3> points)
    {
        var strip = Local(root, "Path", new Vector3(0f, 0.012f, 0f));
        #region stone-path
        // CurveThrough is called again for the arrows below, so strip and arrows follow the same
        // curve but each owns its list of points.
        strip.AddComponent<Bezier>(b => b.controlPoints = CurveThrough(points));
        strip.AddComponent<MeshRenderer>(r => r.materials = [look.PathStone]);
        strip.AddComponent<BezierLoft>(l =>
        {
            // Two profile points 0.75 either side of the curve give a flat strip 1.5 wide.
            l.profile = [new Vector2(0.75f, 0f), new Vector2(-0.75f, 0f)];
            l.subCount = 16;
        });
        var arrows = Local(root, "Path Arrows", new Vector3(0f, 0.03f, 0f));
        arrows.AddComponent<Bezier>(b => b.controlPoints = CurveThrough(points));
        arrows.AddComponent<PolylineRenderer>(p =>
        {
            p.width = 0.42f;
            p.material = look.Arrows;
            p.tileTexture = true;
        });
        arrows.AddComponent<BezierLineRenderer>(b => b.segmentCount = 12);
        #endregion
    }

    /// <summary>Control points of a smooth curve through <paramref name="points"/>, flat on the ground.</summary>
    private static List<Bezier.Point> CurveThrough(List<Vector3> points)
    {
        // Gives each point a tangent parallel to the line between its neighbours, with handles one
        // third of the way to each. For points at x = 0, 3 and 9 on a line, the middle one gets
        // handles at x = 2 and x = 5. Using one tangent for both sides is what keeps the curve
        // from kinking at a point. An empty list gives an empty result.
        var result = new List<Bezier.Point>(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            // The first and last points have only one neighbour and stand in for the missing one,
            // so their tangent points along the only segment they touch.
            var previous = points[Math.Max(i - 1, 0)];
            var next = points[Math.Min(i + 1, points.Count - 1)];
            // The two neighbours must lie at different positions, since a zero vector has no
            // direction to normalise. A route therefore needs at least two distinct points and
            // must not step straight back to the point before last.
            var tangent = Vector3.Normalize(next - previous);
            float inLength = Vector3.Distance(p, previous) / 3f;
            float outLength = Vector3.Distance(next, p) / 3f;
            // At an end point one distance is 0. The floor of 0.01 keeps that handle off the point
            // itself, so it still carries a direction.
            var inHandle = p - (tangent * MathF.Max(inLength, 0.01f));
            var outHandle = p + (tangent * MathF.Max(outLength, 0.01f));
            // Both twist handles sit one unit straight above their tangent handles, which makes up
            // the vertical along the whole curve and keeps the strip from rolling.
            result.Add(new Bezier.Point
            {
                position = p,
                inTangentHandle = inHandle,
                inTangentTwistHandle = inHandle + Vector3.UnitY,
                outTangentHandle = outHandle,
                outTangentTwistHandle = outHandle + Vector3.UnitY,
            });
        }
        return result;
    }

    /// <summary>
    /// Returns the trigger, which Build stores as the level's goal. The box is raised by half its
    /// height, so it covers 0 to 1.6 above the ground, and it is a trigger, so the player can walk
    /// into it. The pads, pole and flag have no colliders.
    /// </summary>
    private TriggerEvent BuildGoal(Transform root, Vector3 at)
    {
        var goal = Local(root, "Goal", at);
        goal.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(2f, 1.6f, 1.2f);
            c.Center = new Vector3(0f, 0.8f, 0f);
            c.IsTrigger = true;
        });
        // Filtered by the player's tag, so the guard or groundskeeper crossing the pad does not
        // count as reaching the exit.
        var trigger = goal.AddComponent<TriggerEvent>(t => t.TagFilter = [CharacterKit.PlayerTag]);
        Block(goal.Transform, "Pad", new Vector3(0f, 0.02f, 0f), new Vector3(2.2f, 0.03f, 1.3f), look.GoalPad);
        // Its top is at 0.05 and the outer pad's at 0.035, so the inner colour stays visible.
        Block(goal.Transform, "Pad Inner", new Vector3(0f, 0.035f, 0f), new Vector3(1.8f, 0.03f, 0.9f), look.GoalInner);
        Block(goal.Transform, "Pole", new Vector3(-0.9f, 1.1f, 0.5f), new Vector3(0.08f, 2.2f, 0.08f), look.Capstone);
        Block(goal.Transform, "Flag", new Vector3(-0.55f, 1.9f, 0.5f), new Vector3(0.7f, 0.45f, 0.04f), look.Flag);
        var label = Local(goal.Transform, "Label", new Vector3(0f, 2.5f, 0f)).AddComponent<WorldLabel>();
        label.Content = "EXIT";
        label.Color = ShowcaseLook.Gold;
        label.Size = 0.5f;
        label.Bold = true;
        return trigger;
    }

    /// <summary>
    /// Builds the character first, then its sensors, its route, and a child object for each state,
    /// and joins the states last, when everything they refer to exists. The four returned parts are
    /// those the level keeps; the states and route stay reachable only through components.
    /// </summary>
    private (ForceBasedCharacterController Controller, Engine.Animation.AnimationController Animator, StateMachineController Machine, TriggerEvent CatchZone)
        BuildGuard(Transform root, YardContent yard)
    {
        var g = yard.Guard;
        // The yard's scale multiplies a speed that has already passed the tuning range: a tuned
        // speed of 4 with a scale of 1.25 gives 5.
        var (controller, animator, skin) = CharacterKit.Build(scene, root, "Guard", CharacterKit.Guard, g.Start.ToVector3(),
            tuning.GuardSpeed * yard.GuardSpeedScale, CharacterKit.GuardTag);
        CharacterKit.Cap(scene, skin, Color.FromHex("#1E2A3A"));
        var guard = controller.SceneObject;
        // One value sizes both the vision sphere and the disc drawn on the ground, so the player
        // sees the range that really counts.
        float radius = tuning.GuardVisionRadius;

        var vision = Local(guard.Transform, "Vision", Vector3.Zero);
        vision.AddComponent<SphereCollider>(s =>
        {
            s.Radius = radius;
            s.Center = new Vector3(0f, 0.5f, 0f);
            s.IsTrigger = true;
        });
        var visionTrigger = vision.AddComponent<TriggerEvent>(t => t.TagFilter = [CharacterKit.PlayerTag]);
        var disc = CharacterKit.Disc(scene, guard.Transform, "Vision Range", radius, ShowcaseLook.VisionIdle);

        // Two touching bodies of equal radius have their centres two radii apart, and the zone
        // reaches 0.1 beyond that. With a radius of 0.4 it would be 0.9. Without the extra, solid
        // bodies could block each other before the catch registers.
        var touch = Local(guard.Transform, "Catch Zone", Vector3.Zero);
        touch.AddComponent<SphereCollider>(s =>
        {
            s.Radius = (CharacterKit.BodyRadius * 2f) + 0.1f;
            s.Center = new Vector3(0f, 0.5f, 0f);
            s.IsTrigger = true;
        });
        var catchZone = touch.AddComponent<TriggerEvent>(t => t.TagFilter = [CharacterKit.PlayerTag]);

        // Shared by patrol and chase. It hangs under the yard and not under the guard, so the
        // guard's own movement does not drag it along.
        var pathfinder = Local(root, "Guard Pathfinder", g.Start.ToVector3()).AddComponent<NavAgent>();
        var route = Local(root, "Guard Route", new Vector3(0f, 0.04f, 0f));
        // Patrol follows this same path component, and the line renderer on the same object draws
        // it.
        var polyPath = route.AddComponent<PolyPath>(p => p.points = g.Route.ToVector3s().ConvertAll(static v => new PolyPath.Point(v)));
        route.AddComponent<PolylineRenderer>(p =>
        {
            p.width = 0.14f;
            p.loop = true;
            p.color = ShowcaseLook.GuardRoute;
        });
        route.AddComponent<PolyPathLineRenderer>();

        // Each state has its own child object, which carries its behaviour, its triggers and its
        // State component together.
        var idle = StateObject(guard.Transform, "Idle");
        var patrol = StateObject(guard.Transform, "Patrol");
        var chase = StateObject(guard.Transform, "Chase");
        var idleBehaviour = idle.AddComponent<Idle>(b =>
        {
            b.characterController = controller;
            b.animator = animator;
            b.MovingBlendKey = CharacterKit.MovingBlendKey;
        });
        var patrolBehaviour = patrol.AddComponent<Patrol>(b =>
        {
            b.patrolRoute = polyPath;
            b.navMeshAgent = pathfinder;
            b.characterController = controller;
            b.animator = animator;
            b.MovingBlendKey = CharacterKit.MovingBlendKey;
            b.PatrolSpeed = tuning.GuardPatrolSpeed;
            b.reachCheckPointThreshold = 0.6f;
        });
        var chaseBehaviour = chase.AddComponent<Chasing>(b =>
        {
            b.visionTrigger = visionTrigger;
            b.enemyTag = CharacterKit.PlayerTag;
            b.navMeshAgent = pathfinder;
            b.characterController = controller;
            b.animator = animator;
            b.MovingBlendKey = CharacterKit.MovingBlendKey;
            b.ChasingSpeed = tuning.GuardChaseSpeed;
        });
        #region guard-machine
        // The guard's cycle: idle turns to patrol when the wait ends, a sighting turns idle or
        // patrol to chase, and the give-up timer turns chase back to idle. That timer is the only
        // exit from a chase, so losing sight of the player has no transition of its own.
        var idleDone = idle.AddComponent<WaitTrigger>(w => w.time = tuning.GuardIdleSeconds);
        var spottedWhileIdle = idle.AddComponent<EnterTrigger>(e => (e.trigger, e.tagCompare) = (visionTrigger, CharacterKit.PlayerTag));
        var spottedOnPatrol = patrol.AddComponent<EnterTrigger>(e => (e.trigger, e.tagCompare) = (visionTrigger, CharacterKit.PlayerTag));
        var givesUp = chase.AddComponent<WaitTrigger>(w => w.time = tuning.GuardGiveUpSeconds);
        // The states refer to each other in a ring, so they cannot all be completed on creation.
        // Patrol and chase are created empty, idle is then made with transitions to both, and the
        // empty two are filled in afterwards.
        var patrolState = patrol.AddComponent<State>();
        var chaseState = chase.AddComponent<State>();
        var idleState = idle.AddComponent<State>(s =>
        {
            s.Behaviour = idleBehaviour;
            s.TriggerTransitions =
            [
                new() { Event = spottedWhileIdle, NewState = chaseState },
                new() { Event = idleDone, NewState = patrolState },
            ];
        });
        patrolState.Behaviour = patrolBehaviour;
        patrolState.TriggerTransitions = [new() { Event = spottedOnPatrol, NewState = chaseState }];
        chaseState.Behaviour = chaseBehaviour;
        chaseState.TriggerTransitions = [new() { Event = givesUp, NewState = idleState }];
        // Must follow the transitions above, since the machine enters the graph at idle and
        // reaches the other states only through them.
        var machine = guard.AddComponent<StateMachineController>(m => m.entryState = idleState);
        #endregion
        guard.AddComponent<GuardSignal>(s =>
        {
            s.machine = machine;
            s.chaseState = chaseState;
            s.patrolState = patrolState;
            s.visionDisc = disc;
        });
        return (controller, animator, machine, catchZone);
    }

    /// <summary>The groundskeeper's skinned, animated model, in the showcase's Content folder.</summary>
    public const string KeeperModel = "models/keeper.glb";

    /// <summary>
    /// The loop needs at least one point, because the first is both the starting place and the
    /// pathfinder's position; an empty loop throws. Whichever look is used, the same controller,
    /// animator, path and brain wiring follows.
    /// </summary>
    private GroundskeeperBrain BuildGroundskeeper(Transform root, NpcContent npc)
    {
        var loopPoints = npc.Loop.ToVector3s();
        // The groundskeeper is drawn from a model file; should it fail to load, the procedural look stands in.
        var keeper = scene.Assets.LoadModel(KeeperModel).Value;
        ForceBasedCharacterController controller;
        Engine.Animation.AnimationController animator;
        // Both branches must set the controller and the animator, which the code below relies on.
        // Only the procedural figure gets a cap, since only that branch has a skin to attach it
        // to.
        if (CharacterKit.CanAnimate(keeper))
        {
            (controller, animator) = CharacterKit.BuildFromModel(scene, root, "Groundskeeper", keeper, loopPoints[0], tuning.NpcSpeed, CharacterKit.NpcTag);
        }
        else
        {
            SkinnedLook skin;
            (controller, animator, skin) = CharacterKit.Build(scene, root, "Groundskeeper", CharacterKit.Groundskeeper, loopPoints[0],
                tuning.NpcSpeed, CharacterKit.NpcTag);
            CharacterKit.Cap(scene, skin, Color.FromHex("#E0B84A"));
        }
        var pathfinder = Local(root, "Groundskeeper Pathfinder", loopPoints[0]).AddComponent<NavAgent>();
        var loop = Local(root, "Groundskeeper Loop", new Vector3(0f, 0.035f, 0f));
        var polyPath = loop.AddComponent<PolyPath>(p => p.points = loopPoints.ConvertAll(static v => new PolyPath.Point(v)));
        loop.AddComponent<PolylineRenderer>(p =>
        {
            p.width = 0.1f;
            p.loop = true;
            p.color = ShowcaseLook.NpcRoute;
        });
        loop.AddComponent<PolyPathLineRenderer>();
        var detours = new List<Transform>();
        // The marker itself is the place to visit. Barrow and leaves stand 0.55 to one side and
        // have no collider, so they do not block the spot. With no detours the brain gets an empty
        // list.
        foreach (var spot in npc.Detours.ToVector3s())
        {
            var marker = Local(root, "Chore Spot", spot);
            Block(marker.Transform, "Barrow", new Vector3(0.55f, 0.22f, 0.3f), new Vector3(0.45f, 0.3f, 0.7f), look.Crate);
            Shape(marker.Transform, "Leaves", PrimitiveMeshes.Sphere, new Vector3(0.55f, 0.4f, 0.3f), new Vector3(0.42f, 0.22f, 0.6f), look.HedgeLight);
            detours.Add(marker.Transform);
        }
        // Added to the character's own object, so the brain goes wherever the body goes, while the
        // loop, pathfinder and chore spots stay fixed under the yard.
        return controller.SceneObject.AddComponent<GroundskeeperBrain>(b =>
        {
            b.controller = controller;
            b.animator = animator;
            b.loop = polyPath;
            b.pathfinder = pathfinder;
            b.detours = detours;
            b.walkSeconds = tuning.NpcWalkSeconds;
            b.restSeconds = tuning.NpcRestSeconds;
        });
    }

    private SceneObject StateObject(Transform guard, string name) => Local(guard, name, Vector3.Zero);

    /// <summary>
    /// The position is relative to the parent, so contents of a bed or goal are given as offsets
    /// from its centre and move with it.
    /// </summary>
    private SceneObject Local(Transform parent, string name, Vector3 at)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        return o;
    }

    /// <summary>
    /// The collider is a unit cube on an object already scaled to size, so it stretches with the
    /// mesh: a block of 4 by 1 by 0.5 collides as exactly that. Passing the size to the collider as
    /// well would apply it twice. Without solid the block is only drawn.
    /// </summary>
    private MeshRenderer Block(Transform parent, string name, Vector3 at, Vector3 size, Material material, bool solid = false)
    {
        var renderer = Shape(parent, name, PrimitiveMeshes.Box, at, size, material);
        if (solid)
        {
            renderer.SceneObject.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        }
        return renderer;
    }

    /// <summary>
    /// The scale is set on the object itself, so anything parented to it would be stretched too.
    /// That is why helpers hang composite parts on an unscaled object from Local.
    /// </summary>
    private MeshRenderer Shape(Transform parent, string name, Mesh mesh, Vector3 at, Vector3 scale, Material material)
    {
        var o = Local(parent, name, at);
        o.Transform.LocalScale = scale;
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.materials = [material];
        });
    }
}
