using System.Numerics;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The Raylib calls of one frame (world and UI, between clearing and presenting) as <see cref="RawCalls"/> made them,
/// with the meshes, textures, cameras, matrices, fonts and strings they took kept beside them.
/// </summary>
internal sealed unsafe class FrameRecording
{
    private readonly List<RawOp> ops = [];

    public IReadOnlyList<RawOp> Ops => ops;

    public List<Mesh> Meshes { get; } = [];

    public List<Texture2D> Textures { get; } = [];

    public List<Camera3D> Cameras { get; } = [];

    public List<Matrix4x4> Matrices { get; } = [];

    public List<Font> Fonts { get; } = [];

    public List<Shader> Shaders { get; } = [];

    /// <summary>Copies of the strings drawn, zero-terminated.</summary>
    public List<byte[]> Strings { get; } = [];

    public void Add(RawOp op) => ops.Add(op);

    public int Keep(Mesh mesh) => Keep(Meshes, mesh);

    public int Keep(Texture2D texture) => Keep(Textures, texture);

    public int Keep(Camera3D camera) => Keep(Cameras, camera);

    public int Keep(Matrix4x4 matrix) => Keep(Matrices, matrix);

    public int Keep(Font font) => Keep(Fonts, font);

    public int Keep(Shader shader) => Keep(Shaders, shader);

    public int Keep(sbyte* text)
    {
        int length = 0;
        while (text[length] != 0)
        {
            length++;
        }
        var copy = new byte[length + 1];
        new ReadOnlySpan<byte>(text, length).CopyTo(copy);
        return Keep(Strings, copy);
    }

    private static int Keep<T>(List<T> list, T value)
    {
        list.Add(value);
        return list.Count - 1;
    }
}
