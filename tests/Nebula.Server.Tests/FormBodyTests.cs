using System.Text;
using System.Net;
using Nebula.Server.Http;

namespace Nebula.Server.Tests;

/// <summary>The in-place form decoder reads every body as the framework's URL decoder does, byte for byte.</summary>
public sealed class FormBodyTests
{
    [Fact]
    public void Values_decode_as_the_framework_decodes_their_bytes()
    {
        var values = new List<string>
        {
            "%41%42", "%", "%4", "%4G", "x%", "%%41", "1+2", "%2B", "%e2%82%ac", "%E2%82%AC", "+%", "%+1", "a%41", "%41",
            "%7B%22characterIndexSO%22%3A7%7D", "",
        };
        // Short values of the characters that matter, so that every escape meets every neighbour and both ends.
        var rng = new Random(7);
        const string alphabet = "%+aF09gG";
        for (var i = 0; i < 2000; i++)
            values.Add(new string(Enumerable.Range(0, rng.Next(1, 9)).Select(_ => alphabet[rng.Next(alphabet.Length)]).ToArray()));
        foreach (var value in values)
        {
            // The same value as a text field and as one read as bytes, at the end of the body and before another field.
            var encoded = Encoding.ASCII.GetBytes(value);
            var expected = WebUtility.UrlDecodeToBytes(encoded, 0, encoded.Length);
            var bytes = Encoding.ASCII.GetBytes($"k={value}&raw={value}&z={value}");
            var (fields, raw) = FormBody.Parse(bytes, bytes.Length, ["raw"]);
            Assert.Equal(expected, raw["raw"].ToArray());
            Assert.Equal(Encoding.UTF8.GetString(expected), fields["k"].ToString());
            Assert.Equal(Encoding.UTF8.GetString(expected), fields["z"].ToString());
        }
    }

    [Fact]
    public void Escaped_names_are_decoded_too()
    {
        var bytes = Encoding.ASCII.GetBytes("%71uorviid=7&user+name=a");
        var (fields, _) = FormBody.Parse(bytes, bytes.Length, []);
        Assert.Equal("7", fields["quorviid"].ToString());
        Assert.Equal("a", fields["user name"].ToString());
    }
}
