namespace Fennel.Tools;

/// <summary>The autoplay command.</summary>
public static class AutoplayCommand
{
    public static int Run(string[] args)
    {
        _ = args;
        Console.Error.WriteLine("autoplay: not built yet");
        return 1;
    }
}
