using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Lumbo.Game.App;
using Lumbo.Game.State;

namespace Lumbo.Game.Player;

/// <summary>
/// Keeps what the player did that the server has not acknowledged (the pending sections and the open one) on
/// disk beside the settings, so that a killed game loses at most the last moments of play: the next login
/// delivers it. When the board changed, at most every <see cref="Interval"/>, the main thread copies what it
/// needs into buffers it reuses (closed sections and snapshots are never changed once made, so they are shared);
/// a worker builds the body from the copy and writes it.
/// </summary>
public sealed class PendingPlay : IThreadPoolWorkItem
{
    /// <summary>The longest a change waits before it is written.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(200);

    private StateMachine? machine;
    private int changeIndex = -1;
    private int pendingCount = -1;
    private StateMachineShot? pendingBegin;
    private StateMachineShot? openBegin;
    private long lastCapture;

    // The copy the worker reads; the main thread fills it only while the worker is idle.
    private volatile bool building;
    // Room for the sections a slow network leaves waiting, so a copy does not grow the list mid-play.
    private readonly List<(StateChangeShot Section, StateMachineShot? Begin, StateMachineShot? End)> sections = new(16);
    private StateMachineShot? copiedBegin;
    private readonly StateMachineShot copiedEnd = new();
    private readonly int[] copiedFruits = new int[StateMachine.FruitCount];
    private readonly int[] copiedStage = new int[StateMachine.CellCount];
    private readonly Dictionary<int, List<string>> copiedAds = new();
    private char[] copiedCommand = new char[StateChange.SectionChars];
    private int copiedLength;
    private bool copiedOpen;
    private int copiedBeginIndex, copiedIndex;
    private long copiedBeginTime;
    private PendingPlayFile? target;
    private string? targetSettings;

    /// <summary>Every frame: copies the board when it changed and the interval has passed. Allocates nothing.</summary>
    public void Tick(StateMachine? board)
    {
        if (board == null || building || Unchanged(board) || Stopwatch.GetElapsedTime(lastCapture) < Interval)
        {
            return;
        }

        Capture(board);
    }

    /// <summary>Copies the board now, whatever the interval, unless the last copy is still being written out.</summary>
    public void Capture(StateMachine board)
    {
        if (building)
        {
            return;
        }

        var open = board.mStateChange;
        machine = board;
        changeIndex = open.GetChangeIndex();
        pendingCount = board.mLastChanges.Count;
        pendingBegin = pendingCount > 0 ? board.mLastChanges[0].mBeginShot : null;
        openBegin = open.mBeginShot;
        lastCapture = Stopwatch.GetTimestamp();

        sections.Clear();
        foreach (var section in board.mLastChanges)
        {
            sections.Add((section, section.mBeginShot, section.mEndShot));
        }

        copiedOpen = open.HasChange();
        if (copiedOpen)
        {
            copiedBegin = open.mBeginShot;
            copiedBeginIndex = open.mBeginIndex;
            copiedBeginTime = open.mBeginTime;
            copiedIndex = changeIndex;
            copiedLength = open.CopyCommandTo(ref copiedCommand);
            open.CopyAdsTo(copiedAds);
            board.mMachine.CopyTo(copiedEnd);
            copiedEnd.mChangeIndex = changeIndex;
            Array.Copy(board.mFruit, copiedFruits, copiedFruits.Length);
            Array.Copy(board.mDesktopStage, copiedStage, copiedStage.Length);
        }

        var settings = DataManager.Store.FilePath;
        if (target == null || !ReferenceEquals(settings, targetSettings))
        {
            target = PendingPlayFile.For(settings);
            targetSettings = settings;
        }

        building = true;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Waits until the last copy is built and handed to its file, then until the file is written.</summary>
    public void WaitWritten()
    {
        SpinWait.SpinUntil(() => !building);
        target?.WaitWritten();
    }

    /// <summary>On the worker: the body of the copy, handed to the file.</summary>
    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            var list = new List<StateChangeShot>(sections.Count + 1);
            foreach (var (section, begin, end) in sections)
            {
                list.Add(new StateChangeShot
                {
                    mBeginShot = begin, mEndShot = end, mCommand = section.mCommand, mBeginIndex = section.mBeginIndex,
                    mEndIndex = section.mEndIndex, mBeginTime = section.mBeginTime, mAds = section.mAds,
                });
            }

            if (copiedOpen)
            {
                var end = copiedEnd.Copy();
                end.mFruits = string.Join(",", copiedFruits);
                end.mDesktopStage = StateMachine.StageText(copiedStage);
                list.Add(new StateChangeShot
                {
                    mBeginShot = copiedBegin, mEndShot = end, mCommand = new string(copiedCommand, 0, copiedLength),
                    mBeginIndex = copiedBeginIndex, mEndIndex = copiedIndex, mBeginTime = copiedBeginTime,
                    mAds = new Dictionary<int, List<string>>(copiedAds),
                });
            }

            var body = StateMachine.BodyOf(list);
            target!.Write(body == null ? string.Empty : SyncBody.ToText(body));
        }
        finally
        {
            building = false;
        }
    }

    private bool Unchanged(StateMachine board) =>
        ReferenceEquals(board, machine) && board.mStateChange.GetChangeIndex() == changeIndex &&
        board.mLastChanges.Count == pendingCount && ReferenceEquals(board.mStateChange.mBeginShot, openBegin) &&
        (pendingCount == 0 || ReferenceEquals(board.mLastChanges[0].mBeginShot, pendingBegin));

    /// <summary>
    /// The body a login should deliver: of the stored sync body and the kept play, the one that reaches the later
    /// change (the kept play holds everything the stored body does once it has caught up).
    /// </summary>
    public static string Freshest(string stored)
    {
        var kept = PendingPlayFile.For(DataManager.Store.FilePath).Read();
        return ChangeEnd(kept) >= ChangeEnd(stored) && kept.Length > 0 ? kept : stored;
    }

    public static long ChangeEnd(string body)
    {
        if (body.Length == 0)
        {
            return -1;
        }

        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.TryGetProperty("change_end", out var end) && end.ValueKind == JsonValueKind.String &&
                long.TryParse(end.GetString(), out var n) ? n : -1;
        }
        catch (JsonException)
        {
            return -1;
        }
    }
}

/// <summary>
/// One kept-play file, written in order by one worker at a time: only the newest text waits, each write goes to
/// a temporary file that is flushed to the disk and then renamed over the old one.
/// </summary>
internal sealed class PendingPlayFile
{
    private static readonly Dictionary<string, PendingPlayFile> Files = new(StringComparer.Ordinal);
    private static readonly PendingPlayFile Memory = new(null);

    private readonly string? path;
    private readonly object gate = new();
    private string? latest;
    private string? queued;
    private bool writing;

    private PendingPlayFile(string? path) => this.path = path;

    /// <summary>The file beside the settings file; kept in memory only for a store without one.</summary>
    public static PendingPlayFile For(string? settingsPath)
    {
        if (settingsPath == null)
        {
            return Memory;
        }

        var file = settingsPath + ".pending";
        lock (Files)
        {
            if (!Files.TryGetValue(file, out var known))
            {
                known = new PendingPlayFile(file);
                Files[file] = known;
            }

            return known;
        }
    }

    public void Write(string text)
    {
        lock (gate)
        {
            if (text == latest)
            {
                return;
            }

            latest = text;
            if (path == null)
            {
                return;
            }

            queued = text;
            if (writing)
            {
                return;
            }

            writing = true;
        }

        ThreadPool.UnsafeQueueUserWorkItem(static file => file.Drain(), this, preferLocal: false);
    }

    /// <summary>What the file holds once the writes on their way have landed.</summary>
    public string Read()
    {
        if (path == null)
        {
            lock (gate)
            {
                return latest ?? string.Empty;
            }
        }

        WaitWritten();
        try
        {
            return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : string.Empty;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debuger.LogError("pending play: " + e.Message);
            return string.Empty;
        }
    }

    /// <summary>Waits until everything written so far is on the disk.</summary>
    public void WaitWritten()
    {
        lock (gate)
        {
            while (writing)
            {
                Monitor.Wait(gate);
            }
        }
    }

    private void Drain()
    {
        while (true)
        {
            string text;
            lock (gate)
            {
                if (queued == null)
                {
                    writing = false;
                    Monitor.PulseAll(gate);
                    return;
                }

                text = queued;
                queued = null;
            }

            try
            {
                var temp = path + ".tmp";
                var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
                if (!OperatingSystem.IsWindows())
                {
                    options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                }

                using (var stream = new FileStream(temp, options))
                {
                    stream.Write(Encoding.UTF8.GetBytes(text));
                    stream.Flush(flushToDisk: true);
                }

                File.Move(temp, path!, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debuger.LogError("pending play: " + e.Message);
            }
        }
    }
}
