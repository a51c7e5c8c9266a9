/*
 * Checks that float arrays from content turn into vectors with their numbers in order, and that a
 * wrong count or a null array raises InvalidDataException.
 */
using System.Numerics;

namespace Engine.Tests.Storage;

public class ContentVectorsTests
{
    [Fact]
    public void Arrays_of_the_right_count_read_as_vectors_in_order()
    {
        Assert.Equal(new Vector2(1f, -2f), new[] { 1f, -2f }.ToVector2());
        Assert.Equal(new Vector3(1f, 2f, 3f), new[] { 1f, 2f, 3f }.ToVector3());
        Assert.Equal([Vector3.UnitX, Vector3.UnitZ], new List<float[]> { new[] { 1f, 0f, 0f }, new[] { 0f, 0f, 1f } }.ToVector3s());
    }

    [Theory]
    [InlineData(2, null, "Expected 2 numbers, got none.")]
    [InlineData(2, 3, "Expected 2 numbers, got 3.")]
    [InlineData(3, 2, "Expected 3 numbers, got 2.")]
    [InlineData(3, 0, "Expected 3 numbers, got 0.")]
    public void A_wrong_count_or_a_missing_array_is_a_content_error_that_says_what_it_expected(int dimensions, int? count, string message)
    {
        // Null and an empty array are separate cases, reported as none and 0.
        float[]? numbers = count is { } n ? new float[n] : null;
        // The cast gives both branches one type, so a single lambda covers both conversions.
        var error = Assert.Throws<InvalidDataException>(() => _ = dimensions == 2 ? numbers.ToVector2() : (object)numbers.ToVector3());
        Assert.Equal(message, error.Message);
    }
}
