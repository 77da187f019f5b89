using Lumbo.Engine;
using Raylib_cs;

namespace Lumbo.Desktop.Audio;

/// <summary>
/// Plays the synthesised clips through raylib. Without a sound card the device is not ready and every sound is
/// invalid: then nothing plays and nothing is aliased (aliasing an invalid sound crashes the process).
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    // Copies per clip so the same effect can overlap itself (the obstacle tick plays up to four at once).
    private const int Voices = 4;

    private readonly Dictionary<string, Voice> voices = new(StringComparer.Ordinal);
    private readonly List<Wave> waves = [];
    private bool deviceOpened;

    public bool IsReady { get; private set; }

    public bool Muted { get; set; }

    /// <summary>Length in seconds of each clip, known even when the game runs silent.</summary>
    public Dictionary<string, float> Lengths { get; } = new(StringComparer.Ordinal);

    /// <summary>Opens the audio device and loads every clip. Safe without a window.</summary>
    public void Open()
    {
        AlsaQuiet.Apply();
        // raylib's own warning about the device would repeat the line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        IsReady = Raylib.IsAudioDeviceReady();
        // A device that did not open leaves nothing to close; closing it only warns.
        deviceOpened = IsReady;
        if (!IsReady)
        {
            Log.Warning("audio: no sound device; the game runs silent");
        }

        foreach (var (path, wav) in SoundClips.EncodeAll())
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", wav);
            waves.Add(wave);
            Lengths[path] = wave.SampleRate > 0 ? wave.SampleCount / (float)wave.SampleRate : 0f;
            if (!IsReady)
            {
                continue;
            }

            var first = Raylib.LoadSoundFromWave(wave);
            if (!Raylib.IsSoundValid(first))
            {
                Log.Warning($"audio: clip {path} could not be loaded; it stays silent");
                continue;
            }

            var set = new Sound[Voices];
            set[0] = first;
            for (int i = 1; i < Voices; i++)
            {
                set[i] = Raylib.LoadSoundAlias(first);
            }

            voices[path] = new Voice(set);
        }
    }

    /// <summary>Plays a clip once, overlapping what already plays. Unknown paths and a silent device play nothing.</summary>
    public void Play(string path)
    {
        if (Muted || !voices.TryGetValue(path, out var voice))
        {
            return;
        }

        var sound = voice.Sounds[voice.Next];
        voice.Next = (voice.Next + 1) % voice.Sounds.Length;
        Raylib.PlaySound(sound);
    }

    public void StopAll()
    {
        foreach (var voice in voices.Values)
        {
            foreach (var sound in voice.Sounds)
            {
                Raylib.StopSound(sound);
            }
        }
    }

    public void Dispose()
    {
        foreach (var voice in voices.Values)
        {
            for (int i = voice.Sounds.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(voice.Sounds[i]);
            }

            Raylib.UnloadSound(voice.Sounds[0]);
        }

        voices.Clear();
        foreach (var wave in waves)
        {
            Raylib.UnloadWave(wave);
        }

        waves.Clear();
        if (deviceOpened)
        {
            Raylib.CloseAudioDevice();
            deviceOpened = false;
        }
    }

    private sealed class Voice(Sound[] sounds)
    {
        public Sound[] Sounds { get; } = sounds;

        public int Next { get; set; }
    }
}
