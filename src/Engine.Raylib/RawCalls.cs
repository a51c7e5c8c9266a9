using System.Numerics;
using Engine.Raylib.World;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The Raylib calls the world and UI renderers make each frame, made through here so that one frame's calls can be
/// kept and replayed without the engine: a reference that draws exactly the game's picture, the same way, costs what
/// the picture costs. Not recording, each call is the plain Raylib call.
/// </summary>
internal sealed unsafe class RawCalls
{
    /// <summary>
    /// Null means not recording. The null-conditional calls below then skip their arguments too, so
    /// no op is built and no Keep runs.
    /// </summary>
    private FrameRecording? recording;

    /// <summary>Keeps every call from now on in <paramref name="into"/>, until <see cref="StopRecording"/>.</summary>
    public void Record(FrameRecording into) => recording = into;

    public void StopRecording() => recording = null;

    public void FlushBatch()
    {
        Rlgl.DrawRenderBatchActive();
        recording?.Add(new RawOp(RawKind.FlushBatch));
    }

    /// <summary>
    /// Culling is GL state applied when the batch is drawn, not when vertices are added. Flush
    /// first, or vertices already waiting are drawn with the new setting; the same goes for
    /// DepthMask.
    /// </summary>
    public void CullBackFaces(bool on)
    {
        if (on)
        {
            Rlgl.EnableBackfaceCulling();
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }
        recording?.Add(new RawOp(RawKind.CullBackFaces, I: on ? 1 : 0));
    }

    public void DepthMask(bool on)
    {
        if (on)
        {
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthMask();
        }
        recording?.Add(new RawOp(RawKind.DepthMask, I: on ? 1 : 0));
    }

    public void SetTexture(uint id)
    {
        Rlgl.SetTexture(id);
        recording?.Add(new RawOp(RawKind.SetTexture, U: id));
    }

    public void Begin(int mode)
    {
        Rlgl.Begin(mode);
        recording?.Add(new RawOp(RawKind.Begin, I: mode));
    }

    public void End()
    {
        Rlgl.End();
        recording?.Add(new RawOp(RawKind.End));
    }

    /// <summary>
    /// Draws the batch early if this many more vertices would not fit, so it belongs before Begin,
    /// with the count of the whole shape.
    /// </summary>
    public void CheckBatchLimit(int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        recording?.Add(new RawOp(RawKind.CheckBatchLimit, I: vertices));
    }

    /// <summary>
    /// Sets the current colour, which later vertices take until it changes. TexCoord likewise has
    /// to come before the Vertex it belongs to.
    /// </summary>
    public void Color(byte r, byte g, byte b, byte a)
    {
        Rlgl.Color4ub(r, g, b, a);
        // Same byte order as Pack: red lowest, alpha highest. Colour (255, 128, 0, 255) becomes
        // 0xFF0080FF.
        recording?.Add(new RawOp(RawKind.Color, U: r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24)));
    }

    public void TexCoord(float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        recording?.Add(new RawOp(RawKind.TexCoord, X: u, Y: v));
    }

    public void Vertex(float x, float y, float z)
    {
        Rlgl.Vertex3f(x, y, z);
        recording?.Add(new RawOp(RawKind.Vertex3, X: x, Y: y, Z: z));
    }

    public void Vertex(float x, float y)
    {
        Rlgl.Vertex2f(x, y);
        recording?.Add(new RawOp(RawKind.Vertex2, X: x, Y: y));
    }

    public void SkyBehind(Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        DrawSkyBehind(top, bottom);
        recording?.Add(new RawOp(RawKind.SkyBehind, U: Pack(top), V: Pack(bottom)));
    }

    /// <summary>
    /// A vertical gradient over the whole window at the far end of the depth range, drawn after the opaque world
    /// (3D mode, depth test on): only pixels nothing covered are shaded, where drawn first it would shade a full
    /// screen of fragments for the ground to paint over.
    /// </summary>
    internal static void DrawSkyBehind(Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        // Clip space as it is: z = 1 lands at depth 1, which only the cleared depth passes (the test is less-or-equal).
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetTexture(0);
        Rlgl.Begin((int)DrawMode.Quads);
        // Counter-clockwise as seen, so the face is kept with back faces culled.
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    public void BeginMode3D(Camera3D camera)
    {
        RL.BeginMode3D(camera);
        recording?.Add(new RawOp(RawKind.BeginMode3D, I: recording.Keep(camera)));
    }

    public void EndMode3D()
    {
        RL.EndMode3D();
        recording?.Add(new RawOp(RawKind.EndMode3D));
    }

    /// <summary>
    /// BeginMode3D computes a projection from its camera, so an override has to be set after it.
    /// </summary>
    public void Projection(Matrix4x4 projection)
    {
        Rlgl.SetMatrixProjection(projection);
        recording?.Add(new RawOp(RawKind.Projection, I: recording.Keep(projection)));
    }

    public void BlendFactors(int source, int destination, int equation)
    {
        Rlgl.SetBlendFactors(source, destination, equation);
        recording?.Add(new RawOp(RawKind.BlendFactors, I: source, J: destination, U: (uint)equation));
    }

    public void BlendMode(BlendMode mode)
    {
        Rlgl.SetBlendMode(mode);
        recording?.Add(new RawOp(RawKind.BlendMode, I: (int)mode));
    }

    public void ShaderValue(Shader shader, int location, Vector4 value, ShaderUniformDataType type)
    {
        RL.SetShaderValue(shader, location, value, type);
        // All four components are kept whatever the type; J holds the type, which tells how many
        // of them the uniform uses. The shader is kept by its id here, while DrawMesh keeps the
        // whole shader.
        recording?.Add(new RawOp(RawKind.ShaderValue, I: location, J: (int)type, X: value.X, Y: value.Y, Z: value.Z, W: value.W, U: shader.Id));
    }

    public void DrawMesh(Mesh mesh, Raylib_cs.Material material, Matrix4x4 transform)
    {
        RL.DrawMesh(mesh, material, transform);
        if (recording is not null)
        {
            // Of the material's maps, just the albedo texture and tint enter the op, along with
            // the shader. A mesh that relies on another map would need more recorded here.
            var map = material.Maps[(int)MaterialMapIndex.Albedo];
            recording.Add(new RawOp(RawKind.DrawMesh, I: recording.Keep(mesh), J: recording.Keep(map.Texture), U: Pack(map.Color), K: recording.Keep(transform),
                V: (uint)recording.Keep(material.Shader)));
        }
    }

    public void Billboard(Camera3D camera, Texture2D texture, Vector3 position, float size, Raylib_cs.Color tint)
    {
        RL.DrawBillboard(camera, texture, position, size, tint);
        recording?.Add(new RawOp(RawKind.Billboard, I: recording.Keep(camera), J: recording.Keep(texture), X: position.X, Y: position.Y, Z: position.Z, W: size,
            U: Pack(tint)));
    }

    public void Text(Font font, sbyte* text, Vector2 position, float rotation, float size, Raylib_cs.Color tint)
    {
        RL.DrawTextPro(font, text, position, Vector2.Zero, rotation, size, 0f, tint);
        // Z holds the rotation and W the size; the zero origin and zero spacing are fixed above
        // and not stored. UiRenderer pins the text only for the duration of this call, so the
        // pointer itself means nothing later.
        recording?.Add(new RawOp(RawKind.Text, I: recording.Keep(font), J: recording.Keep(text), X: position.X, Y: position.Y, Z: rotation, W: size,
            U: Pack(tint)));
    }

    public void Scissor(int x, int y, int width, int height)
    {
        RL.BeginScissorMode(x, y, width, height);
        // The three int fields are taken, so the height travels as a float, which is exact for
        // whole numbers up to 16,777,216.
        recording?.Add(new RawOp(RawKind.Scissor, I: x, J: y, K: width, X: height));
    }

    public void EndScissor()
    {
        RL.EndScissorMode();
        recording?.Add(new RawOp(RawKind.EndScissor));
    }

    internal static uint Pack(Raylib_cs.Color c) => c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24);

    /// <summary>
    /// Inverse of Pack: each cast keeps the lowest eight bits after the shift, so 0xFF0080FF gives
    /// back (255, 128, 0, 255).
    /// </summary>
    internal static Raylib_cs.Color Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
}

internal enum RawKind : byte
{
    FlushBatch,
    CullBackFaces,
    DepthMask,
    SetTexture,
    Begin,
    End,
    CheckBatchLimit,
    Color,
    TexCoord,
    Vertex3,
    Vertex2,
    SkyBehind,
    BeginMode3D,
    EndMode3D,
    Projection,
    BlendFactors,
    BlendMode,
    ShaderValue,
    DrawMesh,
    Billboard,
    Text,
    Scissor,
    EndScissor,
}

/// <summary>One recorded call: its kind, its numbers, and indices of anything larger kept beside it.</summary>
internal readonly record struct RawOp(RawKind Kind, int I = 0, int J = 0, int K = 0, float X = 0f, float Y = 0f, float Z = 0f, float W = 0f, uint U = 0,
    uint V = 0);
