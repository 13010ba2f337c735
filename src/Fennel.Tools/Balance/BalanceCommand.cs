namespace Fennel.Tools;

/// <summary>The balance command.</summary>
public static class BalanceCommand
{
    public static int Run(string[] args)
    {
        _ = args;
        Console.Error.WriteLine("balance: not built yet");
        return 1;
    }
}
