using System.Numerics;

namespace Engine.Navigation;

/// <summary>The result of snapping a point onto the navigation mesh.</summary>
public readonly record struct NavigationHit(Vector3 Position, float Distance);
