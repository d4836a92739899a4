using Nebula.ContentGen.Core;

namespace Nebula.ContentGen;

public static class Program
{
    public static int Main(string[] args)
    {
        string? outDir = null, sheet = null, only = null, stamp = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--sheet" when i + 1 < args.Length: sheet = args[++i]; break;
                case "--only" when i + 1 < args.Length: only = args[++i]; break;
                case "--stamp" when i + 1 < args.Length: stamp = args[++i]; break;
                case "-h" or "--help":
                    Console.WriteLine("usage: Nebula.ContentGen [--out DIR] [--sheet FILE] [--only PREFIX] [--stamp TEXT]");
                    Console.WriteLine("  --out DIR      where pictures and sounds go (default: the repository's content folder)");
                    Console.WriteLine("  --sheet FILE   also write one contact-sheet PNG of heroes, ships, bosses and icons");
                    Console.WriteLine("  --only PREFIX  only resources whose path starts with PREFIX");
                    Console.WriteLine("  --stamp TEXT   skip when DIR/.generated already holds TEXT, write it after a full run");
                    return 0;
                default:
                    Console.Error.WriteLine("unknown argument: " + args[i]);
                    return 2;
            }
        }

        if (sheet != null && outDir == null && only == null)
        {
            ContactSheet.Write(sheet);
            return 0;
        }

        outDir ??= Generator.DefaultContentFolder();
        if (outDir == null)
        {
            Console.Error.WriteLine("no --out given and no Nebula.sln found above the current folder");
            return 2;
        }

        var stampFile = Path.Combine(outDir, ".generated");
        if (stamp != null && only == null && File.Exists(stampFile) && File.ReadAllText(stampFile).Trim() == stamp)
            return 0;

        var watch = System.Diagnostics.Stopwatch.StartNew();
        var result = Generator.Run(outDir, only);
        if (stamp != null && only == null) File.WriteAllText(stampFile, stamp + "\n");
        if (sheet != null) ContactSheet.Write(sheet);
        if (stamp == null)
            Console.WriteLine($"{result.Files} files, {result.Bytes / (1024.0 * 1024.0):F1} MB in {watch.Elapsed.TotalSeconds:F1} s");
        return 0;
    }
}
