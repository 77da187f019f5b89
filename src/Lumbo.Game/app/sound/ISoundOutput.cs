namespace Lumbo.Game.App;

/// <summary>What plays the effect clips; the platform supplies it. Without one the game is silent.</summary>
public interface ISoundOutput
{
    /// <summary>Plays the clip at <paramref name="clipPath"/> once, over whatever plays already.</summary>
    void PlayOneShot(string clipPath);

    /// <summary>Stops every clip now playing.</summary>
    void StopAll();

    /// <summary>Silences (or restores) the output without stopping the game's calls.</summary>
    bool Muted { get; set; }

    /// <summary>The clip's length in seconds; 0 when unknown.</summary>
    float ClipLength(string clipPath);
}
