/*
 * Lets callers write form fields as inline key and value tuples, keeping their order.
 */
namespace Nebula.Engine;

public static class HttpExtensions
{
    public static HttpOperation PostForm(this IHttp http, string url, params (string key, string value)[] fields) =>
        http.PostForm(url, fields.Select(f => KeyValuePair.Create(f.key, f.value)).ToList());
}
