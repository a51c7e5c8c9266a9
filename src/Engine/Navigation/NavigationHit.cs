using System.Numerics;

namespace Engine.Navigation;

/// <summary>The result of snapping a point onto the navigation mesh.</summary>
/// <param name="Position">The nearest point on the mesh, in world space.</param>
/// <param name="Distance">How far that is from the point asked about, in metres (straight line, height included).</param>
public readonly record struct NavigationHit(Vector3 Position, float Distance);
