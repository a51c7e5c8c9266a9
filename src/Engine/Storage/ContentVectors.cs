using System.Numerics;

namespace Engine;

/// <summary>
/// Vectors as content files write them: JSON arrays of numbers. A wrong count (or a missing array) is the content's
/// fault, so it is an <see cref="InvalidDataException"/> naming what was expected.
/// </summary>
public static class ContentVectors
{
    /// <summary>The two numbers of <paramref name="numbers"/> as (x, y).</summary>
    /// <exception cref="InvalidDataException">The array is missing or does not hold exactly two numbers.</exception>
    public static Vector2 ToVector2(this float[]? numbers)
    {
        var a = Checked(numbers, 2);
        return new Vector2(a[0], a[1]);
    }

    /// <summary>The three numbers of <paramref name="numbers"/> as (x, y, z).</summary>
    /// <exception cref="InvalidDataException">The array is missing or does not hold exactly three numbers.</exception>
    public static Vector3 ToVector3(this float[]? numbers)
    {
        var a = Checked(numbers, 3);
        return new Vector3(a[0], a[1], a[2]);
    }

    /// <summary>Each entry of <paramref name="points"/> as (x, y, z), in a new list.</summary>
    /// <exception cref="InvalidDataException">An entry does not hold exactly three numbers.</exception>
    public static List<Vector3> ToVector3s(this List<float[]> points) => points.ConvertAll(static p => p.ToVector3());

    private static float[] Checked(float[]? numbers, int expected) =>
        numbers is null ? throw new InvalidDataException($"Expected {expected} numbers, got none.")
        : numbers.Length == expected ? numbers
        : throw new InvalidDataException($"Expected {expected} numbers, got {numbers.Length}.");
}
