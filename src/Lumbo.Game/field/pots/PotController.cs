using Lumbo.Engine;

namespace Lumbo.Game.Field;

/// <summary>The look of a pot that catches a ball: its light for a moment and its particles.</summary>
public class PotController : Component
{
    internal const float LightSeconds = 0.6f;

    public ParticleSystem? potParticle;

    private GameObject? potLight;
    private ScheduledCall? lightOff;
    private Action? lightOffAction;

    public bool IsLightOn => potLight is { ActiveSelf: true };

    /// <summary>Lights the pot, plays its particles and puts the light out again 0.6 s later.</summary>
    public virtual void PlayHit()
    {
        SetPotLightEnable(true);
        lightOff?.Cancel();
        lightOff = Invoke(lightOffAction ??= LightOff, LightSeconds);
        potParticle?.Play();
    }

    public void SetPotLightEnable(bool enable) => potLight?.SetActive(enable);

    protected override void Awake()
    {
        potLight = Find("pot_light");
        potParticle ??= Find("pot_particle")?.GetComponent<ParticleSystem>();
        potParticle?.Stop(true, true);
        SetPotLightEnable(false);
    }

    private void LightOff() => SetPotLightEnable(false);
}
