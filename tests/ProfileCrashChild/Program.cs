using Vaultbreak.Engine.Storage;

namespace Vaultbreak.ProfileCrashChild;

/// <summary>
/// Opens the profile in the given folder and counts up from the stored value forever, finishing a step a kill cut short. Each step sets
/// "A", then "B", then "F" (= step / 2), so every real state has B and F at step A or one behind.
/// Every 20 steps it flushes and prints "flushed N": from then on N must survive a kill.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1) { Console.Error.WriteLine("usage: Vaultbreak.ProfileCrashChild FOLDER"); return 2; }
        using var store = ProfileStore.Open(args[0], w => Console.Error.WriteLine("warning: " + w));
        int start = store.GetInt("A", 0);
        Console.WriteLine($"start {start} {store.GetInt("B", 0)}");
        // A kill can land between A and B, so the stored step may be half done: finish it first, or the
        // next step's A would sit two ahead of B, a state the test rightly says never existed.
        for (int i = Math.Max(start, 1); ; i++)
        {
            store.SetInt("A", i);
            store.SetInt("B", i);
            store.SetFloat("F", i * 0.5f);
            if (i % 20 == 0)
            {
                store.Flush();
                Console.WriteLine($"flushed {i}");
            }
        }
    }
}
