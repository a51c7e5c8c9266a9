using Engine;

namespace Quorvel;

/// <summary>
/// Reads tuning values from the remote-settings store. At creation it listens for the store's update notice and asks
/// for a fetch at once; reads before the fetch completes answer from the store's cached state or the caller's default.
/// </summary>
public class EngineRemoteSettingImplementation : RemoteConfigServiceMono, IRemoteConfigService
{
    private RemoteSettingsStore? store;

    /// <summary>The store read from; by default one over this scene's data folder, made at creation.</summary>
    public RemoteSettingsStore Store
    {
        get => store ?? throw new InvalidOperationException($"{nameof(EngineRemoteSettingImplementation)} on '{Name}' has not been created yet.");
        set => store = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>This component.</summary>
    public override IRemoteConfigService GetService() => this;

    /// <summary>The file's value for <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public virtual float GetFloat(string key, float defaultValue) => store is null ? defaultValue : store.GetFloat(key, defaultValue);

    /// <summary>The file's value for <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public virtual int GetInt(string key, int defaultValue) => store is null ? defaultValue : store.GetInt(key, defaultValue);

    /// <summary>The file's value for <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public virtual string GetString(string key, string defaultValue) => store is null ? defaultValue : store.GetString(key, defaultValue);

    /// <summary>Reads the remote-settings file of the data folder.</summary>
    protected override void OnCreate()
    {
        store ??= new RemoteSettingsStore(Scene.Files, Scene.Log);
        store.UpdateCompleted += HandleUpdateCompleted;
        store.Fetch();
    }

    /// <summary>Drops the values read.</summary>
    protected override void OnDestroyed()
    {
        if (store is not null)
        {
            store.UpdateCompleted -= HandleUpdateCompleted;
        }
    }

    // Reads go to the store each time, so a completed update needs no work here.
    private void HandleUpdateCompleted(bool fileRead)
    {
    }
}
