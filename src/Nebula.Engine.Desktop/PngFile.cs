namespace Nebula.Engine.Desktop;

/// <summary>Screenshots as PNG files (the engine's codec), written atomically, and read back by tests.</summary>
public static class PngFile
{
    public static void Write(string path, int width, int height, byte[] rgba)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("pixel buffer too small");
        if (rgba.Length > width * height * 4) rgba = rgba.AsSpan(0, width * height * 4).ToArray();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var f = File.Create(tmp)) PngCodec.Write(f, width, height, rgba);
        File.Move(tmp, path, overwrite: true);
    }

    public static void Write(Stream output, int width, int height, byte[] rgba) => PngCodec.Write(output, width, height, rgba);

    /// <summary>Reads a PNG into RGBA; a file that is not a readable PNG throws.</summary>
    public static (int width, int height, byte[] rgba) Read(string path) =>
        PngCodec.Read(File.ReadAllBytes(path)) ?? throw new InvalidDataException($"{Path.GetFileName(path)} is not a readable PNG");
}
