/*
 * Gives client tests a real socket to talk to, with answers scripted per request. An accept loop
 * hands each connection to its own task, which reads one request, records it, asks the Reply
 * delegate what to do, and then answers, stalls or resets the connection. Disposing cancels the
 * shared token, which ends the loop and the pending delays. Requests are served concurrently, so a
 * Reply delegate with state of its own must tolerate overlapping calls.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lumbo.Game.Tests.Net;

/// <summary>One request as the stub received it.</summary>
internal sealed record StubRequest(string Method, string Target, Dictionary<string, string> Headers, string Body)
{
    public string Path => Target.Split('?')[0];

    public string Query => Target.Contains('?') ? Target[(Target.IndexOf('?') + 1)..] : string.Empty;

    /// <summary>The query's pairs, decoded, in the order they came.</summary>
    public List<KeyValuePair<string, string>> QueryPairs() =>
        Query.Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2))
            .Select(kv => new KeyValuePair<string, string>(Uri.UnescapeDataString(kv[0]), Uri.UnescapeDataString(kv.Length > 1 ? kv[1] : "")))
            .ToList();
}

/// <summary>What the stub does with a request.</summary>
internal sealed record StubReply(int Status, string? Body, bool Hang = false, bool Drop = false, int DelayMs = 0)
{
    public static StubReply Json(string body) => new(200, body);

    /// <summary>
    /// Holds the connection open without a byte of answer until the server is disposed, which lets
    /// a client's timeout run out.
    /// </summary>
    public static readonly StubReply Never = new(0, null, Hang: true);

    public static readonly StubReply Dropped = new(0, null, Drop: true);
}

/// <summary>
/// A scripted HTTP/1.1 server on a free loopback port, one request per connection, for answers that must be exact.
/// </summary>
internal sealed class ClientStubServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; BaseUrl reads the chosen one back, so it needs a
    /// started listener.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<StubRequest> received = new();

    public ClientStubServer(Func<StubRequest, StubReply> reply)
    {
        Reply = reply;
        listener.Start();
        _ = AcceptLoop();
    }

    /// <summary>
    /// Read afresh for each request, so a test can change the script while the server runs.
    /// </summary>
    public Func<StubRequest, StubReply> Reply { get; set; }

    /// <summary>Base URL ending in "/api/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/api/";

    public IReadOnlyList<StubRequest> Received => received.ToArray();

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so a stalled reply does not keep later connections from being accepted.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                if (request == null)
                {
                    return;
                }

                // Recorded before the reply is chosen, so a test can see requests that are then
                // stalled or dropped.
                received.Enqueue(request);
                var reply = Reply(request);
                if (reply.DelayMs > 0)
                {
                    await Task.Delay(reply.DelayMs, stop.Token);
                }

                if (reply.Hang)
                {
                    await Task.Delay(Timeout.Infinite, stop.Token);
                }

                if (reply.Drop)
                {
                    // A zero linger time makes closing send a reset instead of an orderly end, so
                    // the client sees a broken connection.
                    client.Client.LingerState = new LingerOption(true, 0);
                    return;
                }

                var body = Encoding.UTF8.GetBytes(reply.Body ?? string.Empty);
                // Content-Length counts UTF-8 bytes, not characters: a body of one Chinese
                // character needs 3.
                var head = $"HTTP/1.1 {reply.Status} {(reply.Status == 200 ? "OK" : "Status")}\r\n" +
                           "Content-Type: application/json\r\nConnection: close\r\n" +
                           $"Content-Length: {body.Length}\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
                await stream.WriteAsync(body, stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    private static async Task<StubRequest?> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (true)
        {
            // Reading single bytes stops exactly after the blank line that ends the head, leaving
            // the body in the stream for the loop below.
            if (await stream.ReadAsync(one) == 0)
            {
                return null;
            }

            buffer.Add(one[0]);
            var n = buffer.Count;
            if (n >= 4 && buffer[n - 4] == '\r' && buffer[n - 3] == '\n' && buffer[n - 2] == '\r' && buffer[n - 1] == '\n')
            {
                break;
            }
        }

        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }

        // Without a Content-Length header the body is taken as empty.
        var length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l) : 0;
        var body = new byte[length];
        var read = 0;
        while (read < length)
        {
            // A read may return fewer bytes than asked for, so it repeats until the length is
            // reached or the peer closes.
            var got = await stream.ReadAsync(body.AsMemory(read));
            if (got == 0)
            {
                break;
            }

            read += got;
        }

        return new StubRequest(first[0], first[1], headers, Encoding.UTF8.GetString(body, 0, read));
    }
}
