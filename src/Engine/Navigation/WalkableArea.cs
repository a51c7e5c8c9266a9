using System.Numerics;

namespace Engine.Navigation;

/// <summary>A walkable ground rectangle on the XZ plane at a height: a lawn, a path, a floor.</summary>
/// <param name="MinX">Least world X, in metres.</param>
/// <param name="MinZ">Least world Z, in metres.</param>
/// <param name="MaxX">Greatest world X, in metres.</param>
/// <param name="MaxZ">Greatest world Z, in metres.</param>
/// <param name="Height">World Y of the ground, in metres; 0 by default.</param>
public readonly record struct WalkableArea(float MinX, float MinZ, float MaxX, float MaxZ, float Height = 0f)
{
    /// <summary>A rectangle centred on <paramref name="center"/> (its Y is the height) with a size along X and Z.</summary>
    public static WalkableArea FromCenter(Vector3 center, float sizeX, float sizeZ) =>
        new(center.X - (sizeX * 0.5f), center.Z - (sizeZ * 0.5f), center.X + (sizeX * 0.5f), center.Z + (sizeZ * 0.5f), center.Y);

    /// <summary>True when the point (<paramref name="x"/>, <paramref name="z"/>) lies on the rectangle, edges included.</summary>
    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
}
