/*
 * Builds a gate as a small hierarchy under one root, which sits on the ground and is turned so
 * that its local +Z points along the outward direction. Pillars, ironwork and lamps are gathered
 * into one mesh per material, while the sign board is a separate part because it carries the text
 * label. The returned handles expose the root and two empty marker nodes.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>The exit gate: <c>PassPoint</c> is on the ground in the middle of the opening, <c>Outside</c> a little beyond it.</summary>
public sealed record ExitHandles(Transform Root, Transform PassPoint, Transform Outside);

/// <summary>A stone-pillared gate with a wrought-iron arch over the way out.</summary>
public static class ExitProps
{
    public static ExitHandles Build(Scene scene, Transform? parent, Vector3 position, Vector3 outward, float width = 3f, string sign = "EXIT")
    {
        var palette = PropPalette.For(scene);
        var root = PropKit.Node(scene, parent, "ExitGate", Vector3.Zero);
        root.Position = position with { Y = 0f };
        root.Rotation = PropKit.Facing(outward);
        // Pillar centres sit 0.3 beyond the opening's edge; as pillars are 0.55 thick, a width of
        // 3 gives centres at ±1.8 and leaves 3.05 clear between the shafts.
        float half = width / 2f + 0.3f;
        const float pillarHeight = 2.4f;
        var stone = new MeshCombiner();
        var iron = new MeshCombiner();
        var glow = new MeshCombiner();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            stone.Add(PrimitiveMeshes.Box, new Vector3(side * half, pillarHeight / 2f, 0f), new Vector3(0.55f, pillarHeight, 0.55f), uvScale: new Vector2(1f, 3f));
            stone.Add(PrimitiveMeshes.Box, new Vector3(side * half, pillarHeight + 0.08f, 0f), new Vector3(0.7f, 0.16f, 0.7f));
            iron.Add(palette.Cone, new Vector3(side * half, pillarHeight + 0.16f, 0f), new Vector3(0.45f, 0.3f, 0.45f));
            glow.Add(palette.Bead, new Vector3(side * half, pillarHeight + 0.55f, 0f), new Vector3(0.3f));
        }
        // The arch: short bars along a half circle between the pillars.
        const int bars = 14;
        float radius = half;
        for (int i = 0; i < bars; i++)
        {
            float a0 = MathF.PI * i / bars;
            float a1 = MathF.PI * (i + 1) / bars;
            // The 0.45 factor flattens the half circle: at the default width the apex is 2.4 + 1.8
            // × 0.45 = 3.21 high, while the ends still land on the pillar centres.
            var p0 = new Vector3(MathF.Cos(a0) * radius, pillarHeight + (MathF.Sin(a0) * radius * 0.45f), 0f);
            var p1 = new Vector3(MathF.Cos(a1) * radius, pillarHeight + (MathF.Sin(a1) * radius * 0.45f), 0f);
            var mid = (p0 + p1) / 2f;
            var dir = p1 - p0;
            float angle = MathF.Atan2(dir.Y, dir.X) * MathX.Rad2Deg;
            // Each bar is centred on its chord and turned about Z to follow it; the extra 0.03 of
            // length overlaps neighbours so the joints don't gap.
            iron.Add(PrimitiveMeshes.Box, mid, new Vector3(dir.Length() + 0.03f, 0.1f, 0.1f), MathX.Euler(0f, 0f, angle));
        }
        iron.Add(PrimitiveMeshes.Box, new Vector3(0f, pillarHeight - 0.05f, 0f), new Vector3(half * 2f, 0.08f, 0.08f));
        stone.BuildRenderer(scene, root, "Pillars", palette.ArchStone)!.castBlobShadow = false;
        iron.BuildRenderer(scene, root, "Arch", palette.ArchIron);
        glow.BuildRenderer(scene, root, "Lights", palette.LampGlow);
        // The board's size and height are fixed, so a different width moves the arch but not the
        // sign.
        var board = PropKit.Part(scene, root, "Sign", PrimitiveShape.Box, palette.ExitSign, new Vector3(0f, pillarHeight + 0.45f, 0f), new Vector3(1.8f, 0.62f, 0.08f)).Transform;
        board.SceneObject.AddComponent<WorldLabel>(l =>
        {
            l.Content = sign;
            l.Size = 0.46f;
            l.Bold = true;
            l.Color = Color.White;
        });
        var pass = PropKit.Node(scene, root, "PassPoint", Vector3.Zero);
        // Local +Z is outward, so this point lies 2.5 units past the opening.
        var outside = PropKit.Node(scene, root, "Outside", new Vector3(0f, 0f, 2.5f));
        return new ExitHandles(root, pass, outside);
    }
}
