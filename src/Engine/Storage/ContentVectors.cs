using System.Numerics;

namespace Engine;

/// <summary>
/// Vectors as content files write them: JSON arrays of numbers. A wrong count (or a missing array) is the content's
/// fault, so it is an <see cref="InvalidDataException"/> naming what was expected.
/// </summary>
public static class ContentVectors
{
    public static Vector2 ToVector2(this float[]? numbers)
    {
        var a = Checked(numbers, 2);
        return new Vector2(a[0], a[1]);
    }

    public static Vector3 ToVector3(this float[]? numbers)
    {
        var a = Checked(numbers, 3);
        return new Vector3(a[0], a[1], a[2]);
    }

    public static List<Vector3> ToVector3s(this List<float[]> points) => points.ConvertAll(static p => p.ToVector3());

    private static float[] Checked(float[]? numbers, int expected) =>
        numbers is null ? throw new InvalidDataException($"Expected {expected} numbers, got none.")
        : numbers.Length == expected ? numbers
        : throw new InvalidDataException($"Expected {expected} numbers, got {numbers.Length}.");
}
