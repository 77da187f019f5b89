namespace Lumbo.Desktop.Audio;

/// <summary>
/// Makes the game's short effects as mono samples in −1…1. Every clip is shaped by envelopes that start and end
/// at silence (no clicks) and is scaled to its own peak, well under full scale, so nothing ever clips.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>A bright two-note bell: the money chime.</summary>
    public static float[] CoinChime()
    {
        var s = Buffer(0.5f);
        Bell(s, 0.000f, 1318.5f, 0.22f, 1.0f); // E6
        Bell(s, 0.065f, 1975.5f, 0.28f, 0.9f); // B6
        return Finish(s, 0.55f);
    }

    /// <summary>A soft wooden knock; <paramref name="pitch"/> 1, 2 or 3 from low to high.</summary>
    public static float[] WoodTick(int pitch)
    {
        float f = pitch switch { 1 => 520f, 2 => 660f, _ => 820f };
        var s = Buffer(0.11f);
        var noise = new Random(100 + pitch);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float body = MathF.Sin(Tau * f * t) * MathF.Exp(-t / 0.022f);
            float overtone = 0.35f * MathF.Sin(Tau * f * 2.71f * t) * MathF.Exp(-t / 0.009f);
            lp += 0.25f * ((float)noise.NextDouble() * 2 - 1 - lp);
            float knock = 0.5f * lp * MathF.Exp(-t / 0.004f);
            s[i] = body + overtone + knock;
        }

        return Finish(s, 0.42f);
    }

    /// <summary>A low thump with a falling pitch: a ball landing in a bottom pot.</summary>
    public static float[] PotThump()
    {
        var s = Buffer(0.38f);
        float phase = 0;
        var noise = new Random(7);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 55f + 110f * MathF.Exp(-t / 0.05f);
            phase += Tau * f / SampleRate;
            lp += 0.08f * ((float)noise.NextDouble() * 2 - 1 - lp);
            s[i] = MathF.Sin(phase) * MathF.Exp(-t / 0.11f) + 0.6f * lp * MathF.Exp(-t / 0.015f);
        }

        return Finish(s, 0.7f);
    }

    /// <summary>A gentle airy swell for the moving pot.</summary>
    public static float[] MovePot()
    {
        var s = Buffer(0.42f);
        var noise = new Random(11);
        float lp1 = 0, lp2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            lp1 += 0.05f * ((float)noise.NextDouble() * 2 - 1 - lp1);
            lp2 += 0.05f * (lp1 - lp2);
            float swell = MathF.Sin(MathF.PI * t);
            s[i] = (lp2 * 3f + 0.3f * MathF.Sin(Tau * 330f * i / SampleRate)) * swell * swell;
        }

        return Finish(s, 0.35f);
    }

    /// <summary>A rising major arpeggio with a sparkle on top: a reward.</summary>
    public static float[] RewardArpeggio()
    {
        var s = Buffer(0.85f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f]; // C5 E5 G5 C6
        for (int n = 0; n < notes.Length; n++)
        {
            Pluck(s, 0.075f * n, notes[n], n == notes.Length - 1 ? 0.35f : 0.16f, 0.8f);
        }

        Bell(s, 0.3f, 2093f, 0.25f, 0.35f);
        return Finish(s, 0.55f);
    }

    /// <summary>Reels spinning up: a ratcheting whirr that rises in pitch.</summary>
    public static float[] SlotWhirr()
    {
        var s = Buffer(0.75f);
        float phase = 0, tick = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = t / 0.75f;
            float f = 180f + 320f * u;
            phase += f / SampleRate;
            float saw = 2f * (phase - MathF.Floor(phase)) - 1f;
            float tone = 0.6f * MathF.Sin(Tau * phase) + 0.25f * saw;
            tick += (18f + 22f * u) / SampleRate;
            float ratchet = 0.55f + 0.45f * MathF.Exp(-(tick - MathF.Floor(tick)) * 9f);
            float env = MathF.Min(1f, t / 0.05f) * MathF.Min(1f, (0.75f - t) / 0.2f);
            s[i] = tone * ratchet * env;
        }

        return Finish(s, 0.4f);
    }

    /// <summary>A lucky wheel starting: clicks that speed up, then a bright accent.</summary>
    public static float[] SpinTicks()
    {
        var s = Buffer(0.7f);
        float at = 0, gap = 0.11f;
        int k = 0;
        while (at < 0.55f)
        {
            Click(s, at, 1500f + 60f * k, 0.8f);
            at += gap;
            gap = MathF.Max(0.045f, gap * 0.82f);
            k++;
        }

        Bell(s, 0.56f, 1760f, 0.1f, 0.5f);
        return Finish(s, 0.45f);
    }

    private const float Tau = MathF.PI * 2;

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static void Bell(float[] s, float start, float f, float decay, float gain)
    {
        int from = (int)(start * SampleRate);
        for (int i = from; i < s.Length; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float attack = MathF.Min(1f, t / 0.002f);
            float v = MathF.Sin(Tau * f * t) + 0.4f * MathF.Sin(Tau * f * 2.76f * t) * MathF.Exp(-t / (decay * 0.3f))
                      + 0.2f * MathF.Sin(Tau * f * 5.4f * t) * MathF.Exp(-t / (decay * 0.12f));
            s[i] += gain * attack * v * MathF.Exp(-t / decay);
        }
    }

    private static void Pluck(float[] s, float start, float f, float decay, float gain)
    {
        int from = (int)(start * SampleRate);
        for (int i = from; i < s.Length; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float p = f * t;
            float tri = 4f * MathF.Abs(p - MathF.Floor(p + 0.5f)) - 1f;
            float attack = MathF.Min(1f, t / 0.004f);
            s[i] += gain * attack * (0.6f * MathF.Sin(Tau * p) + 0.4f * tri) * MathF.Exp(-t / decay);
        }
    }

    private static void Click(float[] s, float start, float f, float gain)
    {
        int from = (int)(start * SampleRate);
        int to = Math.Min(s.Length, from + SampleRate / 25);
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)SampleRate;
            s[i] += gain * MathF.Sin(Tau * f * t) * MathF.Exp(-t / 0.006f) * MathF.Min(1f, t / 0.0005f);
        }
    }

    /// <summary>Fades both ends to silence and scales the clip so its loudest sample is <paramref name="peak"/>.</summary>
    private static float[] Finish(float[] s, float peak)
    {
        int fadeIn = SampleRate / 1000, fadeOut = SampleRate / 50;
        for (int i = 0; i < fadeIn && i < s.Length; i++)
        {
            s[i] *= i / (float)fadeIn;
        }

        for (int i = 0; i < fadeOut && i < s.Length; i++)
        {
            s[s.Length - 1 - i] *= i / (float)fadeOut;
        }

        float max = 0;
        foreach (float v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        if (max > 0)
        {
            float k = peak / max;
            for (int i = 0; i < s.Length; i++)
            {
                s[i] *= k;
            }
        }

        return s;
    }
}
