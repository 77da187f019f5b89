using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Lumbo.Game.App;
using Lumbo.Game.State;

namespace Lumbo.Game.Player;

/// <summary>
/// Keeps what the player did that the server has not acknowledged (the pending sections and the open one) on
/// disk beside the settings, so that a killed game loses at most the last moments of play: the next login
/// delivers it. The board is read on the main thread when something changed, at most a few times a second;
/// the file is written by a background worker.
/// </summary>
public sealed class PendingPlay
{
    /// <summary>The longest a change waits before it is written.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(200);

    private StateMachine? machine;
    private int changeIndex = -1;
    private int pendingCount = -1;
    private int pendingBegin = -1;
    private long lastCapture;

    /// <summary>Every frame: captures the board when it changed and the interval has passed. Allocates only then.</summary>
    public void Tick(StateMachine? board)
    {
        if (board == null || Unchanged(board))
        {
            return;
        }

        if (Stopwatch.GetElapsedTime(lastCapture) < Interval)
        {
            return;
        }

        Capture(board);
    }

    /// <summary>Captures the board now, whatever the interval.</summary>
    public void Capture(StateMachine board)
    {
        machine = board;
        changeIndex = board.mStateChange.GetChangeIndex();
        pendingCount = board.mLastChanges.Count;
        pendingBegin = pendingCount > 0 ? board.mLastChanges[0].mBeginIndex : -1;
        lastCapture = Stopwatch.GetTimestamp();
        var body = board.UnacknowledgedBody();
        PendingPlayFile.For(DataManager.Store.FilePath).Write(body == null ? string.Empty : SyncBody.ToText(body));
    }

    private bool Unchanged(StateMachine board) =>
        ReferenceEquals(board, machine) && board.mStateChange.GetChangeIndex() == changeIndex &&
        board.mLastChanges.Count == pendingCount &&
        (pendingCount == 0 || board.mLastChanges[0].mBeginIndex == pendingBegin);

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
