using System.Numerics;
using Engine;

/// <summary>
/// Keeps a carry point lying across the screen whichever way its carrier turns: a coffin held high and crosswise
/// sits above the carrier's head as the follow camera sees it, never over his body.
/// </summary>
public sealed class CrosswiseCarry : Component
{
    // The coffin's length runs along its own z; a quarter turn lays it along the world's x, across the screen.
    private static readonly Quaternion Across = MathX.Euler(0f, 90f, 0f);

    protected override void OnLateFrameUpdate() => Transform.Rotation = Across;
}
