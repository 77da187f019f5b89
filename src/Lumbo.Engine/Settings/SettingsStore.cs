using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Lumbo.Engine;

/// <summary>
/// The persistent key/value settings of one player profile: int, float and string values by key, kept in memory
/// and written to one JSON file on <see cref="Save"/>. A damaged file never stops the game: what can be read is
/// kept, the file is moved aside and one line is logged.
/// </summary>
public sealed class SettingsStore
{
    private static readonly object DefaultLock = new();
    private static SettingsStore? defaultStore;

    private readonly object gate = new();
    private readonly Dictionary<string, SettingValue> values;
    private bool dirty;
    private int deferDepth;

    // Writes take a lock of their own, so that the main thread's reads and changes never wait for a disk flush.
    // Each save's values are numbered when taken; a write puts down the newest taken, so an older one never
    // lands over a newer one, and a save returns once its values, or later ones, are on disk.
    private readonly object writeGate = new();
    private byte[]? latest;
    private long taken, written;
    private readonly SoonSave soon;

    private SettingsStore(string? filePath, Dictionary<string, SettingValue> values)
    {
        FilePath = filePath;
        this.values = values;
        soon = new SoonSave(this);
    }

    /// <summary>The file behind the store; null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// The store the game uses. Opened on first use from the environment's data folder and profile unless
    /// <see cref="SetDefault"/> or <see cref="ConfigureDefault"/> ran first.
    /// </summary>
    public static SettingsStore Default
    {
        get
        {
            lock (DefaultLock)
            {
                if (defaultStore == null)
                {
                    string folder, profile;
                    try
                    {
                        (folder, profile) = SettingsLocation.Resolve([], Environment.GetEnvironmentVariable);
                    }
                    catch (ArgumentException e)
                    {
                        // A bad profile in the environment must not keep the game from starting.
                        Log.Error("settings: " + e.Message + "; using the default profile");
                        folder = SettingsLocation.Resolve([], name => name == SettingsLocation.ProfileVariable ? null : Environment.GetEnvironmentVariable(name)).Folder;
                        profile = SettingsLocation.DefaultProfile;
                    }

                    defaultStore = Open(folder, profile);
                }

                return defaultStore;
            }
        }
    }

    public static void SetDefault(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        lock (DefaultLock)
        {
            defaultStore = store;
        }
    }

    /// <summary>Opens the default store from the command line ("--data-dir", "--profile") and environment.</summary>
    public static SettingsStore ConfigureDefault(IReadOnlyList<string> args)
    {
        var (folder, profile) = SettingsLocation.Resolve(args, Environment.GetEnvironmentVariable);
        var store = Open(folder, profile);
        SetDefault(store);
        return store;
    }

    /// <summary>A store that keeps nothing on disk.</summary>
    public static SettingsStore InMemory() => new(null, new Dictionary<string, SettingValue>(StringComparer.Ordinal));

    public static SettingsStore Open(string folder, string profile = SettingsLocation.DefaultProfile)
    {
        ArgumentNullException.ThrowIfNull(folder);
        return OpenFile(SettingsLocation.FileFor(folder, profile));
    }

    /// <summary>Opens the store kept in <paramref name="path"/>; never throws for a missing or damaged file.</summary>
    public static SettingsStore OpenFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path = Path.GetFullPath(path);
        var recovered = SettingsRecovery.Load(path, out var needsSave, out var writable);
        var store = new SettingsStore(writable ? path : null, recovered) { dirty = needsSave };
        if (needsSave)
        {
            store.Save();
        }

        return store;
    }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (gate)
            {
                return values.Keys.ToArray();
            }
        }
    }

    public bool HasKey(string key)
    {
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    /// <summary>The kind of the value under <paramref name="key"/>, or null when there is none.</summary>
    public SettingKind? KindOf(string key)
    {
        lock (gate)
        {
            return values.TryGetValue(key, out var v) ? v.Kind : null;
        }
    }

    /// <summary>The int under the key; the default when the key is absent or holds another kind.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, SettingKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, SettingKind.Float, out var v) ? v.Float : defaultValue;

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = null) =>
        TryGet(key, SettingKind.String, out var v) ? v.Text : defaultValue;

    public void SetInt(string key, int value) => Put(key, SettingValue.Of(value));

    public void SetFloat(string key, float value) => Put(key, SettingValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, SettingValue.Of(value));
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            dirty |= values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            dirty |= values.Count > 0;
            values.Clear();
        }
    }

    /// <summary>
    /// Writes the store to disk now. Returns false (and logs) when the disk refused; the values stay in memory and
    /// the next save tries again. Inside <see cref="DeferSaves"/> the write waits for the scope's end.
    /// </summary>
    public bool Save()
    {
        long target;
        lock (gate)
        {
            if (FilePath == null)
            {
                dirty = false;
                return true;
            }

            if (deferDepth > 0)
            {
                return true;
            }

            if (dirty)
            {
                latest = SettingsFile.Serialize(values);
                taken++;
                dirty = false;
            }

            target = taken;
            if (Interlocked.Read(ref written) >= target)
            {
                return true;
            }
        }

        lock (writeGate)
        {
            if (written >= target)
            {
                // Another save wrote these values, or later ones, meanwhile.
                return true;
            }

            // The newest values taken so far: these, or later ones.
            byte[] bytes;
            long number;
            lock (gate)
            {
                bytes = latest!;
                number = taken;
            }

            try
            {
                SettingsFile.WriteDurably(FilePath, bytes);
                Interlocked.Exchange(ref written, number);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (gate)
                {
                    dirty = true;
                }

                Log.Error("settings: could not save " + FilePath + ": " + e.Message);
                return false;
            }
        }
    }

    /// <summary>
    /// Saves on a worker, soon: for values changed every second that may lose a moment in a crash (countdowns),
    /// so the frame neither builds the file nor waits for the disk. Saves asked for meanwhile are one save.
    /// </summary>
    public void SaveSoon()
    {
        lock (gate)
        {
            if (FilePath == null || !dirty || soon.Queued)
            {
                return;
            }

            soon.Queued = true;
        }

        ThreadPool.UnsafeQueueUserWorkItem(soon, preferLocal: false);
    }

    /// <summary>Waits until a save asked for with <see cref="SaveSoon"/> is done.</summary>
    public void WaitSaved()
    {
        lock (gate)
        {
            while (soon.Queued)
            {
                Monitor.Wait(gate);
            }
        }
    }

    /// <summary>
    /// Holds every <see cref="Save"/> until the returned scope ends, then saves once: many writes, one disk flush.
    /// </summary>
    public SaveDeferral DeferSaves()
    {
        lock (gate)
        {
            deferDepth++;
        }

        return new SaveDeferral(this);
    }

    /// <summary>
    /// Copies the file as it is now to "&lt;file&gt;.corrupt-&lt;time&gt;" (values that the game could not use are then
    /// kept for inspection) and returns the copy's path, or null when there is no file.
    /// </summary>
    public string? KeepCopyAside()
    {
        if (FilePath == null || !File.Exists(FilePath))
        {
            return null;
        }

        try
        {
            var aside = SettingsRecovery.AsideName(FilePath);
            using (var target = new FileStream(aside, SettingsFile.PrivateCreate()))
            using (var source = File.OpenRead(FilePath))
            {
                source.CopyTo(target);
                target.Flush(flushToDisk: true);
            }

            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("settings: could not copy " + FilePath + " aside: " + e.Message);
            return null;
        }
    }

    private bool TryGet(string key, SettingKind kind, out SettingValue value)
    {
        lock (gate)
        {
            return values.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    private void Put(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old.Equals(value))
            {
                return;
            }

            values[key] = value;
            dirty = true;
        }
    }

    private void EndDefer()
    {
        lock (gate)
        {
            // A scope disposed twice must not leave the count below zero, which would defer every later save.
            deferDepth = Math.Max(0, deferDepth - 1);
            if (deferDepth > 0)
            {
                return;
            }
        }

        Save();
    }

    public override string ToString() =>
        "settings " + (FilePath ?? "(memory)") + " (" + Keys.Count.ToString(CultureInfo.InvariantCulture) + " keys)";

    // The one work item of SaveSoon: queueing it again allocates nothing.
    private sealed class SoonSave(SettingsStore store) : IThreadPoolWorkItem
    {
        public bool Queued;

        public void Execute()
        {
            try
            {
                store.Save();
            }
            finally
            {
                lock (store.gate)
                {
                    Queued = false;
                    Monitor.PulseAll(store.gate);
                }
            }
        }
    }

    /// <summary>
    /// The scope of <see cref="DeferSaves"/>: a value, so that a batch of changes every second costs no
    /// allocation. Dispose it once, with <c>using</c>.
    /// </summary>
    public readonly struct SaveDeferral : IDisposable
    {
        private readonly SettingsStore? store;

        internal SaveDeferral(SettingsStore store) => this.store = store;

        public void Dispose() => store?.EndDefer();
    }
}
