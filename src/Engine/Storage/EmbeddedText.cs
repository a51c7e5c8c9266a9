using System.Reflection;

namespace Engine;

/// <summary>Text files shipped inside an assembly as embedded resources (tuning, default saves, settings).</summary>
public static class EmbeddedText
{
    /// <summary>The text of the resource named <paramref name="resourceName"/>; null when the assembly has none by that name.</summary>
    public static string? TryRead(Assembly assembly, string resourceName)
    {
        using var stream = assembly.GetManifestResourceStream(resourceName);
        if (stream is null)
        {
            return null;
        }
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Reads <paramref name="fileName"/> from the folder embedded as <paramref name="folderPrefix"/> ("Game.Content."); throws when it is missing.</summary>
    public static string ReadFile(Assembly assembly, string folderPrefix, string fileName) =>
        TryRead(assembly, folderPrefix + fileName)
        ?? throw new FileNotFoundException($"Content file '{fileName}' is not embedded in {assembly.GetName().Name}.");
}
