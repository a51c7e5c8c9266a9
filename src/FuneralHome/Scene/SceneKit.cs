using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>Small building blocks the scene builders share: placed objects, trigger zones and arrow paths.</summary>
internal static class SceneKit
{
    public const string PlayerTag = "Player";
    public const string GuestTag = "Guest";

    public static SceneObject Object(Scene scene, string name, Transform? parent, Vector3 worldPosition)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.Position = worldPosition;
        return o;
    }

    public static SceneObject Local(Scene scene, string name, Transform parent, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        return o;
    }

    /// <summary>
    /// A flat line of chevrons in world space, from its first point to its second (whoever leads the worker sets them
    /// each frame and scrolls the texture); its material is its own, so each path scrolls at its own pace.
    /// </summary>
    public static PolylineRenderer ArrowPath(Scene scene, string name, Transform parent, string materialName, float width)
    {
        var chevrons = new Material(materialName, Color.FromHex("#FFD23F"), TextureFactory.Chevrons()) { Unlit = true };
        return scene.CreateObject(name, parent).AddComponent<PolylineRenderer>(p =>
        {
            p.positions = [Vector3.Zero, Vector3.UnitZ];
            p.positionCount = 2;
            p.useWorldSpace = true;
            p.width = width;
            p.material = chevrons;
            p.tileTexture = true;
        });
    }

    /// <summary>A trigger volume standing on the ground, relaying only the worker.</summary>
    public static TriggerEvent WorkerZone(Scene scene, string name, Transform parent, Vector3 worldCenter, Vector3 size)
    {
        var zone = Object(scene, name, parent, worldCenter);
        AddWorkerTrigger(zone, Vector3.Zero, size);
        return zone.GetComponent<TriggerEvent>()!;
    }

    public static void AddWorkerTrigger(SceneObject zone, Vector3 localCenter, Vector3 size)
    {
        zone.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = localCenter + new Vector3(0f, size.Y / 2f, 0f);
            c.IsTrigger = true;
        });
        zone.AddComponent<TriggerEvent>(t => t.TagFilter = [PlayerTag]);
    }
}
