using System.Numerics;
using Engine.Raylib;
using Engine.Raylib.World;
using Raylib_cs;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;
using RL = Raylib_cs.Raylib;

namespace Bench.Frames;

/// <summary>
/// The very draws one frame of the game made (after its culling and batching: the same GPU meshes, matrices,
/// textures and colours), replayed straight through Raylib with the game's shader and no engine. Its main-thread
/// time is what the picture costs; the game's time over it is what the engine adds.
/// </summary>
internal sealed class SamePictureReferenceScene : IDisposable
{
    private readonly LitShader lit = new();
    private readonly List<DrawnMesh> draws;
    private readonly List<Mesh> owned = [];
    private readonly RaylibRenderer target;
    private Material material;
    private Camera3D camera;

    /// <summary>Records the next frame <paramref name="step"/> draws through <paramref name="renderer"/>.</summary>
    public SamePictureReferenceScene(RaylibRenderer renderer, Engine.Scene scene, Action step)
    {
        target = renderer;
        draws = [];
        renderer.World.RecordNextFrame(draws);
        step();
        renderer.World.StopRecording();
        // Own copies of the meshes: the game goes on and may rebuild (and free) a batch while this one still draws it.
        var copies = new Dictionary<uint, Mesh>();
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (!copies.TryGetValue(d.Mesh.VaoId, out var copy))
            {
                copy = Copy(d.Mesh);
                copies.Add(d.Mesh.VaoId, copy);
                owned.Add(copy);
            }
            draws[i] = d with { Mesh = copy };
        }
        material = RL.LoadMaterialDefault();
        material.Shader = lit.Shader;
        var main = scene.Cameras.Main;
        var position = main?.Transform.Position ?? new Vector3(0f, 12f, -12f);
        var forward = main?.Transform.Forward ?? Vector3.Normalize(-position);
        var up = main?.Transform.Up ?? Vector3.UnitY;
        camera = new Camera3D
        {
            Position = Rl(position),
            Target = Rl(position + forward),
            Up = Rl(up),
            FovY = main?.FieldOfView ?? 50f,
            Projection = CameraProjection.Perspective,
        };
    }

    public int DrawCount => draws.Count;

    public int Triangles => draws.Sum(d => d.Mesh.TriangleCount);

    /// <summary>Wall time the last frame spent in presenting.</summary>
    public TimeSpan LastPresentTime { get; private set; }

    public void DrawFrame()
    {
        RL.BeginDrawing();
        // Drawn into the game renderer's multisampled target, so both pay the same for the samples.
        target.BeginTarget();
        RL.ClearBackground(WorldRenderer.Sky);
        RL.BeginMode3D(camera);
        lit.SetFrame(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.55f)), new Vector3(0.8f, 0.77f, 0.7f), new Vector3(0.47f, 0.52f, 0.6f),
            new Vector3(0.33f, 0.31f, 0.28f), camera.Position, new Vector3(0.8f, 0.85f, 0.9f), new Vector2(40f, 90f));
        foreach (var d in draws)
        {
            lit.SetSurface(d.Offset, d.Scale, d.Unlit);
            unsafe
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
                material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
            }
            if (!d.WritesDepth)
            {
                Rlgl.DisableDepthMask();
            }
            RL.DrawMesh(d.Mesh, material, d.Matrix);
            if (!d.WritesDepth)
            {
                Rlgl.EnableDepthMask();
            }
        }
        RL.EndMode3D();
        target.ResolveTarget();
        long presentStart = System.Diagnostics.Stopwatch.GetTimestamp();
        RL.EndDrawing();
        LastPresentTime = System.Diagnostics.Stopwatch.GetElapsedTime(presentStart);
    }

    public void Dispose()
    {
        foreach (var mesh in owned)
        {
            RL.UnloadMesh(mesh);
        }
        lit.Dispose();
    }

    private static unsafe Mesh Copy(Mesh source)
    {
        int n = source.VertexCount;
        var m = new Mesh { VertexCount = n, TriangleCount = source.TriangleCount };
        m.Vertices = Clone(source.Vertices, n * 3);
        m.Normals = Clone(source.Normals, n * 3);
        m.TexCoords = Clone(source.TexCoords, n * 2);
        m.Colors = Clone(source.Colors, n * 4);
        m.Indices = Clone(source.Indices, source.TriangleCount * 3);
        RL.UploadMesh(&m, false);
        return m;
    }

    private static unsafe T* Clone<T>(T* source, int count)
        where T : unmanaged
    {
        if (source is null)
        {
            return null;
        }
        var copy = (T*)RL.MemAlloc((uint)(count * sizeof(T)));
        Buffer.MemoryCopy(source, copy, count * sizeof(T), count * sizeof(T));
        return copy;
    }

    private static Vector3 Rl(Vector3 v) => new(v.X, v.Y, -v.Z);
}
