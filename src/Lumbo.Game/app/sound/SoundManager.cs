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

    // The clocks' rounding slack: a clip due at this instant has ended.
    private const double DueSlack = 1e-6;

    public readonly Dictionary<string, string> mAudioClips = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> mMusicClips = new(StringComparer.Ordinal);

    public bool IsActive = true;
    public GameObject? mAudioObject;
    public int mMaxTokenObstacleCount = 3;
    public int mTokenObstacleCount;

    // Which variant plays is cosmetic: it must not draw from the game's random source.
    private readonly RandomSource variants = new();
    private bool sourceReady;

    // The variants' names, made once: a sound plays on nearly every hit.
    private static readonly string[] TokenObstacleVariants =
    {
        AudioName.AUDIO_TOKEN_OBSTACLE_EFFECT + "1",
        AudioName.AUDIO_TOKEN_OBSTACLE_EFFECT + "2",
        AudioName.AUDIO_TOKEN_OBSTACLE_EFFECT + "3",
    };

    // When each playing token-obstacle clip ends, in game time, and the frame it started in (it never ends in
    // that frame). Read each frame instead of a delayed call per play, which would allocate on every hit.
    private readonly List<(double Due, int Frame)> tokenObstacleEnds = new(8);

    /// <summary>The platform's output; null plays nothing.</summary>
    public static ISoundOutput? Output => GameContext.Current.Sound;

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

            var variant = TokenObstacleVariants[variants.Range(1, 4) - 1];
            if (!mAudioClips.TryGetValue(variant, out var clip))
            {
                return;
            }

            Play(clip);
            mTokenObstacleCount++;
            // The count comes down when the clip ends, in game time; a stop in between resets it instead.
            var length = Output?.ClipLength(clip) ?? 0f;
            tokenObstacleEnds.Add((Time.GameTime + Math.Max(0, length), Time.FrameCount));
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
        tokenObstacleEnds.Clear();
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

    protected override void LateUpdate()
    {
        if (tokenObstacleEnds.Count == 0)
        {
            return;
        }

        var now = Time.GameTime;
        var frame = Time.FrameCount;
        var kept = 0;
        for (var i = 0; i < tokenObstacleEnds.Count; i++)
        {
            var end = tokenObstacleEnds[i];
            if (end.Frame < frame && now >= end.Due - DueSlack)
            {
                if (mTokenObstacleCount > 0)
                {
                    mTokenObstacleCount--;
                }

                continue;
            }

            tokenObstacleEnds[kept++] = end;
        }

        tokenObstacleEnds.RemoveRange(kept, tokenObstacleEnds.Count - kept);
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
