using System.Net;
using System.Net.Http.Headers;
using Lumbo.Engine;

namespace Lumbo.Game.Net;

/// <summary>What one finished transfer reports.</summary>
/// <param name="Status">HTTP status; 0 when no answer arrived.</param>
/// <param name="Text">The answer text; null when none.</param>
/// <param name="Error">The error text of a failed transfer (network error or HTTP status 400 and above).</param>
public readonly record struct TransferResult(long Status, string? Text, string? Error)
{
    public bool IsError => Error != null;
}

/// <summary>
/// One HTTP exchange on the thread pool. Its result is posted to the main-thread queue of the world that
/// started it, so every completion is seen there in the order the transfers finished.
/// </summary>
public sealed class HttpTransfer
{
    private static readonly Lazy<HttpClient> SharedClient = new(CreateClient);

    private readonly CancellationTokenSource cancel = new();
    private int stopped;

    private HttpTransfer(double timeoutSeconds)
    {
        TimeoutSeconds = timeoutSeconds;
    }

    /// <summary>Multiplies every transfer timeout; tests shrink it so that four timed-out attempts take little time.</summary>
    internal static double TimeoutScale => App.GameContext.Current.TimeoutScale;

    public double TimeoutSeconds { get; }

    public bool IsStopped => Volatile.Read(ref stopped) != 0;

    /// <summary>Starts the exchange; <paramref name="done"/> runs on the main thread unless the transfer is stopped first.</summary>
    public static HttpTransfer Start(HttpRequestMessage message, double timeoutSeconds, Action<TransferResult> done)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(done);
        var transfer = new HttpTransfer(timeoutSeconds);
        var queue = World.Current.MainThread;
        _ = transfer.RunAsync(message, queue, done);
        return transfer;
    }

    /// <summary>Stops waiting: the transfer is cancelled and its completion is never delivered.</summary>
    public void Stop()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0)
        {
            return;
        }

        try
        {
            cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The exchange already ended; nothing is left to cancel.
        }
    }

    private async Task RunAsync(HttpRequestMessage message, MainThreadQueue queue, Action<TransferResult> done)
    {
        TransferResult result;
        var timeout = TimeSpan.FromSeconds(Math.Max(0.001, TimeoutSeconds * TimeoutScale));
        cancel.CancelAfter(timeout);
        try
        {
            using (message)
            using (var response = await SharedClient.Value.SendAsync(message, HttpCompletionOption.ResponseContentRead, cancel.Token).ConfigureAwait(false))
            {
                var text = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
                var status = (long)response.StatusCode;
                result = status >= 400
                    ? new TransferResult(status, text, "HTTP/1.1 " + status + " " + ReasonOf(response))
                    : new TransferResult(status, text, null);
            }
        }
        catch (OperationCanceledException)
        {
            result = new TransferResult(0, null, "Request timeout");
        }
        catch (HttpRequestException e)
        {
            result = new TransferResult(0, null, e.Message.Length > 0 ? e.Message : "Cannot connect to destination host");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException)
        {
            result = new TransferResult(0, null, e.Message);
        }

        if (!IsStopped)
        {
            queue.Post(r =>
            {
                if (!IsStopped)
                {
                    done(r);
                }
            }, result);
        }

        cancel.Dispose();
    }

    private static string ReasonOf(HttpResponseMessage response) =>
        string.IsNullOrEmpty(response.ReasonPhrase) ? response.StatusCode.ToString() : response.ReasonPhrase;

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.All,
            UseCookies = false,
            AllowAutoRedirect = false,
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Lumbo", "11"));
        return client;
    }
}
