/*
 * Checks that PngFile returns the same size and bytes it wrote, and refuses other content with
 * InvalidDataException.
 */
namespace Nebula.Engine.Desktop.Tests;

public sealed class PngFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nebula-png-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Pixels_survive_a_write_and_read()
    {
        var px = new byte[5 * 3 * 4];
        // 37 is odd, so the 60 bytes all differ even after wrapping, and a swapped channel or row
        // would show.
        for (var i = 0; i < px.Length; i++) px[i] = (byte)(i * 37);
        var path = Path.Combine(_dir, "sub", "shot.png");
        // The "sub" folder does not exist yet, so Write has to create it.
        PngFile.Write(path, 5, 3, px);
        var (w, h, back) = PngFile.Read(path);
        Assert.Equal((5, 3), (w, h));
        Assert.Equal(px, back);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_file_that_is_not_a_png_is_refused()
    {
        var path = Path.Combine(_dir, "bad.png");
        File.WriteAllText(path, "not a picture");
        Assert.Throws<InvalidDataException>(() => PngFile.Read(path));
    }
}
