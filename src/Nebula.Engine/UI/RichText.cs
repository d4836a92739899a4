using System.Globalization;

namespace Nebula.Engine.UI;

/// <summary>How a size value of a tag is meant.</summary>
public enum TagUnit : byte
{
    /// <summary>No value (the base size or proportional spacing).</summary>
    None,
    /// <summary>Pixels at the text's scale.</summary>
    Pixels,
    /// <summary>Percent of the base font size.</summary>
    Percent,
    /// <summary>Multiples of the font size.</summary>
    Em,
    /// <summary>Pixels added to the base font size (signed values).</summary>
    Relative,
}

/// <summary>A size value from a tag: the number and its unit.</summary>
public readonly record struct TagSize(float Value, TagUnit Unit)
{
    public static readonly TagSize None = new(0, TagUnit.None);

    /// <summary>The size in pixels, from the text's base size and the size currently in force (for em).</summary>
    public float Resolve(float baseSize, float currentSize) => Unit switch
    {
        TagUnit.Pixels => Value,
        TagUnit.Percent => baseSize * Value / 100f,
        TagUnit.Em => currentSize * Value,
        TagUnit.Relative => baseSize + Value,
        _ => baseSize,
    };
}

/// <summary>A stretch of text with one style.</summary>
public readonly record struct TextRun(string Text, FontStyle Style, Color? Color, TagSize Size, TagSize Monospace)
{
    public bool Bold => (Style & FontStyle.Bold) != 0;
    public bool Italic => (Style & FontStyle.Italic) != 0;
}

/// <summary>
/// Splits text with rich-text tags into styled runs: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB&gt; (or #RRGGBBAA, #RGB,
/// or a colour name), &lt;size=70%&gt; (or pixels, em, +/- pixels), &lt;mspace=0.6em&gt; (fixed advance), each with
/// its closing tag, nested freely. Anything that is not a well-formed known tag, including a closing tag with nothing
/// open, stays in the text as it was written. Between &lt;noparse&gt; and &lt;/noparse&gt; nothing is a tag:
/// <see cref="Escape"/> wraps text from players or the server in it, so it shows exactly as they wrote it.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white, ["black"] = Color.black, ["red"] = Color.red, ["green"] = Color.green,
        ["blue"] = Color.blue, ["yellow"] = Color.yellow, ["cyan"] = Color.cyan, ["magenta"] = Color.magenta,
        ["grey"] = Color.grey, ["gray"] = Color.grey, ["orange"] = new(1f, 0.5f, 0f), ["purple"] = new(0.63f, 0.13f, 0.94f),
        ["clear"] = Color.clear,
    };

    public const string NoParse = "<noparse>";
    public const string NoParseEnd = "</noparse>";

    /// <summary>
    /// The text as a literal inside rich text: tags in it are shown, not applied. A closing noparse inside it is
    /// split so it cannot end the literal early.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.IndexOf('<') < 0) return text;
        // "<" + end + "/noparse>": the first "<" is literal, the end tag closes, the rest is plain text again.
        var inner = text.Replace(NoParseEnd, "<" + NoParseEnd + "/noparse>" + NoParse, StringComparison.Ordinal);
        return NoParse + inner + NoParseEnd;
    }

    public static List<TextRun> Parse(string? text, FontStyle baseStyle = FontStyle.Normal)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var sb = new System.Text.StringBuilder(text.Length);
        int bold = 0, italic = 0;
        var colors = new List<Color>();
        var sizes = new List<TagSize>();
        var spaces = new List<TagSize>();

        void Flush()
        {
            if (sb.Length == 0) return;
            var style = baseStyle;
            if (bold > 0) style |= FontStyle.Bold;
            if (italic > 0) style |= FontStyle.Italic;
            var run = new TextRun(sb.ToString(), style, colors.Count > 0 ? colors[^1] : null,
                sizes.Count > 0 ? sizes[^1] : TagSize.None, spaces.Count > 0 ? spaces[^1] : TagSize.None);
            sb.Clear();
            if (runs.Count > 0)
            {
                var last = runs[^1];
                if (last.Style == run.Style && last.Color == run.Color && last.Size == run.Size && last.Monospace == run.Monospace)
                {
                    runs[^1] = last with { Text = last.Text + run.Text };
                    return;
                }
            }
            runs.Add(run);
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '<' && string.CompareOrdinal(text, i, NoParse, 0, NoParse.Length) == 0)
            {
                var start = i + NoParse.Length;
                var end = text.IndexOf(NoParseEnd, start, StringComparison.Ordinal);
                if (end < 0) end = text.Length;
                sb.Append(text, start, end - start);
                i = Math.Min(text.Length, end + NoParseEnd.Length);
                continue;
            }
            if (ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                var nextOpen = text.IndexOf('<', i + 1);
                if (close > i && (nextOpen < 0 || nextOpen > close))
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryApply(tag, ref bold, ref italic, colors, sizes, spaces, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text with its tags removed (what a player reads).</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text ?? "";
        var runs = Parse(text);
        if (runs.Count == 1) return runs[0].Text;
        return string.Concat(runs.Select(r => r.Text));
    }

    private static bool TryApply(ReadOnlySpan<char> tag, ref int bold, ref int italic, List<Color> colors,
        List<TagSize> sizes, List<TagSize> spaces, Action flush)
    {
        if (tag.Length == 0 || char.IsWhiteSpace(tag[0])) return false;
        if (tag[0] == '/')
        {
            var name = tag[1..];
            // A closing tag may repeat its value ("</color=#FFFFFF>"); it closes the tag all the same.
            var valueAt = name.IndexOf('=');
            if (valueAt > 0) name = name[..valueAt];
            if (Is(name, "b")) return Pop(ref bold, flush);
            if (Is(name, "i")) return Pop(ref italic, flush);
            if (Is(name, "color")) return Pop(colors, flush);
            if (Is(name, "size")) return Pop(sizes, flush);
            if (Is(name, "mspace")) return Pop(spaces, flush);
            return false;
        }
        if (Is(tag, "b")) { flush(); bold++; return true; }
        if (Is(tag, "i")) { flush(); italic++; return true; }
        var eq = tag.IndexOf('=');
        if (eq <= 0) return false;
        var key = tag[..eq];
        var value = Unquote(tag[(eq + 1)..].Trim());
        if (Is(key, "color"))
        {
            if (!TryColor(value, out var c)) return false;
            flush();
            colors.Add(c);
            return true;
        }
        if (Is(key, "size"))
        {
            if (!TrySize(value, allowRelative: true, out var s)) return false;
            flush();
            sizes.Add(s);
            return true;
        }
        if (Is(key, "mspace"))
        {
            if (!TrySize(value, allowRelative: false, out var s) || s.Unit == TagUnit.Percent) return false;
            flush();
            spaces.Add(s);
            return true;
        }
        return false;
    }

    private static bool Is(ReadOnlySpan<char> s, string name) => s.Equals(name, StringComparison.OrdinalIgnoreCase);

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    private static bool Pop(ref int depth, Action flush)
    {
        if (depth == 0) return false;
        flush();
        depth--;
        return true;
    }

    private static bool Pop<T>(List<T> stack, Action flush)
    {
        if (stack.Count == 0) return false;
        flush();
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    private static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        c = Color.white;
        if (v.Length == 0) return false;
        if (v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length is 3 or 4)
            {
                Span<char> wide = stackalloc char[hex.Length * 2];
                for (var k = 0; k < hex.Length; k++) { wide[2 * k] = hex[k]; wide[2 * k + 1] = hex[k]; }
                return Color.TryParseHtml("#" + new string(wide), out c);
            }
            return hex.Length is 6 or 8 && Color.TryParseHtml(v.ToString(), out c);
        }
        return Named.TryGetValue(v.ToString(), out c);
    }

    private static bool TrySize(ReadOnlySpan<char> v, bool allowRelative, out TagSize size)
    {
        size = TagSize.None;
        if (v.Length == 0) return false;
        var unit = TagUnit.Pixels;
        if (v.EndsWith("%")) { unit = TagUnit.Percent; v = v[..^1]; }
        else if (v.EndsWith("em", StringComparison.OrdinalIgnoreCase)) { unit = TagUnit.Em; v = v[..^2]; }
        else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        if (v.Length == 0) return false;
        var signed = v[0] is '+' or '-';
        if (signed && (!allowRelative || unit != TagUnit.Pixels)) return false;
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f)) return false;
        if (signed) unit = TagUnit.Relative;
        else if (f < 0) return false;
        size = new TagSize(f, unit);
        return true;
    }
}
