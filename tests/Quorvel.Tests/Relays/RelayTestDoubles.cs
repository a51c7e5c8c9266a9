/*
 * Lets trigger tests run without physics steps: DrivenTrigger exposes the inherited notification
 * handlers as public calls, and Colliders makes tagged bodies to pass to them, using
 * MarkerCollider as a collider that adds no behaviour of its own.
 */
using Engine;
using Engine.Physics;

namespace Quorvel.Tests.Relays;

/// <summary>A relay whose engine notifications a test can deliver by hand.</summary>
internal sealed class DrivenTrigger : TriggerEvent
{
    public void Enter(Collider other) => OnTriggerEntered(other);

    public void Stay(Collider other) => OnTriggerStaying(other);

    public void Exit(Collider other) => OnTriggerExited(other);
}

internal sealed class MarkerCollider : Collider
{
}

internal static class Colliders
{
    public static MarkerCollider Tagged(Scene scene, string tag, string name = "body")
    {
        var o = scene.CreateObject(name);
        o.Tag = tag;
        return o.AddComponent<MarkerCollider>();
    }
}
