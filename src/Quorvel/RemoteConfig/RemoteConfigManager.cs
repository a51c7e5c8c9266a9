using Engine;

namespace Quorvel;

/// <summary>
/// The facade for tuning values from a remote-configuration service: static reads with a default that applies when
/// there is no facade, no service or no value. One facade lives per scene; reads go to the current scene's
/// (see <see cref="Scene.Current"/>).
/// </summary>
public sealed class RemoteConfigManager : Component
{
    private static RemoteConfigManager? Instance => Singleton<RemoteConfigManager>.Current;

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
        if (!Scene.Singletons.TryClaim(this))
        {
            Scene.DestroyImmediate(SceneObject);
            return;
        }
    }

    // A destroyed facade must not keep answering.
    protected override void OnDestroyed() => Scene.Singletons.Release(this);
}
