/*
 * Captures one game frame as a flat list of drawing operations and replays that list on demand.
 * The constructor runs the game's step once while the renderer records, then swaps the recorded
 * meshes for private copies; each DrawFrame call sends the operations in order to the renderer's
 * target and times the present. An operation has general-purpose fields whose meaning depends on
 * its kind, often an index into the recording's lists. Textures, shaders and fonts are used as
 * recorded, so they and the renderer must stay alive while frames are drawn.
 */
using System.Numerics;
using Engine.Raylib;
using Engine.Raylib.World;
using Raylib_cs;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;
using RL = Raylib_cs.Raylib;

namespace Bench.Frames;

/// <summary>
/// The very Raylib calls one frame of the game made, world and UI (after its culling and batching: the same GPU
/// meshes, matrices, textures, shader values, state changes, text and shapes), replayed straight through Raylib with
/// no engine. Its main-thread time is what the picture costs; the game's time over it is what the engine adds.
/// </summary>
internal sealed unsafe class SamePictureReferenceScene : IDisposable
{
    private readonly FrameRecording recording = new();
    /// <summary>
    /// The recording's own list, not a copy. Entries are replaced in place and keep their
    /// positions, because the operations refer to meshes by index.
    /// </summary>
    private readonly List<Mesh> meshes;
    /// <summary>
    /// Holds each copy once, while the list above can hold the same copy many times; freeing from
    /// that one would free a mesh twice.
    /// </summary>
    private readonly List<Mesh> owned = [];
    private readonly RaylibRenderer target;
    private Material material;

    /// <summary>Records the next frame <paramref name="step"/> draws through <paramref name="renderer"/>.</summary>
    public SamePictureReferenceScene(RaylibRenderer renderer, Action step)
    {
        target = renderer;
        // Recording must be on before the step and off after it, and the step must draw through
        // this same renderer.
        renderer.RecordNextFrame(recording);
        step();
        renderer.StopRecording();
        // Own copies of the meshes: the game goes on and may rebuild (and free) a batch, or rewrite the shadows,
        // while this one still draws them.
        var copies = new Dictionary<uint, Mesh>();
        meshes = recording.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            // Copies are shared by vertex array, so a mesh drawn forty times is uploaded once. The
            // triangle count is compared too, as one array can be recorded at different sizes: 200
            // and then 120 triangles under the same id give two copies. The dictionary keeps only
            // the newer, but both are in the owned list.
            if (!copies.TryGetValue(m.VaoId, out var copy) || copy.TriangleCount != m.TriangleCount)
            {
                copy = Copy(m);
                copies[m.VaoId] = copy;
                owned.Add(copy);
            }
            meshes[i] = copy;
        }
        material = RL.LoadMaterialDefault();
        foreach (var op in recording.Ops)
        {
            if (op.Kind == RawKind.DrawMesh)
            {
                DrawCount++;
                Triangles += meshes[op.I].TriangleCount;
            }
        }
    }

    /// <summary>Meshes drawn (the UI's shapes and text come on top).</summary>
    public int DrawCount { get; }

    /// <summary>
    /// Counted per draw, not per mesh: a 12-triangle mesh drawn 10 times adds 120. Billboards and
    /// immediate-mode shapes add nothing.
    /// </summary>
    public int Triangles { get; }

    /// <summary>Wall time the last frame spent in presenting.</summary>
    public TimeSpan LastPresentTime { get; private set; }

    /// <summary>
    /// The target is bound before the clear so that the clear reaches it, and resolved before
    /// EndDrawing, which shows the result. The present time therefore leaves out the resolve but
    /// includes whatever EndDrawing does, such as flushing the last batch, swapping buffers and any
    /// frame-rate wait.
    /// </summary>
    public void DrawFrame()
    {
        RL.BeginDrawing();
        // Drawn into the game renderer's multisampled target, so both pay the same for the samples.
        target.BeginTarget();
        RL.ClearBackground(WorldRenderer.Sky);
        Replay();
        target.ResolveTarget();
        long presentStart = System.Diagnostics.Stopwatch.GetTimestamp();
        RL.EndDrawing();
        LastPresentTime = System.Diagnostics.Stopwatch.GetElapsedTime(presentStart);
    }

    /// <summary>
    /// The recorded order must be kept, since state set by one operation stays in force for those
    /// after it.
    /// </summary>
    private void Replay()
    {
        var ops = recording.Ops;
        for (int i = 0; i < ops.Count; i++)
        {
            var op = ops[i];
            switch (op.Kind)
            {
                // Rlgl queues shapes and draws them later, so the queue has to be emptied before a
                // state change that should not affect them.
                case RawKind.FlushBatch:
                    Rlgl.DrawRenderBatchActive();
                    break;
                case RawKind.CullBackFaces:
                    if (op.I == 1)
                    {
                        Rlgl.EnableBackfaceCulling();
                    }
                    else
                    {
                        Rlgl.DisableBackfaceCulling();
                    }
                    break;
                case RawKind.DepthMask:
                    if (op.I == 1)
                    {
                        Rlgl.EnableDepthMask();
                    }
                    else
                    {
                        Rlgl.DisableDepthMask();
                    }
                    break;
                case RawKind.SetTexture:
                    Rlgl.SetTexture(op.U);
                    break;
                case RawKind.Begin:
                    Rlgl.Begin(op.I);
                    break;
                case RawKind.End:
                    Rlgl.End();
                    break;
                case RawKind.CheckBatchLimit:
                    Rlgl.CheckRenderBatchLimit(op.I);
                    break;
                case RawKind.Color:
                    // Four bytes packed with red lowest: 0x80402010 gives red 16, green 32, blue
                    // 64 and alpha 128.
                    Rlgl.Color4ub((byte)op.U, (byte)(op.U >> 8), (byte)(op.U >> 16), (byte)(op.U >> 24));
                    break;
                case RawKind.TexCoord:
                    Rlgl.TexCoord2f(op.X, op.Y);
                    break;
                case RawKind.Vertex3:
                    Rlgl.Vertex3f(op.X, op.Y, op.Z);
                    break;
                case RawKind.Vertex2:
                    Rlgl.Vertex2f(op.X, op.Y);
                    break;
                case RawKind.SkyBehind:
                    RawCalls.DrawSkyBehind(RawCalls.Unpack(op.U), RawCalls.Unpack(op.V));
                    break;
                case RawKind.BeginMode3D:
                    RL.BeginMode3D(recording.Cameras[op.I]);
                    break;
                case RawKind.EndMode3D:
                    RL.EndMode3D();
                    break;
                case RawKind.Projection:
                    Rlgl.SetMatrixProjection(recording.Matrices[op.I]);
                    break;
                case RawKind.BlendFactors:
                    // Rlgl only stores the factors here; they take effect through a custom blend
                    // mode.
                    Rlgl.SetBlendFactors(op.I, op.J, (int)op.U);
                    break;
                case RawKind.BlendMode:
                    Rlgl.SetBlendMode((BlendMode)op.I);
                    break;
                case RawKind.ShaderValue:
                    // Four floats are handed over each time, and the uniform type in J decides how
                    // many are read: a Vec3 takes X, Y and Z and ignores W. The id is enough of a
                    // shader here, as the location comes with the operation.
                    RL.SetShaderValue(new Shader { Id = op.U }, op.I, new Vector4(op.X, op.Y, op.Z, op.W), (ShaderUniformDataType)op.J);
                    break;
                case RawKind.DrawMesh:
                    // One material serves all mesh draws, so shader, texture and tint must be set
                    // again before each.
                    material.Shader = recording.Shaders[(int)op.V];
                    material.Maps[(int)MaterialMapIndex.Albedo].Texture = recording.Textures[op.J];
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = RawCalls.Unpack(op.U);
                    RL.DrawMesh(meshes[op.I], material, recording.Matrices[op.K]);
                    break;
                case RawKind.Billboard:
                    RL.DrawBillboard(recording.Cameras[op.I], recording.Textures[op.J], new Vector3(op.X, op.Y, op.Z), op.W, RawCalls.Unpack(op.U));
                    break;
                case RawKind.Text:
                    // The bytes are pinned so the collector cannot move them during the call.
                    // Raylib reads up to a zero byte, so the recorded text must include its
                    // terminator.
                    fixed (byte* text = recording.Strings[op.J])
                    {
                        RL.DrawTextPro(recording.Fonts[op.I], (sbyte*)text, new Vector2(op.X, op.Y), Vector2.Zero, op.Z, op.W, 0f, RawCalls.Unpack(op.U));
                    }
                    break;
                case RawKind.Scissor:
                    // The three integer fields are taken by x, y and width, so the height travels
                    // in a float and is cast back.
                    RL.BeginScissorMode(op.I, op.J, op.K, (int)op.X);
                    break;
                case RawKind.EndScissor:
                    RL.EndScissorMode();
                    break;
                default:
                    // A kind without a case stops the benchmark, as skipping it would time a
                    // cheaper picture than the game's.
                    throw new InvalidOperationException($"No replay for {op.Kind}.");
            }
        }
    }

    /// <summary>
    /// Frees only the copies, both GPU buffers and arrays, so the window must still be open.
    /// </summary>
    public void Dispose()
    {
        foreach (var mesh in owned)
        {
            RL.UnloadMesh(mesh);
        }
    }

    /// <summary>
    /// Builds the copy from the source's CPU-side arrays, which must still be there. The new mesh
    /// starts without a vertex array id, which makes UploadMesh create fresh buffers. Sizes follow
    /// the counts: 4 vertices and 2 triangles mean 12 position floats, 12 normal floats, 8 texture
    /// coordinates, 16 colour bytes and 6 indices.
    /// </summary>
    private static Mesh Copy(Mesh source)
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

    private static T* Clone<T>(T* source, int count)
        where T : unmanaged
    {
        // A mesh may lack an attribute or have no indices; null stays null so the copy lacks it
        // too.
        if (source is null)
        {
            return null;
        }
        // The memory comes from Raylib's allocator because UnloadMesh later frees it with the
        // matching call.
        var copy = (T*)RL.MemAlloc((uint)(count * sizeof(T)));
        Buffer.MemoryCopy(source, copy, count * sizeof(T), count * sizeof(T));
        return copy;
    }
}
