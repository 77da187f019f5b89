namespace Lumbo.Desktop.Audio;

/// <summary>
/// The effect clips by the resource path the game's sound table names them with, each made by code.
/// Explicit table: the game looks clips up by these exact paths.
/// </summary>
public static class SoundClips
{
    public static readonly IReadOnlyList<(string Path, Func<float[]> Make)> All =
    [
        ("Audio/s01_1", () => Synth.WoodTick(1)),
        ("Audio/s01_2", () => Synth.WoodTick(2)),
        ("Audio/s01_3", () => Synth.WoodTick(3)),
        ("Audio/s02", Synth.CoinChime),
        ("Audio/s03", Synth.PotThump),
        ("Audio/s04", Synth.MovePot),
        ("Audio/s05", Synth.RewardArpeggio),
        ("Audio/s06", Synth.SlotWhirr),
        ("Audio/spin", Synth.SpinTicks),
    ];

    /// <summary>Every clip as WAV bytes, by path.</summary>
    public static Dictionary<string, byte[]> EncodeAll()
    {
        var clips = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (path, make) in All)
        {
            clips[path] = WaveFile.Encode(make(), Synth.SampleRate);
        }

        return clips;
    }
}
