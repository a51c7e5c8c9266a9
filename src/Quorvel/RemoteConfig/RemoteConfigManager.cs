using Engine;

namespace Quorvel;

/// <summary>
/// The facade for tuning values from a remote-configuration service: static reads with a default that applies when
/// there is no facade, no service or no value. One facade lives at a time; it does not survive scene changes.
/// </summary>
public sealed class RemoteConfigManager : Component
{
    private static RemoteConfigManager? Instance;

    /// <summary>The service component the facade forwards to, chosen in the scene.</summary>
    [Designer]
    public RemoteConfigServiceMono? serviceRef;

    /// <summary>The chosen service, or null without a live facade or a live service component.</summary>
    public static IRemoteConfigService? GetService() =>
        Instance.IsAlive() && Instance!.serviceRef.IsAlive() ? Instance.serviceRef!.GetService() : null;

    public static float GetFloat(string key, float defaultValue) =>
        GetService() is { } service ? service.GetFloat(key, defaultValue) : defaultValue;

    public static int GetInt(string key, int defaultValue) =>
        GetService() is { } service ? service.GetInt(key, defaultValue) : defaultValue;

    public static string GetString(string key, string defaultValue) =>
        GetService()?.GetString(key, defaultValue) ?? defaultValue;

    protected override void OnCreate()
    {
        // A facade left behind by an earlier scene (scenes are disposed without destroying their objects) is stale.
        if (Instance.IsAlive() && Instance != this && Instance!.Scene == Scene)
        {
            Scene.DestroyImmediate(SceneObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroyed()
    {
        // A stale facade would keep answering from a destroyed scene.
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
