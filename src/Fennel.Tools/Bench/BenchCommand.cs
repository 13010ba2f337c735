namespace Fennel.Tools;

/// <summary>The bench command.</summary>
public static class BenchCommand
{
    public static int Run(string[] args)
    {
        _ = args;
        Console.Error.WriteLine("bench: not built yet");
        return 1;
    }
}
