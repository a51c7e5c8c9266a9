namespace Quorvel;

/// <summary>A source of tuning values by key; every read names the value that applies when the source has none.</summary>
public interface IRemoteConfigService
{
    float GetFloat(string key, float defaultValue);

    int GetInt(string key, int defaultValue);

    string GetString(string key, string defaultValue);
}
