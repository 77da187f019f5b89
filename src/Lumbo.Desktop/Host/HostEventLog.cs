using System.Globalization;
using System.Text;
using Lumbo.Engine;

namespace Lumbo.Desktop.Host;

/// <summary>
/// Analytics events and role reports, one tab-separated line each, in a file of the data folder. Events come on
/// every pot hit, so the caller only queues them (no text is built, no file touched on the main thread); a worker
/// writes them out in order. Closing it waits for the worker, so nothing writes into the folder after its owner
/// is gone.
/// </summary>
public sealed class HostEventLog(string path) : IThreadPoolWorkItem, IDisposable
{
    private readonly object gate = new();
    private readonly StringBuilder text = new();
    private Entry[] queued = new Entry[64];
    private Entry[] writing = new Entry[64];
    private int count;
    private bool scheduled;
    private bool closed;

    public string Path { get; } = path;

    /// <summary>One event with one field; allocates nothing once the queue has room for a busy moment.</summary>
    public void Write(string kind, string? field) => Enqueue(new Entry(DateTime.UtcNow.Ticks, kind, field, null));

    public void Write(string kind, params string?[] fields) => Enqueue(new Entry(DateTime.UtcNow.Ticks, kind, null, fields));

    /// <summary>Waits until every event queued so far is in the file.</summary>
    public void Flush()
    {
        lock (gate)
        {
            while (scheduled)
            {
                Monitor.Wait(gate);
            }
        }
    }

    /// <summary>Writes out every event taken so far and takes no more; later ones are logged and dropped.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            closed = true;
            while (scheduled)
            {
                Monitor.Wait(gate);
            }
        }
    }

    private void Enqueue(Entry entry)
    {
        lock (gate)
        {
            if (closed)
            {
                Log.Warning("desktop: event after the event log closed, not written: " + entry.Kind);
                return;
            }

            if (count == queued.Length)
            {
                Array.Resize(ref queued, queued.Length * 2);
            }

            queued[count++] = entry;
            if (scheduled)
            {
                return;
            }

            scheduled = true;
        }

        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            int n;
            lock (gate)
            {
                if (count == 0)
                {
                    scheduled = false;
                    Monitor.PulseAll(gate);
                    return;
                }

                (queued, writing) = (writing, queued);
                n = count;
                count = 0;
                if (queued.Length < writing.Length)
                {
                    queued = new Entry[writing.Length];
                }
            }

            text.Clear();
            for (int i = 0; i < n; i++)
            {
                Format(writing[i]);
                writing[i] = default;
            }

            Append();
        }
    }

    private void Format(Entry e)
    {
        text.Append(new DateTime(e.Ticks, DateTimeKind.Utc).ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture))
            .Append('\t').Append(e.Kind);
        if (e.Fields == null)
        {
            AppendField(e.Field);
        }
        else
        {
            foreach (var f in e.Fields)
            {
                AppendField(f);
            }
        }

        text.Append('\n');
    }

    // One event per line, whatever the texts hold.
    private void AppendField(string? s)
    {
        text.Append('\t');
        int from = text.Length;
        text.Append(s);
        for (int i = from; i < text.Length; i++)
        {
            if (text[i] is '\t' or '\n' or '\r')
            {
                text[i] = ' ';
            }
        }
    }

    private void Append()
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            File.AppendAllText(Path, text.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("desktop: event log not written: " + e.Message);
        }
    }

    private readonly record struct Entry(long Ticks, string Kind, string? Field, string?[]? Fields);
}
