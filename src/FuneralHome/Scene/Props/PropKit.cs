using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>Small helpers every prop builder uses to hang shapes and points under a parent.</summary>
public static class PropKit
{
    /// <summary>An empty object (a pivot, a holder or a named point) under <paramref name="parent"/>.</summary>
    public static Transform Node(Scene scene, Transform? parent, string name, Vector3 localPosition, Quaternion? localRotation = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var t = scene.CreateObject(name, parent).Transform;
        t.LocalPosition = localPosition;
        t.LocalRotation = localRotation ?? Quaternion.Identity;
        return t;
    }

    /// <summary>A shape in one material under <paramref name="parent"/>.</summary>
    public static MeshRenderer Part(
        Scene scene, Transform? parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 localScale,
        Quaternion? localRotation = null, bool shadow = false)
    {
        var t = Node(scene, parent, name, localPosition, localRotation);
        t.LocalScale = localScale;
        return t.SceneObject.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.materials = [material];
            r.castBlobShadow = shadow;
        });
    }

    public static MeshRenderer Part(
        Scene scene, Transform? parent, string name, PrimitiveShape shape, Material material, Vector3 localPosition, Vector3 localScale,
        Quaternion? localRotation = null, bool shadow = false) =>
        Part(scene, parent, name, PrimitiveMeshes.Get(shape), material, localPosition, localScale, localRotation, shadow);

    /// <summary>A rotation that turns +Z to <paramref name="direction"/> on the ground (identity for a zero direction).</summary>
    public static Quaternion Facing(Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        return flat.LengthSquared() < 1e-10f ? Quaternion.Identity : MathX.LookRotation(Vector3.Normalize(flat));
    }

    /// <summary>Yaw in degrees that turns +Z to <paramref name="direction"/>.</summary>
    public static float Yaw(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * MathX.Rad2Deg;
}
