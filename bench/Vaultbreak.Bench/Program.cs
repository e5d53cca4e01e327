/*
 * Finds the benchmarks in this assembly by reflection and runs one by name, or all of them in name
 * order. Arguments after the name go to the benchmark unchanged, and its return value becomes the
 * exit code.
 */
using System.Reflection;

namespace Vaultbreak.Bench;

/// <summary>A benchmark the harness can run by name: <c>dotnet run -c Release --project bench/Vaultbreak.Bench -- NAME</c>.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    /// <summary>Runs and prints its own report; returns the process exit code.</summary>
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        // A new benchmark needs no registration, just a concrete class with a public parameterless
        // constructor. Each one is instantiated even for a listing, so constructors should stay
        // cheap.
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "--help" or "-h" or "list")
        {
            Console.WriteLine("usage: Vaultbreak.Bench NAME [options] | all");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-24} {b.Description}");
            // Asking for help succeeds with 0, while giving no name counts as a usage error and
            // returns 2.
            return args.Length == 0 ? 2 : 0;
        }
        var rest = args.Skip(1).ToArray();
        if (args[0] == "all")
        {
            int worst = 0;
            // The same arguments go to each benchmark, which reads them in its own way: a 5 means
            // frames for media-frame but seconds for physics-queries. The highest exit code wins,
            // so one failure is not hidden by later successes.
            foreach (var b in all) { Console.WriteLine($"== {b.Name}"); worst = Math.Max(worst, b.Run(rest)); }
            return worst;
        }
        var chosen = all.FirstOrDefault(b => b.Name == args[0]);
        if (chosen == null) { Console.Error.WriteLine($"unknown benchmark '{args[0]}'"); return 2; }
        return chosen.Run(rest);
    }
}
