using Nebula.Server.Records;
using Nebula.Server.Storage;

namespace Nebula.Server.Http;

/// <summary>One request after the common checks: body size, token, rate limit, form and identity fields.</summary>
public sealed class ApiRequest(HttpContext http, IFormCollection form, Account? account, IReadOnlyDictionary<string, ReadOnlyMemory<byte>>? raw = null)
{
    public HttpContext Http { get; } = http;
    public IFormCollection Form { get; } = form;
    /// <summary>The signed-in player; set on every endpoint that needs a token.</summary>
    public Account? Account { get; } = account;

    public Account Player => Account ?? throw new ApiException(401, "sign-in needed");

    public string Text(string field, bool allowEmpty = false)
    {
        if (!Form.TryGetValue(field, out var v) || v.Count == 0) throw new ApiException(400, $"missing field {field}");
        var s = v[0] ?? "";
        if (s.Length == 0 && !allowEmpty) throw new ApiException(400, $"empty field {field}");
        if (!Validation.IsWellFormed(s)) throw new ApiException(400, $"field {field} holds text that cannot be stored");
        return s;
    }

    /// <summary>A field the endpoint reads as UTF-8 bytes (the pushed record), not yet checked to be UTF-8.</summary>
    public ReadOnlyMemory<byte> Bytes(string field)
    {
        if (raw == null || !raw.TryGetValue(field, out var v))
        {
            // Read by the framework (a multipart body): the text is already decoded.
            return System.Text.Encoding.UTF8.GetBytes(Text(field));
        }
        if (v.IsEmpty) throw new ApiException(400, $"empty field {field}");
        return v;
    }

    /// <summary>A decimal integer within [min, max]; anything else is a 400.</summary>
    public long Number(string field, long min, long max)
    {
        var s = Text(field);
        if (!Validation.TryParseLong(s, out var n)) throw new ApiException(400, $"field {field} is not a number");
        if (n < min || n > max) throw new ApiException(400, $"field {field} is out of range");
        return n;
    }
}
