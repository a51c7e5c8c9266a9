using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Hosting;

/// <summary>Identifies the content a scene is built from, so a recording is only replayed on the content it ran on.</summary>
public static class SceneContent
{
    /// <summary>
    /// A short hash of every resource embedded in <paramref name="assembly"/> (names and bytes, in name order): the
    /// tuning files and default saves a scene reads from its assembly.
    /// </summary>
    public static string HashOf(Assembly assembly)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var names = assembly.GetManifestResourceNames();
        Array.Sort(names, StringComparer.Ordinal);
        Span<byte> length = stackalloc byte[8];
        foreach (string name in names)
        {
            using var stream = assembly.GetManifestResourceStream(name);
            if (stream is null)
            {
                continue;
            }
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            hash.AppendData(Encoding.UTF8.GetBytes(name));
            BitConverter.TryWriteBytes(length, bytes.Length);
            hash.AppendData(length);
            hash.AppendData(bytes.GetBuffer().AsSpan(0, (int)bytes.Length));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset().AsSpan(0, 8));
    }
}
