namespace Quorvel;

/// <summary>A source of tuning values by key; every read names the value that applies when the source has none.</summary>
public interface IRemoteConfigService
{
    /// <summary>The value of <paramref name="key"/>, or <paramref name="defaultValue"/> when the service has none.</summary>
    float GetFloat(string key, float defaultValue);

    /// <summary>The value of <paramref name="key"/>, or <paramref name="defaultValue"/> when the service has none.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>The value of <paramref name="key"/>, or <paramref name="defaultValue"/> when the service has none.</summary>
    string GetString(string key, string defaultValue);
}
