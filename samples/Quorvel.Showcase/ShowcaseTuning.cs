using Quorvel;

namespace Quorvel.Showcase;

/// <summary>
/// The tuning values the showcase plays with, read through <see cref="RemoteConfigManager"/>: a remote-settings file
/// may override any key, and every key falls back to its default from the showcase content.
/// </summary>
public sealed record ShowcaseTuning
{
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

    /// <summary>Reads every value now; call once the remote-config facade and its service exist.</summary>
    public static ShowcaseTuning Read(IReadOnlyDictionary<string, float> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        float F(string key) => RemoteConfigManager.GetFloat(key, Default(defaults, key));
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
            ResultsCount = Math.Max(0, RemoteConfigManager.GetInt("showcase_results_count", (int)Default(defaults, "showcase_results_count"))),
        };
    }

    private static float Default(IReadOnlyDictionary<string, float> defaults, string key) =>
        defaults.TryGetValue(key, out float value)
            ? value
            : throw new InvalidDataException($"The showcase content has no default for tuning key '{key}'; add it under \"tuning\".");
}
