using System.Buffers;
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
        var size = (int)Math.Min(request.ContentLength ?? 4096, maxBody);
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(size, 256));
        var length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length >= maxBody) throw new ApiException(413, "body too large");
                    var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, maxBody + 1));
                    buffer.AsSpan(0, length).CopyTo(bigger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }
                var n = await request.Body.ReadAsync(buffer.AsMemory(length), ct);
                if (n == 0) break;
                length += n;
                if (length > maxBody) throw new ApiException(413, "body too large");
            }
            var (fields, raw) = Parse(buffer, length, rawFields);
            return new FormBody(buffer, fields, raw);
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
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
        int w = first, r = first;
        while (r < s.Length)
        {
            var b = s[r];
            if (b == '+')
            {
                s[w++] = (byte)' ';
                r++;
            }
            else if (b == '%' && r + 2 < s.Length && Hex(s[r + 1]) is var hi and >= 0 && Hex(s[r + 2]) is var lo and >= 0)
            {
                s[w++] = (byte)(hi << 4 | lo);
                r += 3;
            }
            else s[w++] = s[r++];
            // The plain run up to the next escape moves in one copy.
            var next = s[r..].IndexOfAny((byte)'%', (byte)'+');
            var run = next < 0 ? s.Length - r : next;
            s.Slice(r, run).CopyTo(s[w..]);
            w += run;
            r += run;
        }
        return w;
    }

    private static int Hex(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };

    public void Dispose()
    {
        var b = _buffer;
        _buffer = null;
        if (b != null) ArrayPool<byte>.Shared.Return(b);
    }
}
