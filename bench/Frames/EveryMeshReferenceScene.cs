/*
 * Gives the game's frame time a baseline in which each collected mesh gets its own draw call, with
 * no culling or batching. The constructor walks the scene once, copying matrices, colours and
 * texture settings into a list and fixing the camera, so later movement in the scene is not
 * followed. DrawFrame then replays that list into the game renderer's target and times the
 * presenting separately. Shader and GPU resources belong to this object and are released by
 * Dispose, while the target belongs to the caller.
 */
using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.Raylib.World;
using Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Material = Raylib_cs.Material;
using RL = Raylib_cs.Raylib;

namespace Bench.Frames;

/// <summary>
/// The same meshes as a frame of the funeral home, drawn straight through Raylib with the game's shader and no engine:
/// a snapshot of every visible mesh renderer (mesh, world matrix, texture, colour) taken once, then drawn each frame.
/// </summary>
internal sealed unsafe class EveryMeshReferenceScene : IDisposable
{
    /// <summary>
    /// Negates z, because the scene's z axis runs opposite to the one drawn with here. The point
    /// (1, 2, 3) becomes (1, 2, -3).
    /// </summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly GpuResources gpu = new();
    private readonly LitShader lit = new(new RawCalls());
    private readonly List<Item> items = [];
    private readonly RaylibRenderer target;
    private Material material;
    private Camera3D camera;

    public EveryMeshReferenceScene(Scene scene, RaylibRenderer target)
    {
        this.target = target;
        material = RL.LoadMaterialDefault();
        material.Shader = lit.Shader;
        foreach (var root in scene.Roots)
        {
            if (!root.IsTemplate)
            {
                Collect(root);
            }
        }
        var main = scene.Cameras.Main;
        // Without a main camera the view falls back to a point above and behind the origin,
        // looking at the origin with a 50 degree field of view.
        var position = main?.Transform.Position ?? new Vector3(0f, 12f, -12f);
        var forward = main?.Transform.Forward ?? Vector3.Normalize(-position);
        var up = main?.Transform.Up ?? Vector3.UnitY;
        // Raylib wants a point to look at and not a direction, so the target is the position plus
        // the forward vector, mirrored like the meshes.
        camera = new Camera3D
        {
            Position = Rl(position),
            Target = Rl(position + forward),
            Up = Rl(up),
            FovY = main?.FieldOfView ?? 50f,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>
    /// Counts the collected items, including any that DrawFrame skips because no GPU mesh can be
    /// had for them.
    /// </summary>
    public int DrawCount => items.Count;

    /// <summary>Wall time the last frame spent in presenting.</summary>
    public TimeSpan LastPresentTime { get; private set; }

    public void DrawFrame()
    {
        RL.BeginDrawing();
        // Drawn into the game renderer's multisampled target, so both pay the same for the samples.
        target.BeginTarget();
        RL.ClearBackground(WorldRenderer.Sky);
        RL.BeginMode3D(camera);
        // Light and fog values hold for the whole frame, so they are set once before the loop,
        // while the surface values change with each item.
        lit.SetFrame(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.55f)), new Vector3(0.8f, 0.77f, 0.7f), new Vector3(0.47f, 0.52f, 0.6f),
            new Vector3(0.33f, 0.31f, 0.28f), camera.Position, new Vector3(0.8f, 0.85f, 0.9f), new Vector2(40f, 90f));
        foreach (var item in items)
        {
            if (!gpu.TryGet(item.Mesh, out var mesh))
            {
                continue;
            }
            lit.SetSurface(item.Offset, item.Scale, item.Unlit);
            // One material is shared by the draws, so its texture and colour must be overwritten
            // before each call.
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpu.Get(item.Texture);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color;
            RL.DrawMesh(mesh, material, item.Matrix);
        }
        RL.EndMode3D();
        target.ResolveTarget();
        // The clock starts after the target is resolved, so only EndDrawing counts as presenting.
        // A caller can subtract it from the frame's time.
        long presentStart = System.Diagnostics.Stopwatch.GetTimestamp();
        RL.EndDrawing();
        LastPresentTime = System.Diagnostics.Stopwatch.GetElapsedTime(presentStart);
    }

    public void Dispose()
    {
        lit.Dispose();
        gpu.Dispose();
    }

    /// <summary>
    /// Walks depth first and stops at an inactive or destroyed object, which leaves out its
    /// children too, even those that are active themselves.
    /// </summary>
    private void Collect(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        foreach (var c in o.Components)
        {
            if (c is MeshRenderer { Enabled: true, mesh: { } mesh } r && r.materials.Length > 0)
            {
                // Only the first material is used, so a mesh gives one item however many materials
                // its renderer has.
                var m = r.materials[0];
                // The mirror is applied after the world transform. System.Numerics lays matrices
                // out for row vectors, and Raylib reads the transpose, so leaving that out would
                // misplace the translation.
                items.Add(new Item(mesh, Matrix4x4.Transpose(r.Transform.LocalToWorld * Mirror), m.MainTexture,
                    new Color(m.Color.R8, m.Color.G8, m.Color.B8, m.Color.A8), m.MainTextureOffset, m.MainTextureScale, m.Unlit));
            }
        }
        foreach (var child in o.Transform.Children)
        {
            Collect(child.SceneObject);
        }
    }

    private static Vector3 Rl(Vector3 v) => new(v.X, v.Y, -v.Z);

    private sealed record Item(Engine.Rendering.Mesh Mesh, Matrix4x4 Matrix, Texture? Texture, Color Color, Vector2 Offset, Vector2 Scale, bool Unlit);
}
