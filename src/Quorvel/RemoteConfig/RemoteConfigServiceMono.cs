using Engine;

namespace Quorvel;

/// <summary>A remote-configuration service that lives on a scene object, so the scene can choose which one the facade uses.</summary>
public abstract class RemoteConfigServiceMono : Component
{
    /// <summary>The service this component provides.</summary>
    public abstract IRemoteConfigService GetService();
}
