namespace Lumbo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Lumbo: the desktop window is not built yet; run the tests with 'dotnet test Lumbo.sln'.");
        return 0;
    }
}
