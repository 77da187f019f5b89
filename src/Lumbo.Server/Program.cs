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
        ServerHandle started;
        try
        {
            started = await LumboServerHost.StartAsync(options);
        }
        catch (ArgumentException ex)
        {
            // A setting the host refuses (a signing key of the wrong length, a bad payout price) is the operator's to fix.
            Console.Error.WriteLine("lumbo-server: " + ex.Message);
            return 2;
        }
        await using var server = started;
        Console.WriteLine("lumbo-server: " + server.BaseUrl);
        // The host stops itself on Ctrl+C and on SIGTERM; a SIGTERM never raises ProcessExit while it
        // does, so waiting on the host is the only wait that ends.
        await server.WaitForShutdownAsync();
        await server.StopAsync();
        return 0;
    }
}
