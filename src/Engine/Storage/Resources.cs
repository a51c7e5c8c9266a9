using System.Reflection;

namespace Engine;

/// <summary>A designer text asset: a name and its text.</summary>
public sealed class TextAsset(string name, string text)
{
    /// <summary>The asset's name.</summary>
    public string Name { get; } = name;

    /// <summary>The asset's text.</summary>
    public string Text { get; } = text;

    /// <summary>The asset's name.</summary>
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

    /// <summary>Registers <paramref name="asset"/> under <paramref name="path"/>, replacing any asset there.</summary>
    public void Register(string path, object asset) => assets[path] = asset;

    /// <summary>Removes the asset registered under <paramref name="path"/>, if any.</summary>
    public void Unregister(string path) => assets.Remove(path);

    /// <summary>Adds a provider asked, after the registered assets and the providers added before it, for a path not yet found; it returns null for paths it does not serve. What it returns is kept under the path.</summary>
    public void AddProvider(Func<string, object?> provider) => providers.Add(provider);

    /// <summary>Serves text assets from an assembly's embedded resources named <paramref name="prefix"/> + path with '/' as '.'.</summary>
    public void AddEmbeddedTextProvider(Assembly assembly, string prefix, string extension = ".json") =>
        AddProvider(path =>
            EmbeddedText.TryRead(assembly, prefix + path.Replace('/', '.') + extension) is { } text ? new TextAsset(path, text) : null);

    /// <summary>The asset under <paramref name="path"/> as a <typeparamref name="T"/>: the registered one, else the first provider's answer (then kept); null when there is none or it is of another type.</summary>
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
