using Engine;

namespace Quorvel.Analytics;

/// <summary>
/// The one place game code reports analytics events to. Each event reaches every enabled adapter in list order,
/// typed when the adapter implements the event's interface, generic otherwise. One manager lives per scene.
/// </summary>
public sealed class AnalyticsManager : Component
{
    /// <summary>The manager's tagged logger.</summary>
    [Designer]
    public InternalLogger logger = new();

    [Designer]
    private List<AnalyticsService> services = [];

    /// <summary>
    /// For callers outside a scene: the manager of the scene running this frame or hook, else of the one scene alive
    /// (see <see cref="Singleton{T}"/>). Components ask their own scene: <c>Service&lt;AnalyticsManager&gt;()</c>.
    /// </summary>
#pragma warning disable RS0030 // A static Instance is for outside callers; the framework's own code asks its scene.
    public static AnalyticsManager? Instance
    {
        get => Singleton<AnalyticsManager>.Current;
        set => Singleton<AnalyticsManager>.Assign(value);
    }
#pragma warning restore RS0030

    /// <summary>The adapters in the order they receive events; set up with the scene, not changed in play.</summary>
    public List<AnalyticsService> Services
    {
        get => services;
        set => services = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Walks the adapters: an enabled adapter that <paramref name="castFunc"/> maps to a <typeparamref name="T"/> gets
    /// <paramref name="callbackWithRequiredService"/>, any other enabled adapter gets <paramref name="callbackWithDefaultService"/>.
    /// An exception ends the walk and reaches the caller.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="castFunc"/> is null.</exception>
    public void LogEvent<T>(
        Func<AnalyticsService, T?> castFunc,
        Action<T>? callbackWithRequiredService,
        Action<AnalyticsService>? callbackWithDefaultService)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(castFunc);
        for (int i = 0; i < services.Count; i++)
        {
            var service = services[i];
            if (!service.IsAlive())
            {
                throw new InvalidOperationException(
                    $"Analytics service {i} of '{Name}' is missing or destroyed; remove the entry or give it an adapter.");
            }
            if (!service.EnableAnalyticsLogging)
            {
                continue;
            }
            var typed = castFunc(service);
            if (typed is not null)
            {
                callbackWithRequiredService?.Invoke(typed);
            }
            else
            {
                callbackWithDefaultService?.Invoke(service);
            }
        }
    }

    /// <summary>Registers the manager as its scene's analytics manager.</summary>
    protected override void OnCreate()
    {
        if (!Scene.Singletons.TryClaim(this))
        {
            Scene.DestroyImmediate(SceneObject);
            return;
        }
        SceneObject.SurvivesSceneChange = true;
        logger.AttachTo(Scene);
    }

    // A destroyed manager must not keep receiving events through a stale Instance.
    /// <summary>Leaves its scene's registry.</summary>
    protected override void OnDestroyed() => Scene.Singletons.Release(this);
}
