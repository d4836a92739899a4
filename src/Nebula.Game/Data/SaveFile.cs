using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nebula.Game.Data;

/// <summary>
/// The save file format: the record as JSON, scrambled code unit by code unit, stored as UTF-8.
/// Writes are crash-safe: a temporary file is flushed to disk and then renamed over the file, and the
/// previous good file is kept beside it as a backup.
/// </summary>
public static class SaveFile
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";

    /// <summary>
    /// The scramble byte. Part of the file format (every existing save depends on it), not a secret:
    /// it only keeps the file from being read or edited at a glance.
    /// </summary>
    public const char ScrambleKey = (char)0x4B;

    /// <summary>Field order and names as declared; the same form goes to the server unscrambled.</summary>
    public static JsonSerializerOptions JsonOptions { get; } = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Test hook: runs after the temporary file is complete and before it replaces the save.</summary>
    internal static Action<string>? BeforeReplace
    {
        get => HookSlot.ValueOrNull?.BeforeReplace;
        set
        {
            var hooks = HookSlot.ValueOrNull;
            if (hooks != null) hooks.BeforeReplace = value;
        }
    }

    private sealed class Hooks
    {
        public Action<string>? BeforeReplace;
    }

    private static readonly Nebula.Engine.ContextStatic<Hooks> HookSlot = new(static () => new Hooks());

    /// <summary>Scrambles or unscrambles: the low byte of each UTF-16 code unit is combined with the key.</summary>
    public static string EncryptDecrypt(string text)
    {
        return string.Create(text.Length, text, static (dst, src) =>
        {
            for (var i = 0; i < src.Length; i++) dst[i] = (char)(src[i] ^ ScrambleKey);
        });
    }

    public static string ToJson(SaveData data) => JsonSerializer.Serialize(data, JsonOptions);

    /// <summary>Parses a record document and repairs what it lacks; null when it is not a record.</summary>
    public static SaveData? TryFromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            return JsonSerializer.Deserialize<SaveData>(json, JsonOptions)?.Normalize();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The file's bytes for a record.</summary>
    public static byte[] Encode(SaveData data)
    {
        // The serialiser escapes everything outside ASCII, so each UTF-8 byte is one code unit and the
        // scramble can run on the bytes in place; the text route stays for anything else.
        var bytes = JsonSerializer.SerializeToUtf8Bytes(data, JsonOptions);
        for (var i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] >= 0x80) return StrictUtf8.GetBytes(EncryptDecrypt(StrictUtf8.GetString(bytes)));
            bytes[i] ^= (byte)ScrambleKey;
        }
        return bytes;
    }

    /// <summary>Reads a save file; null with the reason when it cannot be read or parsed.</summary>
    public static SaveData? TryRead(string path, out string? error)
    {
        error = null;
        string text;
        try
        {
            text = StrictUtf8.GetString(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            error = e.Message;
            return null;
        }
        var data = TryFromJson(EncryptDecrypt(text));
        if (data == null) error = "not a player record";
        return data;
    }

    /// <summary>
    /// Replaces the file so that a crash at any point leaves the previous good copy readable. Without
    /// <paramref name="backup"/> the backup beside it is left as it was (a last durable copy while quick writes
    /// follow each other).
    /// </summary>
    public static void Write(string path, byte[] bytes, bool durable = true, bool backup = true)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = full + TempSuffix;
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
        {
            fs.Write(bytes);
            if (durable) fs.Flush(flushToDisk: true);
        }

        BeforeReplace?.Invoke(full);

        if (backup && File.Exists(full))
        {
            // Copied, not moved, so the save itself never goes missing for a moment.
            var backupTemp = full + BackupSuffix + TempSuffix;
            File.Copy(full, backupTemp, overwrite: true);
            File.Move(backupTemp, full + BackupSuffix, overwrite: true);
        }
        File.Move(temp, full, overwrite: true);
        if (durable) FlushDirectory(dir);
    }

    private static void FlushDirectory(string dir)
    {
        // Makes the rename durable on Linux; skipped where a directory cannot be opened.
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            using var handle = File.OpenHandle(dir, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, FileOptions.None);
            RandomAccess.FlushToDisk(handle);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
