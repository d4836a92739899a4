/*
 * Encodes RGBA rows as a PNG and decodes PNG bytes back to RGBA, leaving compression to the
 * framework's zlib stream. Writing sends header, pixels and end marker through one helper that
 * frames each chunk with length and checksum. Reading walks the chunks, joins and inflates the
 * image data, undoes each row's filter using the row above, then expands the samples to four bytes
 * per pixel.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Nebula.Engine;

/// <summary>
/// Just enough PNG for headless screenshots: writes 8-bit RGBA, and reads the common non-interlaced 8-bit kinds
/// (grey, grey+alpha, RGB, RGBA, palette) so content pictures can be drawn without a graphics library.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Writes straight RGBA rows (top first) as a PNG.</summary>
    public static void Write(Stream output, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match the image");
        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(output, "IHDR", header);

        using var raw = new MemoryStream();
        // Closing the zlib stream at the end of this block flushes its last bytes into raw, so it
        // must happen before ToArray below.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var stride = width * 4;
            for (var y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba, y * stride, stride);
            }
        }
        Chunk(output, "IDAT", raw.ToArray());
        Chunk(output, "IEND", Array.Empty<byte>());
    }

    /// <summary>Reads a PNG into straight RGBA; null when the file is not a PNG of a kind this reader knows.</summary>
    public static (int width, int height, byte[] rgba)? Read(byte[] file)
    {
        // Damaged input throws inside, for example on a short header or truncated pixel data, and
        // comes back as the same null as an unsupported kind.
        try { return ReadOrThrow(file); }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or OverflowException or IOException)
        {
            return null;
        }
    }

    private static (int, int, byte[])? ReadOrThrow(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        int width = 0, height = 0, depth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        var pos = 8;
        // A chunk takes 12 bytes besides its data: four each for length, type and checksum. A
        // 13-byte IHDR at offset 8 therefore puts the next chunk at 33.
        while (pos + 12 <= file.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var type = Encoding.ASCII.GetString(file, pos + 4, 4);
            if (len < 0 || pos + 12 + len > file.Length) return null;
            var data = file.AsSpan(pos + 8, len);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    depth = data[8];
                    colorType = data[9];
                    interlace = data[12];
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": paletteAlpha = data.ToArray(); break;
                // Image data may be split over several chunks that form one zlib stream, so the
                // pieces are joined before inflating.
                case "IDAT": idat.Write(data); break;
            }
            pos += 12 + len;
            if (type == "IEND") break;
        }
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        // Multiplying as long keeps huge sizes from wrapping past the limit of 67,108,864 pixels.
        // At that limit the RGBA buffer is 268,435,456 bytes, which an int can still index.
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024 || depth != 8 || channels == 0 || interlace != 0) return null;
        if (colorType == 3 && palette == null) return null;

        var stride = width * channels;
        var rows = new byte[(long)height * stride];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            // Zeros stand in for the row above the first one. The buffers swap after each row, so
            // prev holds restored bytes, which the next row's filter needs.
            var prev = new byte[stride];
            var line = new byte[stride];
            for (var y = 0; y < height; y++)
            {
                var filter = z.ReadByte();
                if (filter < 0) return null;
                z.ReadExactly(line);
                Unfilter(filter, line, prev, channels);
                Buffer.BlockCopy(line, 0, rows, y * stride, stride);
                (prev, line) = (line, prev);
            }
        }

        var rgba = new byte[(long)width * height * 4];
        for (int i = 0, o = 0; i < rows.Length; i += channels, o += 4)
        {
            switch (colorType)
            {
                case 0: rgba[o] = rgba[o + 1] = rgba[o + 2] = rows[i]; rgba[o + 3] = 255; break;
                case 4: rgba[o] = rgba[o + 1] = rgba[o + 2] = rows[i]; rgba[o + 3] = rows[i + 1]; break;
                case 2: rgba[o] = rows[i]; rgba[o + 1] = rows[i + 1]; rgba[o + 2] = rows[i + 2]; rgba[o + 3] = 255; break;
                case 6: rgba[o] = rows[i]; rgba[o + 1] = rows[i + 1]; rgba[o + 2] = rows[i + 2]; rgba[o + 3] = rows[i + 3]; break;
                case 3:
                    var k = rows[i];
                    // The index comes from the pixel data, so its whole colour triple must lie
                    // inside the palette: index 5 needs bytes 15 to 17.
                    if (k * 3 + 2 >= palette!.Length) return null;
                    rgba[o] = palette[k * 3]; rgba[o + 1] = palette[k * 3 + 1]; rgba[o + 2] = palette[k * 3 + 2];
                    rgba[o + 3] = paletteAlpha != null && k < paletteAlpha.Length ? paletteAlpha[k] : (byte)255;
                    break;
            }
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Restores one row in place, left to right, because the left neighbour must already be
    /// restored. Stepping back bpp bytes reaches the same channel of the previous pixel. Sums wrap
    /// at 256: 250 plus 10 gives 4.
    /// </summary>
    private static void Unfilter(int filter, byte[] line, byte[] prev, int bpp)
    {
        for (var x = 0; x < line.Length; x++)
        {
            int a = x >= bpp ? line[x - bpp] : 0, b = prev[x], c = x >= bpp ? prev[x - bpp] : 0;
            line[x] = filter switch
            {
                0 => line[x],
                1 => (byte)(line[x] + a),
                2 => (byte)(line[x] + b),
                3 => (byte)(line[x] + ((a + b) >> 1)),
                4 => (byte)(line[x] + Paeth(a, b, c)),
                _ => throw new InvalidDataException("unknown PNG filter"),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a 10, b 20 and c
    /// 15 the estimate is 15, so c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length. Passing the running value through
        // both calls equals one pass over the joined bytes, inverted once at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Works out the eight bit steps for each byte value once, so Crc needs one lookup per byte.
    /// For 128, seven shifts leave 1 and the eighth step gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
