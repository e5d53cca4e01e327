namespace Vaultbreak.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Vaultbreak: the desktop host is not built yet.");
        return 1;
    }
}
