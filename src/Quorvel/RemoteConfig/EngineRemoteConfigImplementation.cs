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

    public override IRemoteConfigService GetService() => this;

    public virtual float GetFloat(string key, float defaultValue) => defaultValue;

    public virtual int GetInt(string key, int defaultValue) => defaultValue;

    public virtual string GetString(string key, string defaultValue) => defaultValue;
}
