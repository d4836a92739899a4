using System.Globalization;
using System.Text;

namespace Nebula.Engine;

public enum UiCommand { Wait, WaitScene, Click, Press, Release, Type, Key, ExpectText, ExpectScene, Screenshot, Log }

/// <summary>One parsed line of a UI script. <see cref="Path"/> holds the object path, scene name or file.</summary>
public sealed record UiScriptLine(int Number, string Source, UiCommand Command, string Path = "", string Text = "",
    float Seconds = 0, KeyCode Key = KeyCode.None);

/// <summary>
/// A UI script: one command a line; blank lines and lines starting with '#' are skipped.
/// <code>
/// wait SECONDS              wait-scene NAME [TIMEOUT]    expect-scene NAME
/// click PATH                press PATH                   release PATH
/// type PATH TEXT            key NAME                     expect-text PATH TEXT
/// screenshot FILE           log TEXT
/// </code>
/// A path or text with spaces may be put in double quotes (\" and \\ inside); the text after a path may also be left
/// bare, running to the end of the line.
/// </summary>
public sealed class UiScript
{
    public const float DefaultSceneTimeout = 10f;

    private UiScript(string name, IReadOnlyList<UiScriptLine> lines)
    {
        Name = name;
        Lines = lines;
    }

    public string Name { get; }
    public IReadOnlyList<UiScriptLine> Lines { get; }

    /// <summary>Reads every line before anything runs, so a typo late in a script stops it before its first step.</summary>
    public static UiScript Parse(string text, string name = "script")
    {
        var lines = new List<UiScriptLine>();
        var raw = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < raw.Length; i++)
        {
            var source = raw[i].Trim();
            if (source.Length == 0 || source.StartsWith('#')) continue;
            lines.Add(ParseLine(i + 1, source));
        }
        return new UiScript(name, lines);
    }

    private static UiScriptLine ParseLine(int n, string source)
    {
        var space = source.IndexOfAny(new[] { ' ', '\t' });
        var word = space < 0 ? source : source[..space];
        var rest = space < 0 ? "" : source[(space + 1)..].Trim();
        UiScriptSyntaxError Err(string why) => new(n, source, why);

        switch (word.ToLowerInvariant())
        {
            case "wait":
            {
                var s = Seconds(rest) ?? throw Err("wait needs a number of seconds");
                return new UiScriptLine(n, source, UiCommand.Wait, Seconds: s);
            }
            case "wait-scene":
            {
                var args = Tokens(rest, Err);
                if (args.Count is < 1 or > 2) throw Err("wait-scene needs a scene name and an optional timeout");
                var timeout = DefaultSceneTimeout;
                if (args.Count == 2) timeout = Seconds(args[1]) ?? throw Err($"'{args[1]}' is not a timeout in seconds");
                return new UiScriptLine(n, source, UiCommand.WaitScene, Path: args[0], Seconds: timeout);
            }
            case "expect-scene":
                return new UiScriptLine(n, source, UiCommand.ExpectScene, Path: Single(rest, "a scene name", Err));
            case "click":
                return new UiScriptLine(n, source, UiCommand.Click, Path: Single(rest, "an object path", Err));
            case "press":
                return new UiScriptLine(n, source, UiCommand.Press, Path: Single(rest, "an object path", Err));
            case "release":
                return new UiScriptLine(n, source, UiCommand.Release, Path: Single(rest, "an object path", Err));
            case "screenshot":
                return new UiScriptLine(n, source, UiCommand.Screenshot, Path: Single(rest, "a file name", Err));
            case "type":
            {
                var (path, text) = PathAndText(rest, Err);
                if (text.Length == 0) throw Err("type needs a path and the text to type");
                return new UiScriptLine(n, source, UiCommand.Type, Path: path, Text: text);
            }
            case "expect-text":
            {
                var (path, text) = PathAndText(rest, Err);
                return new UiScriptLine(n, source, UiCommand.ExpectText, Path: path, Text: text);
            }
            case "key":
            {
                if (rest.Length == 0) throw Err("key needs a key name");
                if (!HostQueries.TryParseKey(rest, out var key)) throw Err($"unknown key '{rest}'");
                return new UiScriptLine(n, source, UiCommand.Key, Key: key);
            }
            case "log":
                return new UiScriptLine(n, source, UiCommand.Log, Text: rest);
            default:
                throw Err($"unknown command '{word}'");
        }
    }

    private static float? Seconds(string s) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && float.IsFinite(v) ? v : null;

    // A lone argument: quoted, or the whole rest of the line (names may hold spaces).
    private static string Single(string rest, string what, Func<string, UiScriptSyntaxError> err)
    {
        if (rest.Length == 0) throw err($"needs {what}");
        if (!rest.StartsWith('"')) return rest;
        var (value, after) = Quoted(rest, err);
        if (after.Trim().Length != 0) throw err("unexpected text after the closing quote");
        return value;
    }

    private static (string path, string text) PathAndText(string rest, Func<string, UiScriptSyntaxError> err)
    {
        if (rest.Length == 0) throw err("needs an object path and a text");
        string path, after;
        if (rest.StartsWith('"')) (path, after) = Quoted(rest, err);
        else
        {
            var sp = rest.IndexOfAny(new[] { ' ', '\t' });
            path = sp < 0 ? rest : rest[..sp];
            after = sp < 0 ? "" : rest[sp..];
        }
        if (path.Length == 0) throw err("needs an object path");
        after = after.Trim();
        if (after.StartsWith('"'))
        {
            var (text, tail) = Quoted(after, err);
            if (tail.Trim().Length != 0) throw err("unexpected text after the closing quote");
            return (path, text);
        }
        return (path, after);
    }

    private static List<string> Tokens(string rest, Func<string, UiScriptSyntaxError> err)
    {
        var list = new List<string>();
        var s = rest.Trim();
        while (s.Length > 0)
        {
            if (s.StartsWith('"'))
            {
                var (v, after) = Quoted(s, err);
                list.Add(v);
                s = after.TrimStart();
                continue;
            }
            var sp = s.IndexOfAny(new[] { ' ', '\t' });
            list.Add(sp < 0 ? s : s[..sp]);
            s = sp < 0 ? "" : s[sp..].TrimStart();
        }
        return list;
    }

    // Reads "..." from the start; returns the value and what follows the closing quote.
    private static (string value, string after) Quoted(string s, Func<string, UiScriptSyntaxError> err)
    {
        var sb = new StringBuilder();
        for (var i = 1; i < s.Length; i++)
        {
            var c = s[i];
            if (c == '\\' && i + 1 < s.Length && s[i + 1] is '"' or '\\') { sb.Append(s[++i]); continue; }
            if (c == '"') return (sb.ToString(), s[(i + 1)..]);
            sb.Append(c);
        }
        throw err("missing closing quote");
    }
}
