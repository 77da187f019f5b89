using Lumbo.Desktop.Audio;
using Lumbo.Game.App;

namespace Lumbo.Desktop.Shell;

/// <summary>The game's sound output over the synthesised clips; silent, with the clips' lengths known, without a device.</summary>
public sealed class DesktopSound(DesktopAudio audio) : ISoundOutput
{
    public bool Muted
    {
        get => audio.Muted;
        set => audio.Muted = value;
    }

    public void PlayOneShot(string clipPath) => audio.Play(clipPath);

    public void StopAll() => audio.StopAll();

    public float ClipLength(string clipPath) => audio.Lengths.GetValueOrDefault(clipPath);
}
