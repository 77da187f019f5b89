using Lumbo.Engine;

namespace Lumbo.Game.Field;

/// <summary>A sound an effect object carries with it, played through the sound manager (silent when muted).</summary>
public sealed class BlockAudioSource : Component
{
    public string clip = "Audio/s03";

    public void Play() => Lumbo.Game.App.SoundManager.Shared().PlayeSource(clip);
}
