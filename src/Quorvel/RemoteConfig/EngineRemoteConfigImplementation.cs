namespace Quorvel;

/// <summary>
/// The engine's remote-config package. Its calls are compiled only under <c>Quorvel_EngineRC</c>; without the package
/// every read answers with the caller's default.
/// </summary>
[OptionalDependency("EngineServices.RemoteConfig", "Quorvel_EngineRC")]
public class EngineRemoteConfigImplementation : RemoteConfigServiceMono, IRemoteConfigService
{
#if Quorvel_EngineRC
#error The engine remote-config package is not part of this build; turn Quorvel_EngineRC off.
#endif

    /// <summary>This component.</summary>
    public override IRemoteConfigService GetService() => this;

    /// <summary>Always <paramref name="defaultValue"/>.</summary>
    public virtual float GetFloat(string key, float defaultValue) => defaultValue;

    /// <summary>Always <paramref name="defaultValue"/>.</summary>
    public virtual int GetInt(string key, int defaultValue) => defaultValue;

    /// <summary>Always <paramref name="defaultValue"/>.</summary>
    public virtual string GetString(string key, string defaultValue) => defaultValue;
}
