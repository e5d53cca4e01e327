/*
 * Looks up an option by exact name and reads the argument after it, giving the fallback when the
 * name is absent, is the last argument or has a value that does not parse.
 */
namespace Vaultbreak.Bench.Frame;

/// <summary>The harness's options: <c>--name value</c> pairs.</summary>
public static class BenchArgs
{
    public static int Int(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }

    public static double Double(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        // Invariant culture makes 0.5 read the same on a machine that writes decimals with a
        // comma.
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    public static string Text(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    public static int[] Ints(string[] args, string name, int[] fallback)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0 || i + 1 >= args.Length) return fallback;
        var parts = args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries);
        var r = new int[parts.Length];
        // One bad entry rejects the whole list, so 10,x gives the fallback, while 10,,20 gives 10
        // and 20.
        for (int k = 0; k < parts.Length; k++) if (!int.TryParse(parts[k], out r[k])) return fallback;
        return r;
    }
}
