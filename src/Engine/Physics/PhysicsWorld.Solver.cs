/*
 * Moves the simulated bodies through one fixed step and separates the solid ones that overlap.
 * Step calls PrepareBodies first, which settles each body's start pose, shapes, broad boxes and
 * joint anchors; Solve then relies on that state. While solving, positions live in SolvePosition
 * and in the translated collider shapes, and transforms are written only at the end. Rotation is
 * integrated once during preparation, so the sub-steps and corrections only translate. Contacts
 * and joints share their corrections by inverse mass, where zero stands for something that cannot
 * be moved.
 */
using System.Numerics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const int MaxSubsteps = 16;
    /// <summary>
    /// Upper limit per sub-step; the loop ends sooner once a pass corrects nothing.
    /// </summary>
    private const int SolverIterations = 4;
    /// <summary>
    /// Overlaps this small count as solved, so rounding errors do not keep the solver passes going.
    /// </summary>
    private const float PenetrationSlop = 1e-5f;

    private readonly List<ColliderPair> candidates = [];
    private readonly List<ColliderPair> solverPairs = [];
    /// <summary>
    /// Keys of body pairs held by a joint, rebuilt by PrepareBodies and read by AreLinked.
    /// </summary>
    private readonly HashSet<long> jointLinks = [];

    /// <summary>
    /// Attaches colliders to their bodies, applies moves asked for since the last step, integrates velocities and
    /// rotations, and takes every shape's world pose. Poses are written parents first so nested bodies stay put.
    /// </summary>
    private void PrepareBodies(float dt)
    {
        foreach (var body in bodies)
        {
            body.StepColliders.Clear();
            body.Depth = DepthOf(body.Transform);
        }
        foreach (var c in colliders)
        {
            var body = c.FindBody(bodiesVersion);
            // An Id of zero means the body is not registered, so its collider is handled as one
            // without a body.
            c.Body = body is { Id: not 0 } ? body : null;
            // Triggers stay out of StepColliders, so they neither affect the sub-step count nor
            // get shifted by Move.
            if (c.Body is not null && !c.IsTrigger)
            {
                c.Body.StepColliders.Add(c);
            }
        }
        SortBodiesByDepth();

        foreach (var body in bodies)
        {
            body.ConsumePendingPose(out var pendingPosition, out var pendingRotation);
            var position = pendingPosition ?? body.Transform.Position;
            var rotation = pendingRotation ?? body.Transform.Rotation;
            if (body.IsSimulated)
            {
                body.IntegrateVelocity(Gravity, dt);
                rotation = Integrate(rotation, body.AngularVelocity, dt);
            }
            else
            {
                body.ClearForces();
            }
            body.StepStartPosition = position;
            body.StepRotation = rotation;
            body.PoseChanged = pendingPosition.HasValue || pendingRotation.HasValue || body.AngularVelocity != Vector3.Zero;
        }
        // Poses are written in a second pass, after all of them were read, so moving a parent
        // cannot alter the pose read for its child.
        foreach (var body in bodies)
        {
            if (body.PoseChanged)
            {
                body.Transform.SetPositionAndRotation(body.StepStartPosition, body.StepRotation);
            }
            body.SolvePosition = body.StepStartPosition;
        }

        foreach (var c in colliders)
        {
            c.Pushes = c.Body is { IsSimulated: true } && !c.IsTrigger;
            if (c.Body is null)
            {
                // Static shapes (and their broad boxes, margin included) are kept until they move; the broad phase
                // files them again when one does. A wider box only adds candidates the solver then rejects.
                if (c.RefreshStaticShape() || !c.FiledAsStatic)
                {
                    broadPhase.StaticsChanged();
                }
                continue;
            }
            c.ComputeShape();
            // The collider has a body now but is still filed among the statics, so the broad phase
            // must be told.
            if (c.FiledAsStatic)
            {
                broadPhase.StaticsChanged();
            }
            c.BroadMin = c.Shape.Min;
            c.BroadMax = c.Shape.Max;
            if (c.Body is { IsSimulated: true } body && !c.IsTrigger)
            {
                // The box covers the whole step's path plus the margin, because pairs are searched
                // only once before the sub-steps. With x from 0 to 1, velocity 5 and dt 0.02,
                // travel is 0.1 and the box runs from -0.01 to 1.11.
                var travel = body.LockPosition(body.Velocity * dt);
                c.BroadMin = Vector3.Min(c.BroadMin, c.BroadMin + travel) - new Vector3(ContactOffset);
                c.BroadMax = Vector3.Max(c.BroadMax, c.BroadMax + travel) + new Vector3(ContactOffset);
            }
        }

        jointLinks.Clear();
        foreach (var joint in joints)
        {
            if (joint.TryGetEnds(out var own, out var connected))
            {
                // PairKey puts the smaller id first, so bodies 2 and 5 give the same key in either
                // order.
                jointLinks.Add(PairKey(own.Id, connected.Id));
                // Anchors are taken at the start pose; SolveJoints later shifts them by how far
                // each body has moved since.
                joint.GetAnchors(connected, out var ownAnchor, out var otherAnchor);
                joint.StartOwnAnchor = ownAnchor;
                joint.StartOtherAnchor = otherAnchor;
            }
        }
    }

    /// <summary>Moves simulated bodies in sub-steps, pushing them out of what they overlap and dropping the velocity into it.</summary>
    private void Solve(float dt)
    {
        // Two statics never push each other, so their pairs are left out here, and so is every pair the solver would
        // drop for want of a simulated solid.
        broadPhase.FindPairs(candidates, withStaticPairs: false, pushingOnly: true);
        solverPairs.Clear();
        foreach (var pair in candidates)
        {
            var (a, b) = pair;
            if (a.IsTrigger || b.IsTrigger || !MayInteract(a, b) || AreLinked(a, b))
            {
                continue;
            }
            if (a.Body is { IsSimulated: true } || b.Body is { IsSimulated: true })
            {
                solverPairs.Add(pair);
            }
        }

        // One count serves the whole world, set by the body that needs the most sub-steps.
        int substeps = 1;
        foreach (var body in bodies)
        {
            if (!body.IsSimulated)
            {
                continue;
            }
            // Stays at MaxValue for a body without solid colliders, which then asks for no extra
            // sub-steps.
            float thickness = float.MaxValue;
            foreach (var c in body.StepColliders)
            {
                thickness = MathF.Min(thickness, c.Shape.MinHalfThickness);
            }
            float travel = body.Velocity.Length() * dt;
            if (thickness < float.MaxValue && travel > 0f)
            {
                // Half the thinnest shape per sub-step: a centre never crosses a thin wall's middle unseen.
                substeps = Math.Max(substeps, (int)MathF.Ceiling(travel / MathF.Max(0.5f * thickness, 1e-3f)));
            }
        }
        substeps = Math.Min(substeps, MaxSubsteps);

        float subDt = dt / substeps;
        for (int s = 0; s < substeps; s++)
        {
            foreach (var body in bodies)
            {
                if (body.IsSimulated)
                {
                    Move(body, body.LockPosition(body.Velocity * subDt));
                }
            }
            // Pushing a body out of one obstacle can press it into another, so the passes repeat,
            // each pair seeing the corrections made before it.
            for (int iteration = 0; iteration < SolverIterations; iteration++)
            {
                bool corrected = false;
                foreach (var pair in solverPairs)
                {
                    // The |= operator does not short-circuit, so later pairs and the joints are
                    // still solved after a first correction.
                    corrected |= Resolve(pair.A, pair.B);
                }
                corrected |= SolveJoints(dt);
                if (!corrected)
                {
                    break;
                }
            }
        }

        foreach (var body in bodies)
        {
            if (body.IsSimulated && body.SolvePosition != body.StepStartPosition)
            {
                body.Transform.Position = body.SolvePosition;
            }
        }
    }

    /// <summary>
    /// Separates one overlapping pair and reports whether it did. The normal points the way a must
    /// go; b goes the opposite way.
    /// </summary>
    private bool Resolve(Collider a, Collider b)
    {
        if (!ShapeMath.Penetration(a.Shape, b.Shape, 0f, out var normal, out float depth, out _) || depth <= PenetrationSlop)
        {
            return false;
        }
        float wa = InverseMass(a.Body), wb = InverseMass(b.Body);
        float total = wa + wb;
        // Neither side can move, and the shares below would divide by zero.
        if (total <= 0f)
        {
            return false;
        }
        if (wa > 0f)
        {
            // Masses 1 and 3 weigh 1 and 1/3, so a takes 3/4 of the depth and b 1/4. Against an
            // immovable collider the share is the full depth.
            Push(a.Body!, normal, depth * wa / total);
        }
        if (wb > 0f)
        {
            Push(b.Body!, -normal, depth * wb / total);
        }
        return true;
    }

    /// <summary>Moves a body out along the normal and removes the part of its velocity that heads into the obstacle (no bounce).</summary>
    private static void Push(Rigidbody body, Vector3 normal, float distance)
    {
        Move(body, body.LockPosition(normal * distance));
        float into = Vector3.Dot(body.Velocity, normal);
        // Only motion against the normal is removed, so sliding survives: velocity (3, -2, 0) on
        // normal (0, 1, 0) becomes (3, 0, 0).
        if (into < 0f)
        {
            body.Velocity -= normal * into;
        }
    }

    /// <summary>
    /// Shifts the working position and the solid shapes together, so the next penetration test sees
    /// the move; the transform is left alone.
    /// </summary>
    private static void Move(Rigidbody body, Vector3 delta)
    {
        if (delta == Vector3.Zero)
        {
            return;
        }
        body.SolvePosition += delta;
        foreach (var c in body.StepColliders)
        {
            c.TranslateShape(delta);
        }
    }

    /// <summary>Pulls the two anchors of each joint together, sharing the correction by inverse mass; the velocity follows the correction.</summary>
    private bool SolveJoints(float dt)
    {
        bool corrected = false;
        foreach (var joint in joints)
        {
            if (!joint.TryGetEnds(out var own, out var other))
            {
                continue;
            }
            float wa = InverseMass(own), wb = InverseMass(other);
            float total = wa + wb;
            if (total <= 0f)
            {
                continue;
            }
            var ownAnchor = joint.StartOwnAnchor + (own.SolvePosition - own.StepStartPosition);
            var otherAnchor = joint.StartOtherAnchor + (other.SolvePosition - other.StepStartPosition);
            var error = otherAnchor - ownAnchor;
            // The limit is squared: a gap under 0.0001 counts as closed, which lets the passes end
            // early.
            if (error.LengthSquared() < 1e-8f)
            {
                continue;
            }
            corrected = true;
            if (wa > 0f)
            {
                // Velocity is changed by the move left after LockPosition, not by the raw error: a
                // move of 0.01 with dt 0.02 adds 0.5.
                var move = own.LockPosition(error * (wa / total));
                Move(own, move);
                own.Velocity += move / dt;
            }
            if (wb > 0f)
            {
                var move = other.LockPosition(-error * (wb / total));
                Move(other, move);
                other.Velocity += move / dt;
            }
        }
        return corrected;
    }

    /// <summary>
    /// Bodies joined by a joint do not push each other, which would work against the joint's pull.
    /// </summary>
    private bool AreLinked(Collider a, Collider b) =>
        a.Body is not null && b.Body is not null && jointLinks.Count > 0 && jointLinks.Contains(PairKey(a.Body.Id, b.Body.Id));

    private static float InverseMass(Rigidbody? body) => body is { IsSimulated: true } ? 1f / body.Mass : 0f;

    /// <summary>
    /// Adds half the angular velocity times the rotation, then normalises because the sum is longer
    /// than one. From identity, (0, 2, 0) with dt 0.02 gives (0, 0.02, 0, 1) before normalising, a
    /// turn of about 0.04 radians.
    /// </summary>
    private static Quaternion Integrate(Quaternion rotation, Vector3 angularVelocity, float dt)
    {
        if (angularVelocity == Vector3.Zero)
        {
            return rotation;
        }
        var spin = new Quaternion(angularVelocity * (0.5f * dt), 0f) * rotation;
        return Quaternion.Normalize(new Quaternion(
            rotation.X + spin.X, rotation.Y + spin.Y, rotation.Z + spin.Z, rotation.W + spin.W));
    }

    /// <summary>
    /// Counts all ancestors, with or without a body; a root has depth 0.
    /// </summary>
    private static int DepthOf(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }
        return depth;
    }

    /// <summary>Stable insertion sort: parents before children, so writing poses in this order leaves each one where it was put.</summary>
    private void SortBodiesByDepth()
    {
        for (int i = 1; i < bodies.Count; i++)
        {
            var item = bodies[i];
            int j = i - 1;
            // The strict comparison keeps bodies of equal depth in their existing order. A list
            // still sorted from the last step takes a single pass.
            while (j >= 0 && bodies[j].Depth > item.Depth)
            {
                bodies[j + 1] = bodies[j];
                j--;
            }
            bodies[j + 1] = item;
        }
    }
}
