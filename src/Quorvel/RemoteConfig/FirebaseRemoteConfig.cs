namespace Quorvel;

/// <summary>
/// The Firebase Remote Config service. Its package calls are compiled only under <c>Quorvel_FirebaseRC</c>; without the
/// package every read answers with the caller's default.
/// </summary>
[OptionalDependency("Firebase.RemoteConfigSdk", "Quorvel_FirebaseRC")]
public class FirebaseRemoteConfig : RemoteConfigServiceMono, IRemoteConfigService
{
#if Quorvel_FirebaseRC
#error The Firebase Remote Config package is not part of this build; turn Quorvel_FirebaseRC off.
#endif

    /// <summary>Shorter fetch intervals for development builds; read by the package when it is present.</summary>
    [Engine.Designer]
    public bool developerMode;

    /// <summary>This component.</summary>
    public override IRemoteConfigService GetService() => this;

    /// <summary>Always <paramref name="defaultValue"/> until a real service is wired.</summary>
    public virtual float GetFloat(string key, float defaultValue) => defaultValue;

    /// <summary>Always <paramref name="defaultValue"/> until a real service is wired.</summary>
    public virtual int GetInt(string key, int defaultValue) => defaultValue;

    /// <summary>Always <paramref name="defaultValue"/> until a real service is wired.</summary>
    public virtual string GetString(string key, string defaultValue) => defaultValue;

    /// <summary>Always false until a real service is wired.</summary>
    public bool HasKey(string key) => false;
}
