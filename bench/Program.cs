namespace PedalBridge.Bench;

/// <summary>The benchmark's entry point: one measuring program per word on the command line.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            case "draw":
                return DrawBench.Run(args.Skip(1).ToArray());
            default:
                Console.Error.WriteLine("usage: dotnet run -c Release --project bench -- draw [--boxes N] [--frames N]");
                return 2;
        }
    }
}
