/*
 * Occupies some slots of a five-slot desk and checks which one FindClosestUnoccupiedSlot picks,
 * with index 0 as the head of the line.
 */
using System.Numerics;

namespace FuneralHome.Tests.Gameplay.Desk;

/// <summary>A new guest takes the free slot nearest the head of the line, wherever the taken ones are.</summary>
public sealed class DeskSlotChoiceTests : IDisposable
{
    private readonly GameplayFixture f = new();
    private readonly ReceptionDesk desk;

    public DeskSlotChoiceTests()
    {
        ScenePieces.BakeGround(f);
        desk = ScenePieces.Desk(f, new Vector3(0f, 0f, 4f), slots: 5, spacing: 1.2f, delay: 1);
    }

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 0, 2 }, 1)]
    [InlineData(new[] { 0, 1 }, 2)]
    [InlineData(new[] { 1, 2, 3 }, 0)]
    [InlineData(new[] { 0, 1, 2, 3 }, 4)]
    public void The_chosen_slot_is_the_free_one_nearest_the_head(int[] taken, int expected)
    {
        foreach (int i in taken)
        {
            // Slots are occupied by position, not by index. With 0 and 2 taken, 1 is expected, so
            // a gap is filled before the tail.
            desk.OccupySlot(desk.Slots[i].position);
        }
        // Starts away from the expected position, so the last assert also proves that the call
        // wrote its result.
        var p = new Vector3(9f);

        Assert.True(desk.FindClosestUnoccupiedSlot(ref p));
        Assert.Equal(desk.Slots[expected].position, p);
    }
}
