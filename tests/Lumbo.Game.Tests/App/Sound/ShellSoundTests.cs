/*
 * Checks SoundManager against a fake output that records requests instead of playing them. One
 * test follows the limit on overlapping token obstacle sounds through pause, clip end and stop;
 * the other checks which effects reach the output at all.
 */
using Lumbo.Engine;
using Lumbo.Game.App;
using Lumbo.Game.Player;

namespace Lumbo.Game.Tests.App.Shell;

public sealed class ShellSoundTests : SceneStaticsTest, IDisposable
{
    /// <summary>
    /// Each clip is reported as half a second long, which is what the waiting times in the overlap
    /// test are measured against.
    /// </summary>
    private sealed class FakeOutput : ISoundOutput
    {
        public List<string> Played { get; } = new();

        public int Stops;

        public bool Muted { get; set; }

        public void PlayOneShot(string clipPath) => Played.Add(clipPath);

        public void StopAll() => Stops++;

        public float ClipLength(string clipPath) => 0.5f;
    }

    private readonly FakeOutput output = new();
    private readonly IDisposable store = DataManager.UseStore(Lumbo.Engine.SettingsStore.InMemory());

    /// <summary>
    /// Runs after the base constructor has reset the world, whereas the field initialisers above
    /// run before it.
    /// </summary>
    public ShellSoundTests() => GameContext.Current.Sound = output;

    /// <summary>
    /// Takes back the process-wide output and settings store, so that later tests do not use this
    /// one's.
    /// </summary>
    public void Dispose()
    {
        GameContext.Current.Sound = null;
        store.Dispose();
    }

    [Fact]
    public void At_most_four_token_obstacle_sounds_overlap_until_their_clips_end_or_a_stop()
    {
        var sound = SoundManager.Shared();
        // Six requests against a limit of four: the last two must be dropped, not queued.
        for (var i = 0; i < 6; i++)
        {
            sound.PlayAudio(AudioName.AUDIO_TOKEN_OBSTACLE_EFFECT);
        }

        Assert.Equal(4, output.Played.Count);
        Assert.All(output.Played, p => Assert.Contains(p, new[] { "Audio/s01_1", "Audio/s01_2", "Audio/s01_3" }));
        Assert.Equal(4, sound.mTokenObstacleCount);

        // The count comes down on game time: not while paused.
        GameTool.PauseGame();
        // Twice the clip length, yet the count stays at 4 because the game is paused.
        GameLoop.RunFor(1);
        Assert.Equal(4, sound.mTokenObstacleCount);
        GameTool.RestartGame();
        // 0.6 seconds outlasts the 0.5 second clip, so all four places are free again.
        GameLoop.RunFor(0.6);
        Assert.Equal(0, sound.mTokenObstacleCount);

        sound.PlayAudio(AudioName.AUDIO_TOKEN_OBSTACLE_EFFECT);
        sound.StopAudio();
        Assert.Equal(0, sound.mTokenObstacleCount);
        // The stopped clip's end passes in this time and must not take the count below zero.
        GameLoop.RunFor(0.6);
        Assert.Equal(0, sound.mTokenObstacleCount);
    }

    [Fact]
    public void Known_effects_play_their_clip_and_unknown_or_inactive_ones_play_nothing()
    {
        var sound = SoundManager.Shared();
        sound.PlayAudio(AudioName.AUDIO_COIN_EFFECT);
        sound.PlayAudio(AudioName.AUDIO_WALL_EFFECT);
        sound.PlayAudio("NOT_A_SOUND");
        sound.SetActive(false);
        sound.PlayAudio(AudioName.AUDIO_REWARD_EFFECT);
        // Three requests leave no trace: the unknown name and the one made after SetActive(false)
        // add nothing to the two known effects.
        Assert.Equal(new[] { "Audio/s02", "Audio/s01_1" }, output.Played);

        using var log = Log.Capture();
        sound.PlayMusic("bgm");
        Assert.True(log.Contains(">>>>>音乐播放没有实现: bgm"));
        sound.SetAudioMute(true);
        Assert.True(output.Muted);
    }
}
