using System.Numerics;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;

namespace Engine.Raylib.World;

/// <summary>
/// One mesh as the world renderer drew it: GPU mesh (its counts as drawn), the matrix given to Raylib, texture, colour,
/// surface settings and whether it wrote depth (blob shadows do not).
/// </summary>
internal readonly record struct DrawnMesh(Mesh Mesh, Matrix4x4 Matrix, Texture2D Texture, Vector2 Offset, Vector2 Scale, bool Unlit, Raylib_cs.Color Color,
    bool WritesDepth = true);
