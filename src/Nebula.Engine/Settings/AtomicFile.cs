namespace Nebula.Engine;

/// <summary>
/// Writes a file so that a crash or power cut mid-write leaves the last good copy readable:
/// write a temporary file beside it, flush it to disk, then replace the target in one rename.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";

    /// <summary>Test hook: called after the temporary file is complete and before the replace.</summary>
    internal static Action<string>? BeforeReplace;

    /// <param name="durable">Flush the temporary file to the disk before the rename (costs an fsync).</param>
    /// <param name="keepBackup">Keep the previous good copy as path + ".bak".</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool durable = true, bool keepBackup = false)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = full + TempSuffix;
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            fs.Write(bytes);
            if (durable) fs.Flush(flushToDisk: true);
        }

        BeforeReplace?.Invoke(full);

        if (keepBackup && File.Exists(full))
        {
            // The backup is made by copy so the target always exists: a reader never sees a missing file.
            var backupTemp = full + BackupSuffix + TempSuffix;
            File.Copy(full, backupTemp, overwrite: true);
            File.Move(backupTemp, full + BackupSuffix, overwrite: true);
        }

        File.Move(temp, full, overwrite: true);
        if (durable) FlushDirectory(dir);
    }

    public static void WriteText(string path, string text, bool durable = true, bool keepBackup = false) =>
        Write(path, System.Text.Encoding.UTF8.GetBytes(text), durable, keepBackup);

    /// <summary>Moves an unreadable file aside with a time stamp so it is never overwritten.</summary>
    public static string? MoveAside(string path, DateTime utcNow, string reason = "corrupt")
    {
        if (!File.Exists(path)) return null;
        var aside = $"{path}.{reason}-{utcNow:yyyyMMdd-HHmmss-fff}";
        var n = 1;
        while (File.Exists(aside)) aside = $"{path}.{reason}-{utcNow:yyyyMMdd-HHmmss-fff}-{n++}";
        File.Move(path, aside);
        return aside;
    }

    private static void FlushDirectory(string dir)
    {
        // Makes the rename itself durable on Linux; harmless to skip where directories cannot be opened.
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            using var handle = File.OpenHandle(dir, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, FileOptions.None);
            RandomAccess.FlushToDisk(handle);
        }
        catch (Exception)
        {
            // Directory handles are not available everywhere; the rename has still happened.
        }
    }
}
