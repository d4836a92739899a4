/*
 * Sends a whole reply at once: status and headers are set first, because they cannot change once
 * the body has started, then the text or serialized object goes out as UTF-8 bytes.
 */
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Nebula.Server.Http;

internal static class Replies
{
    private const string TextType = "text/plain; charset=utf-8";

    public static Task Text(HttpContext ctx, int status, string text)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = TextType;
        var bytes = Encoding.UTF8.GetBytes(text);
        // Counted in bytes, not characters: "é" counts as 2.
        ctx.Response.ContentLength = bytes.Length;
        return ctx.Response.Body.WriteAsync(bytes).AsTask();
    }

    public static Task Json<T>(HttpContext ctx, int status, T body)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        var bytes = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(body);
        ctx.Response.ContentLength = bytes.Length;
        return ctx.Response.Body.WriteAsync(bytes).AsTask();
    }
}
