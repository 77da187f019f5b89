using Lumbo.Server.Hosting;

namespace Lumbo.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        ServerOptions options;
        try
        {
            options = ServerSettings.Parse(args);
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or FileNotFoundException)
        {
            Console.Error.WriteLine("lumbo-server: " + ex.Message);
            return 2;
        }
        await using var server = await LumboServerHost.StartAsync(options);
        Console.WriteLine("lumbo-server: " + server.BaseUrl);
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Cancel();
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
        await server.StopAsync();
        return 0;
    }
}
