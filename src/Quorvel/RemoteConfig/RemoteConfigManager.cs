using Engine;

namespace Quorvel;

/// <summary>
/// The facade for tuning values from a remote-configuration service: reads with a default that applies when there is
/// no facade, no service or no value. One facade lives per scene; the reads taking a scene ask that scene's, the others
/// (for callers outside a scene) the scene running this frame or hook, else the one scene alive (see
/// <see cref="Singleton{T}"/>).
/// </summary>
public sealed class RemoteConfigManager : Component
{
    /// <summary>The service component the facade forwards to, chosen in the scene.</summary>
    [Designer]
    public RemoteConfigServiceMono? serviceRef;

#pragma warning disable RS0030 // The scene-less reads are for outside callers; the framework's own code passes its scene.
    private static Scene OutsideCallersScene => Scene.ForOutsideCaller(nameof(RemoteConfigManager));
#pragma warning restore RS0030

    /// <summary>The chosen service of <paramref name="scene"/>, or null without a live facade or a live service component there.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="scene"/> is null.</exception>
    public static IRemoteConfigService? GetService(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var facade = scene.Singletons.Get<RemoteConfigManager>();
        return facade.IsAlive() && facade!.serviceRef.IsAlive() ? facade.serviceRef!.GetService() : null;
    }

    /// <summary>The value of <paramref name="key"/> in <paramref name="scene"/>'s service, or <paramref name="defaultValue"/>.</summary>
    public static float GetFloat(Scene scene, string key, float defaultValue) =>
        GetService(scene) is { } service ? service.GetFloat(key, defaultValue) : defaultValue;

    /// <summary>The value of <paramref name="key"/> in <paramref name="scene"/>'s service, or <paramref name="defaultValue"/>.</summary>
    public static int GetInt(Scene scene, string key, int defaultValue) =>
        GetService(scene) is { } service ? service.GetInt(key, defaultValue) : defaultValue;

    /// <summary>The value of <paramref name="key"/> in <paramref name="scene"/>'s service, or <paramref name="defaultValue"/>.</summary>
    public static string GetString(Scene scene, string key, string defaultValue) =>
        GetService(scene)?.GetString(key, defaultValue) ?? defaultValue;

    /// <summary>The chosen service, or null without a live facade or a live service component.</summary>
    public static IRemoteConfigService? GetService() => GetService(OutsideCallersScene);

    /// <summary>The value of <paramref name="key"/> from the current scene's service, or <paramref name="defaultValue"/>; for callers outside a scene (components ask their own scene's manager).</summary>
    public static float GetFloat(string key, float defaultValue) => GetFloat(OutsideCallersScene, key, defaultValue);

    /// <summary>The value of <paramref name="key"/> from the current scene's service, or <paramref name="defaultValue"/>; for callers outside a scene.</summary>
    public static int GetInt(string key, int defaultValue) => GetInt(OutsideCallersScene, key, defaultValue);

    /// <summary>The value of <paramref name="key"/> from the current scene's service, or <paramref name="defaultValue"/>; for callers outside a scene.</summary>
    public static string GetString(string key, string defaultValue) => GetString(OutsideCallersScene, key, defaultValue);

    /// <summary>Registers the manager as its scene's remote configuration.</summary>
    protected override void OnCreate()
    {
        if (!Scene.Singletons.TryClaim(this))
        {
            Scene.DestroyImmediate(SceneObject);
            return;
        }
    }

    // A destroyed facade must not keep answering.
    /// <summary>Leaves its scene's registry.</summary>
    protected override void OnDestroyed() => Scene.Singletons.Release(this);
}
