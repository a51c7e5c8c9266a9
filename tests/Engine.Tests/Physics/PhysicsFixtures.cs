/*
 * Supplies the physics tests with scene objects and two helper components. Box and Sphere create
 * one named object each and return its collider; AddBody and Record then attach a body or a
 * listener to that collider's object, and Run advances the scene by the fixed step. Recorders that
 * share one list write into it in the order the notices arrive, so a test can compare the whole
 * sequence.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Tests.Core;

namespace Engine.Tests.Physics;

/// <summary>Builds small physics scenes and steps them one fixed step per frame.</summary>
internal static class PhysicsFixtures
{
    public const float Step = 0.02f;

    public static Scene NewScene(MemoryLogSink? log = null) => TestScenes.New(log);

    public static BoxCollider Box(Scene scene, string name, Vector3 position, Vector3 size, bool trigger = false, Quaternion? rotation = null)
    {
        var o = scene.CreateObject(name);
        o.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        // Size and trigger flag are set in the configuration callback, and the transform is
        // already placed when the collider is added.
        return o.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.IsTrigger = trigger;
        });
    }

    public static SphereCollider Sphere(Scene scene, string name, Vector3 position, float radius, bool trigger = false)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        return o.AddComponent<SphereCollider>(c =>
        {
            c.Radius = radius;
            c.IsTrigger = trigger;
        });
    }

    /// <summary>
    /// Gravity is off unless asked for and angular drag is zero, so a test's body moves only by
    /// what the test itself sets up.
    /// </summary>
    public static Rigidbody AddBody(Collider collider, bool gravity = false, bool kinematic = false, float mass = 1f) =>
        collider.SceneObject.AddComponent<Rigidbody>(b =>
        {
            b.UseGravity = gravity;
            b.IsKinematic = kinematic;
            b.Mass = mass;
            b.AngularDrag = 0f;
        });

    public static Recorder Record(Component on, List<string> journal) =>
        on.SceneObject.AddComponent<Recorder>(r => r.Journal = journal);

    public static void Run(Scene scene, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            scene.Step(Step);
        }
    }
}

/// <summary>Writes every trigger and contact notice it hears as "object:notice:other" and keeps the contact records.</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = [];

    /// <summary>
    /// Holds begin and end records but not staying ones, so after one touch and one parting the
    /// first entry is the begin and the last the end.
    /// </summary>
    public List<Contact> Contacts { get; } = [];

    private void Note(string notice, string other) => Journal.Add($"{SceneObject.Name}:{notice}:{other}");

    protected override void OnTriggerEntered(Collider other) => Note("enter", other.SceneObject.Name);

    protected override void OnTriggerStaying(Collider other) => Note("stay", other.SceneObject.Name);

    protected override void OnTriggerExited(Collider other) => Note("exit", other.SceneObject.Name);

    protected override void OnContactBegin(Contact contact)
    {
        Contacts.Add(contact);
        Note("begin", contact.OtherCollider.SceneObject.Name);
    }

    protected override void OnContactStaying(Contact contact) => Note("touch", contact.OtherCollider.SceneObject.Name);

    protected override void OnContactEnd(Contact contact)
    {
        Contacts.Add(contact);
        Note("end", contact.OtherCollider.SceneObject.Name);
    }
}

/// <summary>Sets its body's velocity at every physics step, as a player controller does.</summary>
internal sealed class VelocityDriver : Component
{
    public Vector3 Target { get; set; }

    /// <summary>
    /// The velocity is written again at each step, so whatever a collision took away comes back.
    /// The object must already carry a Rigidbody, or the call throws.
    /// </summary>
    protected override void OnPhysicsStep() => GetComponent<Rigidbody>()!.Velocity = Target;
}
