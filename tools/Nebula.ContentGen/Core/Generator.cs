/*
 * Builds the catalogued assets in parallel and writes them under an output folder. Run selects and
 * orders the assets, lets worker threads build and save them, gathers failures, and writes the
 * manifest only after a full run without errors.
 */
using System.Collections.Concurrent;
using System.Text;

namespace Nebula.ContentGen.Core;

/// <summary>
/// Files counts the selected assets and Bytes their built size, including files left untouched
/// because their content had not changed.
/// </summary>
public sealed record RunResult(int Files, long Bytes);

public static class Generator
{
    /// <summary>The repository's content folder: walk up from the working folder, then from the tool itself.</summary>
    public static string? DefaultContentFolder()
    {
        // The working folder is tried first, so running inside one checkout with a tool built in
        // another picks the former.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Nebula.sln"))) return Path.Combine(dir.FullName, "content");
        }
        return null;
    }

    /// <summary>Writes every asset (or those under <paramref name="only"/>); <paramref name="progress"/> hears (done, total) after each file.</summary>
    public static RunResult Run(string outDir, string? only = null, Action<int, int>? progress = null)
    {
        var assets = Catalog.Assets().Where(a => only == null || a.Path.StartsWith(only, StringComparison.Ordinal)).ToList();
        long bytes = 0;
        var done = 0;
        var errors = new ConcurrentQueue<string>();
        // Big pictures first so the parallel tail is short.
        var ordered = assets.OrderByDescending(a => a.Extension == "wav" ? 3 : a.Path.StartsWith("Sprites/BigDraws", StringComparison.Ordinal) ? 2 : 1).ToList();
        Parallel.ForEach(ordered, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, asset =>
        {
            try
            {
                var data = asset.Build();
                var file = Path.Combine(outDir, asset.FileName.Replace('/', Path.DirectorySeparatorChar));
                // Paths can contain subfolders, and creating a folder that already exists does
                // nothing, so workers may repeat this call.
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                WriteIfChanged(file, data);
                Interlocked.Add(ref bytes, data.Length);
                // Called on worker threads, possibly at the same time, so the callback must
                // tolerate concurrent calls and totals arriving out of order.
                progress?.Invoke(Interlocked.Increment(ref done), ordered.Count);
            }
            catch (Exception e)
            {
                // Collecting the error lets the remaining assets finish, and one exception then
                // reports every failure together.
                errors.Enqueue(asset.FileName + ": " + e.Message);
            }
        });
        if (!errors.IsEmpty) throw new InvalidOperationException("generation failed:\n" + string.Join("\n", errors));

        // The manifest describes the whole catalogue, so a filtered run leaves the existing one
        // alone.
        if (only == null)
        {
            var manifest = new StringBuilder();
            manifest.Append("# Resource paths produced by tools/Nebula.ContentGen: path<TAB>kind (png, wav or prefab = folder with parts.json)\n");
            foreach (var e in Catalog.Manifest()) manifest.Append(e.Path).Append('\t').Append(e.Kind).Append('\n');
            File.WriteAllText(Path.Combine(outDir, "manifest.txt"), manifest.ToString());
        }
        return new RunResult(assets.Count, bytes);
    }

    private static void WriteIfChanged(string file, byte[] data)
    {
        // Unchanged files keep their timestamps, so incremental builds stay incremental.
        if (File.Exists(file) && new FileInfo(file).Length == data.Length && File.ReadAllBytes(file).AsSpan().SequenceEqual(data)) return;
        // Writing beside the target and then moving over it keeps an interrupted write from
        // leaving a half-written asset under the real name.
        var tmp = file + ".tmp";
        File.WriteAllBytes(tmp, data);
        File.Move(tmp, file, true);
    }
}
