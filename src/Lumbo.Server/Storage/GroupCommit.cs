using System.Collections.Concurrent;
using Npgsql;

namespace Lumbo.Server.Storage;

/// <summary>
/// The writers of this process: one on SQLite, a few on a database that takes several at once. Requests that
/// arrive at a writer while its commit is on its way to the disk are run together in one transaction, each
/// inside its own savepoint, so a refused request rolls back alone while the batch pays for one durable commit.
/// No request is answered before its commit. A player's requests always go to the same writer.
/// </summary>
/// <remarks>
/// Where other writers or processes write the same database, a request whose player another batch holds is
/// put off to the next batch rather than waited for, and a batch the database aborted (a deadlock over
/// shared rows) is run again: nothing of it was kept or answered.
/// </remarks>
public sealed class GroupCommit : IDisposable
{
    private const int MaxBatch = 256;
    private const int MaxAttempts = 5;

    private readonly Writer[] writers;
    private int next;
    private long outsideCommits;

    /// <summary>
    /// How many times a writer found that a connection other than the writers' had committed: copies of players
    /// kept elsewhere in the process are trusted only while this stands where it was when they were read.
    /// </summary>
    public long OutsideCommits => Interlocked.Read(ref outsideCommits);

    /// <summary>Writers as many as the storage takes, or as given.</summary>
    public GroupCommit(IStorage storage, int? writers = null)
    {
        this.writers = new Writer[Math.Max(1, writers ?? storage.Writers)];
        for (var i = 0; i < this.writers.Length; i++) this.writers[i] = new Writer(this, storage);
    }

    /// <summary>Runs the work in its own savepoint; completes once its batch is committed, or with its own exception.</summary>
    public Task<T> RunAsync<T>(Func<PlayerStore, T> work) => RunAsync(null, work);

    /// <summary>As <see cref="RunAsync{T}(Func{PlayerStore, T})"/>, with the player's row locked before the work runs.</summary>
    public Task<T> RunAsync<T>(long? player, Func<PlayerStore, T> work)
    {
        var w = new Work<T>(player, work);
        var n = (uint)writers.Length;
        var writer = writers[player is { } p ? (int)((ulong)p % n) : (int)((uint)Interlocked.Increment(ref next) % n)];
        try
        {
            writer.Queue.Add(w);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(GroupCommit));
        }
        return w.Done.Task;
    }

    public void Dispose()
    {
        foreach (var w in writers) w.Queue.CompleteAdding();
        foreach (var w in writers) w.Thread.Join();
        foreach (var w in writers) w.Queue.Dispose();
    }

    private sealed class Writer
    {
        private readonly IStorage storage;
        private readonly GroupCommit owner;

        public BlockingCollection<Work> Queue { get; } = new();
        public Thread Thread { get; }

        public Writer(GroupCommit owner, IStorage storage)
        {
            this.owner = owner;
            this.storage = storage;
            Thread = new Thread(Loop) { IsBackground = true, Name = "lumbo-db-writer" };
            Thread.Start();
        }

        private SqlSession OpenForWriting()
        {
            var session = storage.Open();
            session.KeepForWriting();
            return session;
        }

        private void Loop()
        {
            SqlSession? session = null;
            var cache = new PlayerCache();
            var batch = new List<Work>(MaxBatch);
            var done = new List<Work>(MaxBatch);
            var later = new List<Work>();
            try
            {
                while (true)
                {
                    if (later.Count > 0)
                    {
                        batch.AddRange(later);
                        later.Clear();
                    }
                    else
                    {
                        if (Queue.IsCompleted || !Queue.TryTake(out var first, Timeout.Infinite)) break;
                        batch.Add(first);
                    }
                    while (batch.Count < MaxBatch && Queue.TryTake(out var more)) batch.Add(more);
                    try
                    {
                        session ??= OpenForWriting();
                        if (!RunBatch(session, cache, batch, done, later)) cache.Clear();
                    }
                    catch (Exception ex)
                    {
                        // The connection failed under the batch (a savepoint could not be undone): none of it is kept.
                        cache.Clear();
                        session?.Dispose();
                        session = null;
                        later.Clear();
                        foreach (var w in batch) w.Fail(ex);
                    }
                    batch.Clear();
                    done.Clear();
                }
            }
            finally
            {
                session?.Dispose();
            }
        }

        /// <summary>Runs and commits one batch; false when nothing of it was kept.</summary>
        private bool RunBatch(SqlSession session, PlayerCache cache, List<Work> batch, List<Work> done, List<Work> later)
        {
            session.BeginWrite();
            if (session.OthersCommitted())
            {
                cache.Clear();
                Interlocked.Increment(ref owner.outsideCommits);
            }
            var store = new PlayerStore(session, cache);
            foreach (var w in batch)
            {
                store.BeginRequest();
                try
                {
                    var version = session.OpenRequest(session.Shared ? w.Player : null, wait: !store.HeldBefore);
                    if (w.Player is { } player) store.Claimed(player, version);
                    w.Run(store);
                    store.EndRequest();
                    session.CloseRequest();
                    done.Add(w);
                }
                catch (Exception ex)
                {
                    store.RollbackTo("request");
                    store.AbandonRequest();
                    if (ex is LockBusyException || (Retryable(ex) && ++w.Attempts < MaxAttempts)) later.Add(w);
                    else w.Fail(ex);
                }
            }
            try
            {
                session.Commit();
            }
            catch (Exception ex)
            {
                session.Rollback();
                // Nothing of the batch is kept, so none of it may be reported as done; a batch the database chose
                // to abort is simply run again.
                foreach (var w in done)
                {
                    if (Retryable(ex) && ++w.Attempts < MaxAttempts) later.Add(w);
                    else w.Fail(ex);
                }
                return false;
            }
            WriterMeter.Commits.Add(1);
            WriterMeter.Requests.Add(done.Count);
            foreach (var w in done) w.Complete();
            return true;
        }

        private static bool Retryable(Exception ex) =>
            ex is PostgresException { SqlState: PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure };
    }

    private abstract class Work(long? player)
    {
        public long? Player { get; } = player;
        public int Attempts { get; set; }
        public abstract void Run(PlayerStore store);
        public abstract void Complete();
        public abstract void Fail(Exception ex);
    }

    private sealed class Work<T>(long? player, Func<PlayerStore, T> work) : Work(player)
    {
        private T? result;

        public TaskCompletionSource<T> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override void Run(PlayerStore store) => result = work(store);

        public override void Complete() => Done.TrySetResult(result!);

        public override void Fail(Exception ex) => Done.TrySetException(ex);
    }
}
