/*
 * Builds one synthetic save record and a form body carrying it, then times separate processing
 * steps on that data. Run prepares each input ahead of the timing that uses it and passes the step
 * to Measure as a closure. Measure prints its own line, so results appear in call order.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Microsoft.AspNetCore.WebUtilities;
using Nebula.Server.Http;
using Nebula.Server.Records;

namespace Nebula.Bench.Server;

/// <summary>Single-thread cost of the pieces of one 64 KB push: form decoding, record check, compression.</summary>
public sealed class ServerPartsBenchmark : IBenchmark
{
    public string Name => "server-parts";
    public string Description => "per-push costs on one thread: form decode, record check, compression";

    public int Run(string[] args)
    {
        var sb = new StringBuilder("""{"gold":1000,"gems":100,"QuorviID":7,"userLevel":10,"totalExperience":2000,"userName":"bench","characters":[""");
        while (sb.Length < 64 * 1024) sb.Append("""{"characterIndexSO":7,"level":55,"stars":3},""");
        sb.Append("""{"characterIndexSO":7,"level":55,"stars":3}]}""");
        var record = sb.ToString();
        var body = "username=bench&quorviid=7&currentuserdata=" + Uri.EscapeDataString(record) + "&customname=bench&totalpoints=2000";
        var bodyBytes = Encoding.ASCII.GetBytes(body);
        Console.WriteLine($"record {record.Length:N0} chars, form body {bodyBytes.Length:N0} bytes");

        Measure("form decode, framework (before)", () =>
        {
            using var ms = new MemoryStream(bodyBytes);
            var reader = new FormReader(ms) { ValueLengthLimit = 4 * 1024 * 1024 };
            reader.ReadFormAsync().GetAwaiter().GetResult();
        });
        var scratch = new byte[bodyBytes.Length];
        Measure("form decode, in place", () =>
        {
            // Refilling scratch gives each pass the same input even if parsing alters the buffer;
            // the copy's cost is part of the figure.
            bodyBytes.CopyTo(scratch, 0);
            FormBody.Parse(scratch, bodyBytes.Length, ["currentuserdata"]);
        });
        var utf8 = Encoding.UTF8.GetBytes(record);
        Measure("record check, from text", () => SaveDataValidator.Check(record));
        Measure("record check, UTF-8", () => SaveDataValidator.Check(utf8));
        Measure("JSON tokens alone (reference)", () =>
        {
            var r = new System.Text.Json.Utf8JsonReader(utf8);
            while (r.Read()) { }
        });
        Measure("deflate fastest", () =>
        {
            using var ms = new MemoryStream();
            using (var z = new DeflateStream(ms, CompressionLevel.Fastest)) z.Write(utf8);
        });
        return 0;
    }

    /// <summary>
    /// Runs 50 untimed warm-up calls, then repeats for about one second and divides: 4,000 calls in
    /// 1,000 ms print as 250.0 µs.
    /// </summary>
    private static void Measure(string name, Action a)
    {
        for (var i = 0; i < 50; i++) a();
        var sw = Stopwatch.StartNew();
        var n = 0;
        while (sw.ElapsedMilliseconds < 1000) { a(); n++; }
        Console.WriteLine($"{name,-32} {sw.Elapsed.TotalMilliseconds * 1000 / n,8:0.0} µs");
    }
}
