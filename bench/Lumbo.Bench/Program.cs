namespace Lumbo.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var iterations = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 500;
        StateBench.Run(iterations);
        return 0;
    }
}
