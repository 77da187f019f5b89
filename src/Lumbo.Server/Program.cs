namespace Lumbo.Server;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("lumbo-server: not built yet");
        return 1;
    }
}
