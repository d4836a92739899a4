using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;

namespace Nebula.Server.Http;

/// <summary>
/// A form-encoded body decoded in one pass over one pooled buffer. The framework's form reader builds a string of
/// every value on the way; a pushed record is the bulk of its body and is wanted as UTF-8 anyway, so it is decoded in
/// place and handed on as bytes.
/// </summary>
internal sealed class FormBody : IDisposable
{
    private const int MaxFields = 64;

    /// <summary>
    /// Bodies of up to a megabyte, kept for reuse: from the shared pool they would often be new arrays, and arrays of
    /// this size are collected only with the whole heap.
    /// </summary>
    private static readonly ArrayPool<byte> Pool = ArrayPool<byte>.Create(2 * 1024 * 1024, 256);

    private byte[]? _buffer;

    private FormBody(byte[] buffer, IFormCollection fields, Dictionary<string, ReadOnlyMemory<byte>> raw)
    {
        _buffer = buffer;
        Fields = fields;
        Raw = raw;
    }

    public IFormCollection Fields { get; }

    /// <summary>The values of the fields asked for as bytes; they live in the pooled buffer until disposal.</summary>
    public Dictionary<string, ReadOnlyMemory<byte>> Raw { get; }

    public static async Task<FormBody> ReadAsync(HttpRequest request, int maxBody, string[] rawFields, CancellationToken ct)
    {
        // With the length known, the body is awaited whole: one wake-up instead of one per arriving segment.
        var declared = request.ContentLength is { } n && n <= maxBody ? (int)n : -1;
        var reader = request.BodyReader;
        var buffer = Pool.Rent(Math.Max(declared > 0 ? declared : 4096, 256));
        var length = 0;
        try
        {
            while (true)
            {
                var result = declared > 0 && length == 0 ? await reader.ReadAtLeastAsync(declared, ct) : await reader.ReadAsync(ct);
                var data = result.Buffer;
                if (length + data.Length > maxBody)
                {
                    reader.AdvanceTo(data.End);
                    throw new ApiException(413, "body too large");
                }
                if (length + data.Length > buffer.Length)
                {
                    var bigger = Pool.Rent((int)Math.Min(Math.Max(buffer.Length * 2L, length + data.Length), maxBody));
                    buffer.AsSpan(0, length).CopyTo(bigger);
                    Pool.Return(buffer);
                    buffer = bigger;
                }
                data.CopyTo(buffer.AsSpan(length));
                length += (int)data.Length;
                reader.AdvanceTo(data.End);
                if (result.IsCompleted) break;
            }
            var (fields, raw) = Parse(buffer, length, rawFields);
            return new FormBody(buffer, fields, raw);
        }
        catch
        {
            Pool.Return(buffer);
            throw;
        }
    }

    internal static (IFormCollection, Dictionary<string, ReadOnlyMemory<byte>>) Parse(byte[] buffer, int length, string[] rawFields)
    {
        var fields = new Dictionary<string, StringValues>(StringComparer.OrdinalIgnoreCase);
        var raw = new Dictionary<string, ReadOnlyMemory<byte>>(StringComparer.OrdinalIgnoreCase);
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var at = 0;
        while (at < length)
        {
            var end = buffer.AsSpan(at, length - at).IndexOf((byte)'&');
            end = end < 0 ? length : at + end;
            if (end > at)
            {
                var eq = buffer.AsSpan(at, end - at).IndexOf((byte)'=');
                var keyEnd = eq < 0 ? end : at + eq;
                var keyLength = Decode(buffer.AsSpan(at, keyEnd - at));
                var key = Encoding.UTF8.GetString(buffer, at, keyLength);
                var valueStart = eq < 0 ? end : keyEnd + 1;
                var valueLength = Decode(buffer.AsSpan(valueStart, end - valueStart));
                if (!seen.Add(key)) throw new ApiException(400, $"field {key} given twice");
                if (seen.Count > MaxFields) throw new ApiException(400, "too many fields");
                if (Array.Exists(rawFields, f => f.Equals(key, StringComparison.OrdinalIgnoreCase)))
                    raw[key] = buffer.AsMemory(valueStart, valueLength);
                else
                    fields[key] = Encoding.UTF8.GetString(buffer, valueStart, valueLength);
            }
            at = end + 1;
        }
        return (new FormCollection(fields), raw);
    }

    /// <summary>Undoes "+" and "%XX" in place (an incomplete escape stays as it is) and returns the new length.</summary>
    private static int Decode(Span<byte> s)
    {
        var first = s.IndexOfAny((byte)'%', (byte)'+');
        if (first < 0) return s.Length;
        // One tight pass: in a pushed record nearly every other character is escaped, so runs are short. The reads
        // and writes stay inside the span (w <= r < n, and an escape is taken only with its two digits there), so
        // they go without bounds checks.
        ref var at = ref MemoryMarshal.GetReference(s);
        ref var hex = ref MemoryMarshal.GetReference(HexTable);
        nint w = first, r = first, n = s.Length;
        while (r < n)
        {
            var b = Unsafe.Add(ref at, r);
            if (b == '%' && r + 2 < n)
            {
                var hi = Unsafe.Add(ref hex, Unsafe.Add(ref at, r + 1));
                var lo = Unsafe.Add(ref hex, Unsafe.Add(ref at, r + 2));
                if ((hi | lo) >= 0)
                {
                    Unsafe.Add(ref at, w++) = (byte)((hi << 4) + lo);
                    r += 3;
                    continue;
                }
            }
            Unsafe.Add(ref at, w++) = b == '+' ? (byte)' ' : b;
            r++;
        }
        return (int)w;
    }

    private static ReadOnlySpan<sbyte> HexTable =>
    [
        -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1,
        -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, -1, -1, -1, -1, -1, -1,
        -1, 10, 11, 12, 13, 14, 15, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1,
        -1, 10, 11, 12, 13, 14, 15, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1,
        -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1,
        -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1,
        -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1,
        -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1,
    ];

    public void Dispose()
    {
        var b = _buffer;
        _buffer = null;
        if (b != null) Pool.Return(b);
    }
}
