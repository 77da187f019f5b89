using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Lumbo.Server.Storage;

/// <summary>
/// The one writer of the database. Requests that arrive while a commit is on its way to the disk are
/// run together in one transaction, each inside its own savepoint, so a refused request rolls back
/// alone while the batch pays for one durable commit. No request is answered before its commit.
/// </summary>
public sealed class GroupCommit : IDisposable
{
    private const int MaxBatch = 256;

    private readonly Database _db;
    private readonly BlockingCollection<Work> _queue = new();
    private readonly Thread _writer;

    public GroupCommit(Database db)
    {
        _db = db;
        _writer = new Thread(Loop) { IsBackground = true, Name = "lumbo-db-writer" };
        _writer.Start();
    }

    /// <summary>Runs the work in its own savepoint; completes once its batch is committed, or with its own exception.</summary>
    public Task<T> RunAsync<T>(Func<PlayerStore, T> work)
    {
        var w = new Work<T>(work);
        try
        {
            _queue.Add(w);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(GroupCommit));
        }
        return w.Done.Task;
    }

    private void Loop()
    {
        using var c = _db.Open();
        using var statements = new StatementCache(c);
        var cache = new PlayerCache();
        long? dataVersion = null;
        var batch = new List<Work>(MaxBatch);
        var done = new List<Work>(MaxBatch);
        while (!_queue.IsCompleted)
        {
            if (!_queue.TryTake(out var first, Timeout.Infinite)) break;
            batch.Add(first);
            while (batch.Count < MaxBatch && _queue.TryTake(out var more)) batch.Add(more);
            try
            {
                if (!RunBatch(c, statements, cache, ref dataVersion, batch, done)) cache.Clear();
            }
            catch (Exception ex)
            {
                // The connection failed under the batch (a savepoint could not be undone): none of it is kept.
                cache.Clear();
                foreach (var w in batch) w.Fail(ex);
            }
            batch.Clear();
            done.Clear();
        }
    }

    /// <summary>Runs and commits one batch; false when nothing of it was kept.</summary>
    private static bool RunBatch(SqliteConnection c, StatementCache statements, PlayerCache cache, ref long? dataVersion,
        List<Work> batch, List<Work> done)
    {
        SqliteTransaction tx;
        try
        {
            tx = c.BeginTransaction(deferred: false);
        }
        catch (Exception ex)
        {
            foreach (var w in batch) w.Fail(ex);
            return false;
        }
        using (tx)
        {
            // Another connection (an operator's tool, a test) committed since the last batch: the copies are stale.
            var version = (long)statements.Get("PRAGMA data_version", tx, []).ExecuteScalar()!;
            if (version != dataVersion) cache.Clear();
            dataVersion = version;
            var store = new PlayerStore(c, tx, statements, cache);
            foreach (var w in batch)
            {
                store.Exec("SAVEPOINT request");
                cache.BeginRequest();
                try
                {
                    w.Run(store);
                    store.Exec("RELEASE request");
                    done.Add(w);
                }
                catch (Exception ex)
                {
                    store.RollbackTo("request");
                    w.Fail(ex);
                }
            }
            try
            {
                tx.Commit();
            }
            catch (Exception ex)
            {
                // Nothing of the batch is kept, so none of it may be reported as done.
                foreach (var w in done) w.Fail(ex);
                return false;
            }
        }
        WriterMeter.Commits.Add(1);
        WriterMeter.Requests.Add(done.Count);
        foreach (var w in done) w.Complete();
        return true;
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        _writer.Join();
        _queue.Dispose();
    }

    private abstract class Work
    {
        public abstract void Run(PlayerStore store);
        public abstract void Complete();
        public abstract void Fail(Exception ex);
    }

    private sealed class Work<T>(Func<PlayerStore, T> work) : Work
    {
        private T? _result;

        public TaskCompletionSource<T> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override void Run(PlayerStore store) => _result = work(store);

        public override void Complete() => Done.TrySetResult(_result!);

        public override void Fail(Exception ex) => Done.TrySetException(ex);
    }
}
