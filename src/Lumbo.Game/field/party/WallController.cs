using Lumbo.Engine;
using Lumbo.Game.App;

namespace Lumbo.Game.Field;

/// <summary>A plain wall of the field: it only sounds when something hits it.</summary>
public sealed class WallController : Component, ICollisionHandler2D
{
    public void OnCollisionEnter2D(Collision2D collision) => SoundManager.Shared().PlayAudio(AudioName.AUDIO_WALL_EFFECT);
}
