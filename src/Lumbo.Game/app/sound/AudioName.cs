namespace Lumbo.Game.App;

/// <summary>The sound effects by name; <see cref="Clips"/> binds each to its clip.</summary>
public static class AudioName
{
    public const string AUDIO_COIN_EFFECT = "AUDIO_COIN_EFFECT";
    public const string AUDIO_TOKEN_OBSTACLE_EFFECT = "AUDIO_TOKEN_OBSTACLE_EFFECT";
    public const string AUDIO_SLOTS_START_EFFECT = "AUDIO_SLOTS_START_EFFECT";
    public const string AUDIO_SPIN_EFFECT = "AUDIO_SPIN_EFFECT";
    public const string AUDIO_REWARD_EFFECT = "AUDIO_REWARD_EFFECT";
    public const string AUDIO_BOTTOM_POT_EFFECT = "AUDIO_BOTTOM_POT_EFFECT";
    public const string AUDIO_MOVE_POT_EFFECT = "AUDIO_MOVE_POT_EFFECT";
    public const string AUDIO_WALL_EFFECT = "AUDIO_WALL_EFFECT";

    /// <summary>Effect name → clip path; the token-obstacle sound has three variants under its name + "1" … "3".</summary>
    public static readonly IReadOnlyList<(string Name, string Clip)> Clips =
    [
        (AUDIO_COIN_EFFECT, "Audio/s02"),
        (AUDIO_TOKEN_OBSTACLE_EFFECT + "1", "Audio/s01_1"),
        (AUDIO_TOKEN_OBSTACLE_EFFECT + "2", "Audio/s01_2"),
        (AUDIO_TOKEN_OBSTACLE_EFFECT + "3", "Audio/s01_3"),
        (AUDIO_SLOTS_START_EFFECT, "Audio/s06"),
        (AUDIO_SPIN_EFFECT, "Audio/spin"),
        (AUDIO_REWARD_EFFECT, "Audio/s05"),
        (AUDIO_BOTTOM_POT_EFFECT, "Audio/s03"),
        (AUDIO_MOVE_POT_EFFECT, "Audio/s04"),
        (AUDIO_WALL_EFFECT, "Audio/s01_1"),
    ];
}
