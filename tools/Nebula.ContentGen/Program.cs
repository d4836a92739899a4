/*
 * Parses the command line and then takes one of three routes: write only a contact sheet, run the
 * generator unconditionally, or run it under a stamp. The stamped route skips the work when the
 * output folder already records the same stamp, and otherwise serializes competing processes
 * through a lock file. Exit code 0 means done or already current, 1 means the lock could not be
 * had in time, and 2 means bad arguments or no output folder.
 */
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
                // The guard needs a following value, so a trailing "--out" matches no option case,
                // falls to default and returns 2. The ++i consumes the value so the loop does not
                // read it as an option.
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

        // A sheet on its own needs no content folder, so this returns before one is looked up.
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

        // A run limited by --only takes this route even with a stamp, because the stamp vouches
        // for the whole folder.
        if (stamp == null || only != null)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var result = Generator.Run(outDir, only);
            if (sheet != null) ContactSheet.Write(sheet);
            Console.WriteLine($"{result.Files} files, {result.Bytes / (1024.0 * 1024.0):F1} MB in {watch.Elapsed.TotalSeconds:F1} s");
            return 0;
        }
        return GenerateStamped(outDir, stamp, sheet);
    }

    /// <summary>
    /// The build's entry: regenerates the folder unless it already holds <paramref name="stamp"/>. Holds
    /// DIR/.generate.lock meanwhile, so two builds starting together draw it once.
    /// </summary>
    public static int GenerateStamped(string outDir, string stamp, string? sheet = null, TimeSpan? lockWait = null)
    {
        var stampFile = Path.Combine(outDir, ".generated");
        bool Current() => File.Exists(stampFile) && File.ReadAllText(stampFile).Trim() == stamp;
        // Checked before locking, so an up-to-date folder costs one small file read and no
        // waiting.
        if (Current()) return 0;

        // Must precede TakeLock: opening the lock file creates the file but not its folder.
        Directory.CreateDirectory(outDir);
        using var held = TakeLock(Path.Combine(outDir, ".generate.lock"), lockWait ?? TimeSpan.FromMinutes(10));
        if (held == null)
        {
            Console.Error.WriteLine("content: another build kept the content folder locked for too long");
            return 1;
        }
        // The build that held the lock may have done the work.
        if (Current()) return 0;

        var watch = System.Diagnostics.Stopwatch.StartNew();
        var total = Catalog.Assets().Count();
        Console.WriteLine($"content: drawing and synthesizing {total} pictures and sounds into {outDir} (once per generator change)");
        var lastReport = 0L;
        var gate = new object();
        var result = Generator.Run(outDir, null, (done, count) =>
        {
            // A line every two seconds: enough to show it is moving without flooding the build log.
            var now = watch.ElapsedMilliseconds;
            if (now - Interlocked.Read(ref lastReport) < 2000 || done == count) return;
            lock (gate)
            {
                // Repeats the test under the lock because threads can pass the first one together.
                // If two arrive at 2100 ms with lastReport 0, the first prints and stores 2100;
                // the second then finds a difference of 0 and returns.
                if (now - lastReport < 2000) return;
                lastReport = now;
                Console.WriteLine($"content: {done}/{count} files, {watch.Elapsed.TotalSeconds:F0} s");
            }
        });
        // Written only after Run returns, so a run that throws does not record the new stamp and
        // the next build tries again.
        File.WriteAllText(stampFile, stamp + "\n");
        if (sheet != null) ContactSheet.Write(sheet);
        Console.WriteLine($"content: {result.Files} files, {result.Bytes / (1024.0 * 1024.0):F1} MB in {watch.Elapsed.TotalSeconds:F1} s");
        return 0;
    }

    /// <summary>An exclusive handle on the lock file (an OS lock: a build that dies lets go), or null after the wait.</summary>
    private static FileStream? TakeLock(string path, TimeSpan wait)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var told = false;
        while (true)
        {
            // FileShare.None makes a second open fail with an IOException while the handle lives.
            // A leftover file does not block anyone, since the open handle is the lock, not the
            // file's existence.
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (watch.Elapsed < wait)
            {
                if (!told) Console.WriteLine("content: waiting for another build that is drawing it");
                told = true;
                Thread.Sleep(200);
            }
            catch (IOException)
            {
                return null;
            }
        }
    }
}
