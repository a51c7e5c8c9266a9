using System.Numerics;

/// <summary>
/// The 0.1 s position sampling that tells whether a character is running or standing still. The last running
/// sample is the reference, so a slow drift registers once it adds up to the threshold.
/// </summary>
public static class RunningWatch
{
    public const float SampleSeconds = 0.1f;

    /// <summary>Squared displacement (about 0.0316 m) that counts as having moved.</summary>
    public const float MovedSquaredDistance = 0.001f;

    /// <summary>True when <paramref name="curPos"/> counts as running; then <paramref name="prevPos"/> moves to it.</summary>
    public static bool Sample(ref Vector3 prevPos, Vector3 curPos)
    {
        if (Vector3.DistanceSquared(curPos, prevPos) >= MovedSquaredDistance)
        {
            prevPos = curPos;
            return true;
        }
        return false;
    }
}
