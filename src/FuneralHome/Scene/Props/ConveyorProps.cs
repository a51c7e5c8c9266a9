using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// A conveyor's points: coffins are made at <c>Start</c> (its rotation lays them along the belt) and ride to
/// <c>End</c>, both on the belt's surface; <c>DropZone</c> is on the ground around the belt's end, where the worker drops a
/// corpse.
/// </summary>
public sealed record ConveyorHandles(Transform Root, Transform Start, Transform End, Transform DropZone, ConveyorBelt Belt);

/// <summary>A belt conveyor on legs, with a little workshop at its start that coffins come out of.</summary>
public static class ConveyorProps
{
    public const float BeltHeight = 0.62f;

    public static ConveyorHandles Build(Scene scene, Transform? parent, Vector3 start, Vector3 end, float width = 1.15f, float beltSpeed = 2.5f)
    {
        var palette = PropPalette.For(scene);
        var flatStart = start with { Y = 0f };
        var flatEnd = end with { Y = 0f };
        float length = MathF.Max(1f, Vector3.Distance(flatStart, flatEnd));
        var root = PropKit.Node(scene, parent, "Conveyor", Vector3.Zero);
        root.Position = flatStart;
        root.Rotation = PropKit.Facing(flatEnd - flatStart);
        const float back = 1.3f;
        const float front = 0.9f;
        float total = length + back + front;
        float mid = (length + front - back) / 2f;
        float half = width / 2f;

        // The belt: its own material so its texture can scroll.
        var beltMaterial = palette.Belt.Clone("Belt");
        beltMaterial.MainTextureScale = new Vector2(1f, total);
        var belt = PropKit.Part(scene, root, "Belt", PrimitiveShape.Box, beltMaterial, new Vector3(0f, BeltHeight - 0.03f, mid),
            new Vector3(width - 0.1f, 0.06f, total));

        var frame = new MeshCombiner();
        var steel = new MeshCombiner();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            frame.Add(PrimitiveMeshes.Box, new Vector3(side * half, BeltHeight - 0.04f, mid), new Vector3(0.1f, 0.18f, total + 0.1f));
            int legs = Math.Max(2, (int)MathF.Ceiling(total / 1.5f) + 1);
            for (int i = 0; i < legs; i++)
            {
                float z = -back + (total * i / (legs - 1));
                steel.Add(PrimitiveMeshes.Box, new Vector3(side * (half - 0.08f), (BeltHeight - 0.1f) / 2f, z), new Vector3(0.08f, BeltHeight - 0.1f, 0.08f));
                steel.Add(PrimitiveMeshes.Box, new Vector3(side * (half - 0.08f), 0.03f, z), new Vector3(0.22f, 0.06f, 0.22f));
            }
        }
        // Roller drums at both ends, and a bumper so coffins look stopped at the end.
        foreach (float z in (ReadOnlySpan<float>)[-back, length + front])
        {
            steel.Add(palette.Post, new Vector3(0f, BeltHeight - 0.05f, z), new Vector3(0.16f, width - 0.06f, 0.16f), MathX.Euler(0f, 0f, 90f));
        }
        for (float z = -back + 0.35f; z < length + front - 0.2f; z += 0.45f)
        {
            steel.Add(palette.Post, new Vector3(0f, BeltHeight - 0.1f, z), new Vector3(0.08f, width - 0.14f, 0.08f), MathX.Euler(0f, 0f, 90f));
        }
        frame.Add(PrimitiveMeshes.Box, new Vector3(0f, BeltHeight + 0.08f, length + front + 0.03f), new Vector3(width + 0.05f, 0.22f, 0.08f));
        frame.BuildRenderer(scene, root, "Frame", palette.Frame);
        steel.BuildRenderer(scene, root, "Rollers", palette.Steel);
        BuildWorkshop(scene, root, palette, width, back);

        var startPoint = PropKit.Node(scene, root, "ConveyorStart", new Vector3(0f, BeltHeight, 0f));
        var endPoint = PropKit.Node(scene, root, "ConveyorEnd", new Vector3(0f, BeltHeight, length));
        // Around the belt's end, where the open coffin waits: at its tip or beside it is where a player puts the body.
        var drop = PropKit.Node(scene, root, "DropZone", new Vector3(0f, 0f, length + 0.6f), MathX.Euler(0f, 180f, 0f));
        var runner = root.SceneObject.AddComponent<ConveyorBelt>(b =>
        {
            b.belt = belt;
            b.speed = beltSpeed;
            b.tileLength = 1f;
        });
        return new ConveyorHandles(root, startPoint, endPoint, drop, runner);
    }

    /// <summary>A small hut over the belt's start with a strip curtain, so new coffins appear from inside it.</summary>
    private static void BuildWorkshop(Scene scene, Transform root, PropPalette palette, float width, float back)
    {
        float w = width + 0.7f;
        float depth = back + 1.25f;
        float h = 1.9f;
        float z0 = -back - 0.2f;
        float zc = z0 + (depth / 2f);
        var walls = new MeshCombiner();
        walls.Add(PrimitiveMeshes.Box, new Vector3(0f, h / 2f, z0), new Vector3(w, h, 0.12f), uvScale: new Vector2(2f, 2f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            walls.Add(PrimitiveMeshes.Box, new Vector3(side * w / 2f, h / 2f, zc), new Vector3(0.12f, h, depth), uvScale: new Vector2(2f, 2f));
        }
        walls.Add(PrimitiveMeshes.Box, new Vector3(0f, h - 0.25f, z0 + depth), new Vector3(w, 0.5f, 0.12f), uvScale: new Vector2(2f, 1f));
        walls.BuildRenderer(scene, root, "WorkshopWalls", palette.DeskWood);
        PropKit.Part(scene, root, "WorkshopRoof", palette.Prism, palette.Roof, new Vector3(0f, h + 0.35f, zc),
            new Vector3(w + 0.5f, 0.7f, depth + 0.4f), MathX.Euler(0f, 0f, 0f)).castBlobShadow = true;
        var curtain = new MeshCombiner();
        for (float x = -width / 2f + 0.08f; x < width / 2f; x += 0.17f)
        {
            curtain.Add(PrimitiveMeshes.Box, new Vector3(x, BeltHeight + ((h - 0.5f - BeltHeight) / 2f), z0 + depth), new Vector3(0.14f, h - 0.5f - BeltHeight, 0.02f));
        }
        curtain.BuildRenderer(scene, root, "Curtain", new Material("Curtain", Color.FromHex("#6FA8C8CC")));
        // A round sign with a coffin silhouette over the door.
        PropKit.Part(scene, root, "Sign", PrimitiveShape.Cylinder, palette.SignBoard, new Vector3(0f, h - 0.25f, z0 + depth + 0.08f),
            new Vector3(0.5f, 0.04f, 0.5f), MathX.Euler(90f, 0f, 0f));
        PropKit.Part(scene, root, "SignCoffin", PrimitiveShape.Box, palette.CoffinWood, new Vector3(0f, h - 0.25f, z0 + depth + 0.11f),
            new Vector3(0.14f, 0.32f, 0.02f));
    }
}
