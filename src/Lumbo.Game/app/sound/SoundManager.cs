using Lumbo.Engine;
using Lumbo.Game.Player;

namespace Lumbo.Game.App;

/// <summary>
/// The sound effects. Effects play once each, overlapping; the token-obstacle sound picks one of three variants
/// and at most four of it play at once. Music is not part of the game: its calls only log.
/// </summary>
public sealed class SoundManager : SingletonBase<SoundManager>
{
    public const string AudioObjectName = "AudioSourceManager";

    public readonly Dictionary<string, string> mAudioClips = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> mMusicClips = new(StringComparer.Ordinal);

    public bool IsActive = true;
    public GameObject? mAudioObject;
    public int mMaxTokenObstacleCount = 3;
    public int mTokenObstacleCount;

    // Which variant plays is cosmetic: it must not draw from the game's random source.
    private readonly RandomSource variants = new();
    private bool sourceReady;
    private int generation;

    /// <summary>The platform's output; null plays nothing.</summary>
    public static ISoundOutput? Output { get; set; }

    public override void SuperInit()
    {
        mAudioObject = new GameObject(AudioObjectName);
        mAudioObject.DontDestroyOnLoad();
        foreach (var (name, clip) in AudioName.Clips)
        {
            mAudioClips[name] = clip;
        }

        SetMusicMute(PlayerManager.Shared().GetPlayerMute());
    }

    public void PlayAudio(string name)
    {
        if (!IsActive || string.IsNullOrEmpty(name))
        {
            return;
        }

        if (name == AudioName.AUDIO_TOKEN_OBSTACLE_EFFECT)
        {
            if (mTokenObstacleCount > mMaxTokenObstacleCount)
            {
                return;
            }

            var variant = name + variants.Range(1, 4).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!mAudioClips.TryGetValue(variant, out var clip))
            {
                return;
            }

            Play(clip);
            mTokenObstacleCount++;
            // The count comes down when the clip ends, in game time; a stop in between resets it instead.
            var since = generation;
            var length = Output?.ClipLength(clip) ?? 0f;
            Schedule.After(length, () =>
            {
                if (since == generation && mTokenObstacleCount > 0)
                {
                    mTokenObstacleCount--;
                }
            });
            return;
        }

        if (mAudioClips.TryGetValue(name, out var known))
        {
            Play(known);
        }
    }

    /// <summary>The player's sound switch.</summary>
    public void SetAudioMute(bool mute)
    {
        if (Output != null)
        {
            Output.Muted = mute;
        }
    }

    public void StopAudio()
    {
        mTokenObstacleCount = 0;
        generation++;
        Output?.StopAll();
    }

    public void SetActive(bool active) => IsActive = active;

    /// <summary>Plays a clip of an object's own unless the player muted sound or effects are off.</summary>
    public void PlayeSource(string clipPath)
    {
        if (IsActive && !PlayerManager.Shared().GetPlayerMute())
        {
            Output?.PlayOneShot(clipPath);
        }
    }

    public void PlayMusic(string name) => Debuger.Log(">>>>>音乐播放没有实现: " + name);

    public void SetMusicMute(bool mute) => Debuger.Log(">>>>>音乐静音没有实现: " + mute);

    public void StopMusic()
    {
    }

    private void Play(string clip)
    {
        var output = Output;
        if (output == null)
        {
            return;
        }

        if (!sourceReady)
        {
            // The one source starts muted when the player has muted sound.
            sourceReady = true;
            output.Muted = PlayerManager.Shared().GetPlayerMute();
        }

        output.PlayOneShot(clip);
    }
}
