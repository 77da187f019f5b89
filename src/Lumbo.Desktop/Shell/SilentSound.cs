using Lumbo.Desktop.Audio;
using Lumbo.Game.App;

namespace Lumbo.Desktop.Shell;

/// <summary>Sound for runs without audio (headless): nothing plays, but clip lengths are those of the real clips.</summary>
public sealed class SilentSound : ISoundOutput
{
    private readonly Lazy<Dictionary<string, float>> lengths = new(static () =>
        SoundClips.All.ToDictionary(c => c.Path, c => c.Make().Length / (float)Synth.SampleRate, StringComparer.Ordinal));

    public bool Muted { get; set; }

    public void PlayOneShot(string clipPath)
    {
    }

    public void StopAll()
    {
    }

    public float ClipLength(string clipPath) => lengths.Value.GetValueOrDefault(clipPath);
}
