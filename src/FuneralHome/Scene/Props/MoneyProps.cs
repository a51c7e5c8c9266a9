using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>A money pile template: <c>Stack</c> holds the notes (pivot at the stack's bottom).</summary>
public sealed record MoneyPileHandles(SceneObject Template, Transform Stack);

/// <summary>Bank notes: the flying pile the worker pays with, and the note picture for UI icons.</summary>
public static class MoneyProps
{
    /// <summary>The bank-note texture (shared by the scene's money props), for UI images.</summary>
    public static Texture NoteTexture(Scene scene) => PropPalette.For(scene).MoneyTexture;

    /// <summary>A small banded stack of notes as a template kept out of play.</summary>
    public static MoneyPileHandles BuildPileTemplate(Scene scene, string name = "MoneyPile", int notes = 4)
    {
        var template = scene.CreateTemplate(name);
        var stack = BuildStack(scene, template.Transform, notes);
        return new MoneyPileHandles(template, stack);
    }

    /// <summary>A stack of notes under <paramref name="parent"/>, 0.5 m by 0.25 m.</summary>
    public static Transform BuildStack(Scene scene, Transform parent, int notes = 4)
    {
        var palette = PropPalette.For(scene);
        var stack = PropKit.Node(scene, parent, "Stack", Vector3.Zero);
        var paper = new MeshCombiner();
        // Each note on a slightly larger white sheet: a bright edge that reads over the green lawn.
        var edges = new MeshCombiner();
        for (int i = 0; i < notes; i++)
        {
            var at = new Vector3(((i * 37) % 5 - 2) * 0.008f, 0.025f + (i * 0.045f), ((i * 53) % 5 - 2) * 0.006f);
            var turn = MathX.Euler(0f, ((i * 29) % 7) - 3f, 0f);
            paper.Add(PrimitiveMeshes.Box, at, new Vector3(0.5f, 0.04f, 0.25f), turn);
            edges.Add(PrimitiveMeshes.Box, at - new Vector3(0f, 0.004f, 0f), new Vector3(0.56f, 0.034f, 0.31f), turn);
        }
        paper.BuildRenderer(scene, stack, "Notes", palette.Money)!.castBlobShadow = true;
        edges.BuildRenderer(scene, stack, "Note Edges", palette.PadFrame);
        PropKit.Part(scene, stack, "Band", PrimitiveShape.Box, palette.MoneyBand, new Vector3(0f, 0.025f + ((notes - 1) * 0.0225f), 0f),
            new Vector3(0.09f, (notes * 0.045f) + 0.012f, 0.262f));
        return stack;
    }
}
