using System.Reflection;

namespace Engine;

/// <summary>A designer text asset: a name and its text.</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;

    public string Text { get; } = text;

    public override string ToString() => Name;
}

/// <summary>
/// Loadable resources by path ("Quorvel/InternalLoggerSetting"). Assets are registered directly or found by
/// providers, which are asked in the order they were added.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    private readonly List<Func<string, object?>> providers = [];

    public void Register(string path, object asset) => assets[path] = asset;

    public void Unregister(string path) => assets.Remove(path);

    public void AddProvider(Func<string, object?> provider) => providers.Add(provider);

    /// <summary>Serves text assets from an assembly's embedded resources named <paramref name="prefix"/> + path with '/' as '.'.</summary>
    public void AddEmbeddedTextProvider(Assembly assembly, string prefix, string extension = ".json") =>
        AddProvider(path =>
            EmbeddedText.TryRead(assembly, prefix + path.Replace('/', '.') + extension) is { } text ? new TextAsset(path, text) : null);

    public T? Load<T>(string path) where T : class
    {
        if (assets.TryGetValue(path, out var asset))
        {
            return asset as T;
        }
        foreach (var provider in providers)
        {
            if (provider(path) is T found)
            {
                assets[path] = found;
                return found;
            }
        }
        return null;
    }
}
