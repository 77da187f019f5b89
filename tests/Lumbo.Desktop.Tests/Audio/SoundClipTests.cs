/*
 * Checks the sound clips as encoded WAV bytes: their length, loudness and quiet ends, whether
 * raylib decodes them, and how the encoder treats samples beyond full scale. Paths hands the
 * theories one clip path at a time, each run encodes the set afresh and looks its clip up, and
 * Samples turns the bytes back into numbers.
 */
using System.Buffers.Binary;
using Lumbo.Desktop.Audio;
using Raylib_cs;

namespace Lumbo.Desktop.Tests.Audio;

public class SoundClipTests
{
    public static TheoryData<string> Paths()
    {
        var data = new TheoryData<string>();
        foreach (var (path, _) in SoundClips.All)
        {
            data.Add(path);
        }

        return data;
    }

    private static short[] Samples(byte[] wav)
    {
        // The samples follow a 44-byte header at two bytes each, so a 1044-byte clip gives 500 of
        // them.
        var samples = new short[(wav.Length - 44) / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i));
        }

        return samples;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void ClipIsShortAudibleNeverClippedAndStartsAndEndsSilent(string path)
    {
        byte[] wav = SoundClips.EncodeAll()[path];
        var samples = Samples(wav);
        double seconds = samples.Length / (double)Synth.SampleRate;
        Assert.InRange(seconds, 0.05, 1.0);

        // Widened to int first, because Math.Abs throws on a short of -32768.
        int peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, (int)(0.2 * 32767), (int)(0.75 * 32767));
        Assert.InRange(Math.Abs((int)samples[0]), 0, 200);
        Assert.InRange(Math.Abs((int)samples[^1]), 0, 200);
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void RaylibReadsTheClipFromMemory(string path)
    {
        byte[] wav = SoundClips.EncodeAll()[path];
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        try
        {
            Assert.Equal((uint)Synth.SampleRate, wave.SampleRate);
            Assert.Equal(1u, wave.Channels);
            Assert.Equal(16u, wave.SampleSize);
            Assert.Equal((uint)((wav.Length - 44) / 2), wave.SampleCount);
        }
        finally
        {
            // The wave holds native memory the garbage collector does not reclaim, so it is
            // released even when an assertion throws.
            Raylib.UnloadWave(wave);
        }
    }

    [Fact]
    public void ThreeTickPitchesDiffer()
    {
        var clips = SoundClips.EncodeAll();
        Assert.NotEqual(clips["Audio/s01_1"], clips["Audio/s01_2"]);
        Assert.NotEqual(clips["Audio/s01_2"], clips["Audio/s01_3"]);
    }

    [Fact]
    public void OutOfRangeSampleSaturatesInsteadOfWrapping()
    {
        var samples = Samples(WaveFile.Encode([1.5f, -1.5f, 0.5f], Synth.SampleRate));
        // 1.5 is held at 32767 and -1.5 at -32767, not -32768; 0.5 scales to 16383.5, which rounds
        // up to 16384.
        Assert.Equal([32767, -32767, 16384], samples.Select(s => (int)s));
    }
}
