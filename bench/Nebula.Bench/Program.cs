/*
 * Finds the benchmarks by reflection and runs the one named by the first argument, or the whole
 * suite for "all", passing the remaining arguments on. The benchmark's return value becomes the
 * process exit code.
 */
using System.Reflection;

namespace Nebula.Bench;

/// <summary>One benchmark of the suite; each prints its figures and ratios in one run.</summary>
public interface IBenchmark
{
    /// <summary>Command-line name, e.g. "engine".</summary>
    string Name { get; }
    string Description { get; }
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        // A new benchmark needs no registration, only a concrete class with a public parameterless
        // constructor. Ordinal sorting fixes the order of the listing and of "all".
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();

        if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench/Nebula.Bench -- <name>|all [options]");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-12} {b.Description}");
            return 0;
        }

        var rest = args.Skip(1).ToArray();
        if (args[0] == "all")
        {
            var rc = 0;
            foreach (var b in all)
            {
                Console.WriteLine($"== {b.Name} ==");
                // A failure doesn't stop the suite. Codes are merged bitwise, so 1 and 2 give 3,
                // and zero means that each run returned zero.
                rc |= b.Run(rest);
            }
            return rc;
        }

        var chosen = all.FirstOrDefault(b => b.Name == args[0]);
        if (chosen == null)
        {
            Console.Error.WriteLine($"unknown benchmark '{args[0]}'");
            return 2;
        }
        return chosen.Run(rest);
    }
}
