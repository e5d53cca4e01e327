using Vaultbreak.Desktop.CommandLine;

namespace Vaultbreak.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = ArgumentParser.Parse(args);
        if (!parsed.ShouldRun)
        {
            (parsed.ExitCode == 0 ? Console.Out : Console.Error).WriteLine(parsed.Message);
            return parsed.ExitCode;
        }
        return new GameHost(parsed.Options!, Console.Error).Run();
    }
}
