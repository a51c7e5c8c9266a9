using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// A reception desk's points: the worker serves from <c>WorkerSpot</c> (behind the counter), the first guest waits at
/// <c>GuestSpot</c> (in front, facing the desk) and further guests line up along <c>QueueDirection</c>;
/// <c>ProgressAnchor</c> is above the counter for the progress circle.
/// </summary>
public sealed record DeskHandles(Transform Root, Transform WorkerSpot, Transform GuestSpot, Vector3 QueueDirection, Transform ProgressAnchor);

/// <summary>A dark-wood reception counter with a hanging sign and a carpet for the queue, its front facing the guests.</summary>
public static class DeskProps
{
    /// <summary>How far each rope rail of the queue runs beside the line's centre.</summary>
    public const float RailOffset = 1.1f;

    /// <summary>How far the rails run out from the counter's front: past the first two places, so nobody reaches the head of the line, yet short of the yard's paths.</summary>
    public const float RailLength = 3.6f;

    /// <summary>Where the rails start and end along the desk's facing (local z).</summary>
    public static (float From, float To) RailSpan() => (0.38f, 0.38f + RailLength);

    public static DeskHandles Build(Scene scene, Transform? parent, Vector3 position, Vector3 facing, float queueLength = 6f, string sign = "RECEPTION")
    {
        var palette = PropPalette.For(scene);
        var root = PropKit.Node(scene, parent, "ReceptionDesk", Vector3.Zero);
        root.Position = position with { Y = 0f };
        root.Rotation = PropKit.Facing(facing);
        const float w = 2.6f;
        const float h = 1.05f;
        const float d = 0.75f;

        var body = new MeshCombiner();
        body.Add(PrimitiveMeshes.Box, new Vector3(0f, h / 2f, 0f), new Vector3(w, h, d), uvScale: new Vector2(2f, 1f));
        // Raised panels on the front and a kick plate.
        for (int i = 0; i < 3; i++)
        {
            body.Add(PrimitiveMeshes.Box, new Vector3((i - 1) * 0.82f, 0.55f, d / 2f + 0.02f), new Vector3(0.66f, 0.6f, 0.04f));
        }
        body.BuildRenderer(scene, root, "Counter", palette.DeskWood)!.castBlobShadow = true;
        var top = new MeshCombiner();
        top.Add(PrimitiveMeshes.Box, new Vector3(0f, h + 0.04f, 0.05f), new Vector3(w + 0.2f, 0.08f, d + 0.25f), uvScale: new Vector2(2f, 1f));
        top.Add(PrimitiveMeshes.Box, new Vector3(0f, 0.05f, 0.02f), new Vector3(w + 0.06f, 0.1f, d + 0.06f));
        top.BuildRenderer(scene, root, "CounterTop", palette.DeskTop);
        // A brass bell and an open guest book.
        PropKit.Part(scene, root, "Bell", palette.Mound, palette.Gold, new Vector3(0.8f, h + 0.08f, 0.15f), new Vector3(0.24f, 0.22f, 0.24f));
        PropKit.Part(scene, root, "Book", PrimitiveShape.Box, palette.SignBoard, new Vector3(-0.5f, h + 0.1f, 0.15f), new Vector3(0.5f, 0.04f, 0.34f),
            MathX.Euler(0f, 12f, 0f));
        PropKit.Part(scene, root, "BookSpine", PrimitiveShape.Box, palette.SignInk, new Vector3(-0.5f, h + 0.115f, 0.15f), new Vector3(0.03f, 0.03f, 0.34f),
            MathX.Euler(0f, 12f, 0f));
        PropKit.Part(scene, root, "Candle", PrimitiveShape.Cylinder, palette.SignBoard, new Vector3(0.25f, h + 0.2f, -0.05f), new Vector3(0.08f, 0.24f, 0.08f));
        PropKit.Part(scene, root, "Flame", palette.Bead, palette.LampGlow, new Vector3(0.25f, h + 0.36f, -0.05f), new Vector3(0.06f, 0.1f, 0.06f));

        // A hanging sign on a post at the counter's left end, its board hung out to the left: clear of the worker and
        // of the line, which the camera sees past the counter.
        const float postX = -w / 2f - 0.35f;
        const float boardX = postX - 1.35f;
        var post = new MeshCombiner();
        post.Add(PrimitiveMeshes.Box, new Vector3(postX, 1.4f, 0f), new Vector3(0.14f, 2.8f, 0.14f));
        post.Add(PrimitiveMeshes.Box, new Vector3(postX, 0.06f, 0f), new Vector3(0.4f, 0.12f, 0.4f));
        post.Add(PrimitiveMeshes.Box, new Vector3(boardX + 0.1f, 2.72f, 0f), new Vector3(2.7f, 0.1f, 0.1f));
        post.BuildRenderer(scene, root, "SignPost", palette.DeskWood);
        // Sized to read from the follow camera at 540 x 960.
        PropKit.Part(scene, root, "SignRoof", palette.Prism, palette.Roof, new Vector3(boardX, 3.0f, 0f), new Vector3(0.3f, 0.22f, 2.5f),
            MathX.Euler(0f, 90f, 0f));
        var board = PropKit.Part(scene, root, "SignBoard", PrimitiveShape.Box, palette.SignBoard, new Vector3(boardX, 2.45f, 0f),
            new Vector3(2.4f, 0.72f, 0.08f)).Transform;
        PropKit.Part(scene, root, "SignFrame", PrimitiveShape.Box, palette.SignInk, new Vector3(boardX, 2.45f, 0f), new Vector3(2.5f, 0.82f, 0.06f));
        board.SceneObject.AddComponent<WorldLabel>(l =>
        {
            l.Content = sign;
            l.Size = 0.46f;
            l.Bold = true;
            l.Color = Color.FromHex("#5E3A8C");
            l.OutlineColor = Color.White.WithAlpha(0.9f);
            l.OutlineFraction = 0.06f;
        });
        // A carpet runner where the guests line up.
        PropKit.Part(scene, root, "Carpet", PrimitiveShape.Box, palette.Awning, new Vector3(0f, 0.008f, d / 2f + 0.4f + (queueLength / 2f)),
            new Vector3(1.3f, 0.012f, queueLength + 0.8f));

        BuildQueueRails(scene, root, palette);

        var worker = PropKit.Node(scene, root, "WorkerSpot", new Vector3(0f, 0f, -d / 2f - 0.95f));
        var guest = PropKit.Node(scene, root, "GuestSpot", new Vector3(0f, 0f, d / 2f + 0.95f), MathX.Euler(0f, 180f, 0f));
        var progress = PropKit.Node(scene, root, "ProgressAnchor", new Vector3(0f, h + 1.2f, 0f));
        return new DeskHandles(root, worker, guest, root.Forward, progress);
    }

    /// <summary>Brass posts with a rope between them along both sides of the head of the line, from the counter's front on.</summary>
    private static void BuildQueueRails(Scene scene, Transform root, PropPalette palette)
    {
        var (from, to) = RailSpan();
        var posts = new MeshCombiner();
        var ropes = new MeshCombiner();
        int spans = Math.Max(1, (int)MathF.Round((to - from) / 1.6f));
        foreach (float side in (ReadOnlySpan<float>)[-RailOffset, RailOffset])
        {
            for (int i = 0; i <= spans; i++)
            {
                float z = from + ((to - from) * i / spans);
                posts.Add(PrimitiveMeshes.Cylinder, new Vector3(side, 0.45f, z), new Vector3(0.07f, 0.9f, 0.07f));
                posts.Add(PrimitiveMeshes.Cylinder, new Vector3(side, 0.02f, z), new Vector3(0.24f, 0.04f, 0.24f));
                posts.Add(palette.Mound, new Vector3(side, 0.92f, z), new Vector3(0.12f, 0.1f, 0.12f));
            }
            ropes.Add(PrimitiveMeshes.Box, new Vector3(side, 0.8f, (from + to) / 2f), new Vector3(0.05f, 0.05f, to - from));
        }
        posts.BuildRenderer(scene, root, "RailPosts", palette.Gold);
        ropes.BuildRenderer(scene, root, "RailRopes", palette.Roof);
    }
}
