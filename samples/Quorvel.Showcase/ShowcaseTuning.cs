using System.Globalization;
using Engine;
using Quorvel;

namespace Quorvel.Showcase;

/// <summary>
/// The tuning values the showcase plays with, read through <see cref="RemoteConfigManager"/>: a remote-settings file
/// may override any key, and every key falls back to its default from the showcase content. A remote value outside
/// the key's sane range is refused with a warning and the default is used instead.
/// </summary>
public sealed record ShowcaseTuning
{
    /// <summary>
    /// What each key may sensibly be. Not tuning: limits past which the showcase stops working (a guard too fast to
    /// see, a fade that never ends, a results list that exhausts memory).
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (float Min, float Max)> Ranges = new Dictionary<string, (float, float)>
    {
        ["showcase_player_speed"] = (0.5f, 30f),
        ["showcase_guard_speed"] = (0.5f, 30f),
        ["showcase_guard_patrol_speed"] = (0.05f, 1f),
        ["showcase_guard_chase_speed"] = (0.05f, 1f),
        ["showcase_guard_idle_seconds"] = (0f, 60f),
        ["showcase_guard_give_up_seconds"] = (0f, 60f),
        ["showcase_guard_vision_radius"] = (0.1f, 20f),
        ["showcase_npc_speed"] = (0.1f, 30f),
        ["showcase_npc_walk_seconds"] = (0f, 600f),
        ["showcase_npc_rest_seconds"] = (0f, 600f),
        ["showcase_joystick_drag_size"] = (10f, 2000f),
        ["showcase_menu_slide_seconds"] = (0.01f, 5f),
        ["showcase_game_over_fade_seconds"] = (0.01f, 5f),
        ["showcase_carousel_snap_seconds"] = (0.01f, 5f),
        ["showcase_results_count"] = (0f, 10_000f),
    };

    public required float PlayerSpeed { get; init; }
    public required float GuardSpeed { get; init; }
    public required float GuardPatrolSpeed { get; init; }
    public required float GuardChaseSpeed { get; init; }
    public required float GuardIdleSeconds { get; init; }
    public required float GuardGiveUpSeconds { get; init; }
    public required float GuardVisionRadius { get; init; }
    public required float NpcSpeed { get; init; }
    public required float NpcWalkSeconds { get; init; }
    public required float NpcRestSeconds { get; init; }
    public required float JoystickDragSize { get; init; }
    public required float MenuSlideSeconds { get; init; }
    public required float GameOverFadeSeconds { get; init; }
    public required float CarouselSnapSeconds { get; init; }
    public required int ResultsCount { get; init; }

    /// <summary>Reads every value now from <paramref name="scene"/>'s remote config; call once its facade and service exist.</summary>
    /// <param name="scene">The scene whose remote-config facade answers.</param>
    /// <param name="defaults">The content's defaults, one per key; a missing or out-of-range default is a content error.</param>
    /// <param name="log">Where refused remote values are reported; none drops the warnings.</param>
    public static ShowcaseTuning Read(Scene scene, IReadOnlyDictionary<string, float> defaults, EngineLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(defaults);
        float F(string key) => Checked(key, RemoteConfigManager.GetFloat(scene, key, Default(defaults, key)), defaults, log);
        float I(string key) => Checked(key, RemoteConfigManager.GetInt(scene, key, (int)Default(defaults, key)), defaults, log);
        return new ShowcaseTuning
        {
            PlayerSpeed = F("showcase_player_speed"),
            GuardSpeed = F("showcase_guard_speed"),
            GuardPatrolSpeed = F("showcase_guard_patrol_speed"),
            GuardChaseSpeed = F("showcase_guard_chase_speed"),
            GuardIdleSeconds = F("showcase_guard_idle_seconds"),
            GuardGiveUpSeconds = F("showcase_guard_give_up_seconds"),
            GuardVisionRadius = F("showcase_guard_vision_radius"),
            NpcSpeed = F("showcase_npc_speed"),
            NpcWalkSeconds = F("showcase_npc_walk_seconds"),
            NpcRestSeconds = F("showcase_npc_rest_seconds"),
            JoystickDragSize = F("showcase_joystick_drag_size"),
            MenuSlideSeconds = F("showcase_menu_slide_seconds"),
            GameOverFadeSeconds = F("showcase_game_over_fade_seconds"),
            CarouselSnapSeconds = F("showcase_carousel_snap_seconds"),
            ResultsCount = (int)I("showcase_results_count"),
        };
    }

    private static float Default(IReadOnlyDictionary<string, float> defaults, string key)
    {
        if (!defaults.TryGetValue(key, out float value))
        {
            throw new InvalidDataException($"The showcase content has no default for tuning key '{key}'; add it under \"tuning\".");
        }
        var (min, max) = Ranges[key];
        if (!(value >= min && value <= max))
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
                $"The showcase content's default {value} for tuning key '{key}' is outside {min} to {max}."));
        }
        return value;
    }

    private static float Checked(string key, float value, IReadOnlyDictionary<string, float> defaults, EngineLog? log)
    {
        var (min, max) = Ranges[key];
        if (value >= min && value <= max)
        {
            return value;
        }
        float fallback = defaults[key];
        log?.Warning(string.Create(CultureInfo.InvariantCulture,
            $"Remote setting '{key}' = {value} is outside {min} to {max}; the default {fallback} is used."));
        return fallback;
    }
}
