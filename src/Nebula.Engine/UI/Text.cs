using System.Numerics;

namespace Nebula.Engine.UI;

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>One laid-out piece of a text: a stretch of one style on one line.</summary>
public readonly record struct TextPiece(string Text, float X, float Y, float Width, float Size, FontStyle Style, Color? Color, float Monospace, int Line);

/// <summary>
/// A label with rich-text tags (see <see cref="RichText"/>), laid out with the backend's font metrics: alignment in
/// nine positions, word wrap, truncation, best fit between a minimum and maximum size, line spacing and an outline.
/// Sizes are in canvas units.
/// </summary>
public class Text : Graphic
{
    private string _text = "";
    private Layout? _layout;
    private LayoutKey _key;
    /// <summary>Caret drawn by an input field: index into the displayed text, or −1.</summary>
    internal int _caretIndex = -1;

    public Text() => raycastTarget = false;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public int fontSize { get; set; } = 32;
    public FontStyle fontStyle { get; set; } = FontStyle.Normal;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Overflow;
    public bool resizeTextForBestFit { get; set; }
    public int resizeTextMinSize { get; set; } = 10;
    public int resizeTextMaxSize { get; set; } = 40;
    /// <summary>Multiplier of the font's line height.</summary>
    public float lineSpacing { get; set; } = 1f;
    public bool supportRichText { get; set; } = true;
    /// <summary>Outline thickness in canvas units (0: none).</summary>
    public float outlineWidth { get; set; }
    public Color outlineColor { get; set; } = new(0.02f, 0.03f, 0.08f);

    /// <summary>The font size used by the last layout (differs from fontSize under best fit).</summary>
    public int resolvedFontSize => EnsureLayout(rectTransform.rect.size).FontSize;

    /// <summary>The text without its tags.</summary>
    public string parsedText => supportRichText ? RichText.Strip(_text) : _text;

    /// <summary>The pieces of the last layout, positions in canvas units from the rectangle's top-left, y down.</summary>
    public IReadOnlyList<TextPiece> Pieces => EnsureLayout(rectTransform.rect.size).Pieces;

    public int lineCount => EnsureLayout(rectTransform.rect.size).LineCount;

    /// <summary>Width of the text on one line per paragraph, at the font size.</summary>
    public override float preferredWidth => BuildLayout(new Vector2(float.PositiveInfinity, float.PositiveInfinity), fontSize, wrap: false).Width;

    /// <summary>Height of the text wrapped at the current width.</summary>
    public override float preferredHeight
    {
        get
        {
            // No width yet (a fitter sizing both ways): measure unwrapped rather than a word per line.
            var w = rectTransform.rect.width;
            var wrap = horizontalOverflow == HorizontalWrapMode.Wrap && w > 0;
            return BuildLayout(new Vector2(wrap ? w : float.PositiveInfinity, float.PositiveInfinity), fontSize, wrap).Height;
        }
    }

    protected IFontMetrics Metrics => UIRenderPass.FontsOf(World.Current);

    protected internal override void Render(UIDrawContext ctx)
    {
        var color = FinalColor(ctx.Alpha);
        var r = ctx.Rect;
        var layout = EnsureLayout(r.size);
        if (color.a <= 0 || layout.Pieces.Count == 0 && _caretIndex < 0) return;
        var scale = UIMath.PixelScale(ctx.Matrix);
        var outline = outlineWidth * scale;
        var oc = outlineColor;
        oc = oc with { a = oc.a * color.a };
        foreach (var p in layout.Pieces)
        {
            // A tag's colour replaces the label's colour but keeps its fades (alpha, groups, tint).
            var c = color;
            if (p.Color.HasValue) c = (p.Color.Value * _tint) with { a = p.Color.Value.a * color.a };
            var topLeft = ctx.ToTarget(r.xMin + p.X, r.yMax - p.Y);
            ctx.List.Text(p.Text, topLeft, p.Size * scale, c, p.Style, p.Monospace * scale, outline, oc);
        }
        if (_caretIndex >= 0) DrawCaret(ctx, layout, r, color);
    }

    private void DrawCaret(UIDrawContext ctx, Layout layout, Rect r, Color color)
    {
        var (x, y, h) = CaretPosition(layout, _caretIndex);
        var w = MathF.Max(2f, layout.FontSize * 0.08f);
        ctx.Quad(new Rect(r.xMin + x, r.yMax - y - h, w, h), null, color, 0, 0, 1, 1, BlendMode.Alpha);
    }

    /// <summary>Caret place for a character index of the displayed text: x, top y (down) and height.</summary>
    private (float x, float y, float h) CaretPosition(Layout layout, int index)
    {
        var fonts = Metrics;
        var lineH = fonts.LineHeight(layout.FontSize) * lineSpacing;
        if (layout.Pieces.Count == 0)
        {
            var top = (layout.Box.Y - lineH) * alignment.VerticalFromTop();
            return (layout.Box.X * alignment.Horizontal(), top, lineH);
        }
        var seen = 0;
        foreach (var p in layout.Pieces)
        {
            if (index <= seen + p.Text.Length)
            {
                var prefix = p.Text[..Math.Clamp(index - seen, 0, p.Text.Length)];
                var w = p.Monospace > 0 ? p.Monospace * prefix.Length : fonts.Measure(prefix, p.Size, p.Style).X;
                return (p.X + w, p.Y, fonts.LineHeight(p.Size));
            }
            seen += p.Text.Length;
        }
        var last = layout.Pieces[^1];
        return (last.X + last.Width, last.Y, fonts.LineHeight(last.Size));
    }

    public override void SetAllDirty() => _layout = null;

    // ----- layout -----

    private readonly record struct LayoutKey(string Text, int Size, FontStyle Style, Vector2 Box, TextAnchor Align,
        HorizontalWrapMode H, VerticalWrapMode V, bool BestFit, int Min, int Max, float Spacing, bool Rich, IFontMetrics? Fonts);

    internal sealed class Layout
    {
        public readonly List<TextPiece> Pieces = new();
        public float Width, Height;
        public int FontSize;
        public int LineCount;
        public Vector2 Box;
        public bool Overflowed;
    }

    private Layout EnsureLayout(Vector2 box)
    {
        var fonts = Metrics;
        var key = new LayoutKey(_text, fontSize, fontStyle, box, alignment, horizontalOverflow, verticalOverflow,
            resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, lineSpacing, supportRichText, fonts);
        if (_layout != null && key == _key) return _layout;
        _key = key;
        var wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        if (resizeTextForBestFit)
        {
            int lo = Math.Max(1, Math.Min(resizeTextMinSize, resizeTextMaxSize)), hi = Math.Max(lo, resizeTextMaxSize);
            var best = BuildLayout(box, lo, wrap);
            while (lo < hi)
            {
                var mid = (lo + hi + 1) / 2;
                var l = BuildLayout(box, mid, wrap);
                if (!l.Overflowed) { best = l; lo = mid; }
                else hi = mid - 1;
            }
            _layout = best;
        }
        else _layout = BuildLayout(box, fontSize, wrap);
        return _layout;
    }

    /// <summary>Lays the text out in a box of canvas units (infinite for preferred sizes).</summary>
    internal Layout BuildLayout(Vector2 box, int size, bool wrap)
    {
        var fonts = Metrics;
        var layout = new Layout { FontSize = size, Box = box };
        var runs = supportRichText
            ? RichText.Parse(_text, fontStyle)
            : new List<TextRun> { new(_text, fontStyle, null, TagSize.None, TagSize.None) };
        var maxWidth = wrap ? box.X : float.PositiveInfinity;
        var lines = new List<List<TextPiece>>();
        var lineWidths = new List<float>();
        var current = new List<TextPiece>();
        float x = 0;
        float pendingSpace = 0;
        var pendingCount = 0;
        var pendingSpaceText = (TextRun?)null;

        // A word may cross runs ("<b>12</b>k"): its pieces are kept together and wrapped as one.
        var word = new List<TextPiece>();
        float wordWidth = 0;

        void EndLine()
        {
            lines.Add(current);
            lineWidths.Add(x);
            current = new List<TextPiece>();
            x = 0;
            pendingSpace = 0;
            pendingCount = 0;
            pendingSpaceText = null;
        }

        void PlaceSpace()
        {
            if (pendingSpace > 0 && pendingSpaceText.HasValue)
            {
                var s = pendingSpaceText.Value;
                var px = PieceSize(s, size);
                current.Add(new TextPiece(new string(' ', pendingCount), x, 0, pendingSpace, px, s.Style, s.Color, MonoOf(s, size, px), 0));
                x += pendingSpace;
            }
            pendingSpace = 0;
            pendingCount = 0;
            pendingSpaceText = null;
        }

        void PlaceWord()
        {
            if (word.Count == 0) return;
            // Spaces at a wrap point vanish; others (leading, inner) are kept.
            if (current.Count > 0 && x + pendingSpace + wordWidth > maxWidth + 0.01f) EndLine();
            PlaceSpace();
            foreach (var p in word)
            {
                current.Add(p with { X = x });
                x += p.Width;
            }
            word.Clear();
            wordWidth = 0;
        }

        foreach (var run in runs)
        {
            var px = PieceSize(run, size);
            var mono = MonoOf(run, size, px);
            var t = run.Text;
            var i = 0;
            while (i < t.Length)
            {
                var ch = t[i];
                if (ch == '\r') { i++; continue; }
                if (ch == '\n')
                {
                    PlaceWord();
                    EndLine();
                    i++;
                    continue;
                }
                if (ch == ' ' || ch == '\t')
                {
                    PlaceWord();
                    var w = mono > 0 ? mono : SpaceWidth(fonts, px, run.Style);
                    pendingSpace += w;
                    pendingCount++;
                    pendingSpaceText = run;
                    i++;
                    continue;
                }
                var j = i;
                while (j < t.Length && t[j] != ' ' && t[j] != '\t' && t[j] != '\n' && t[j] != '\r') j++;
                var chunk = t[i..j];
                var cw = mono > 0 ? mono * chunk.Length : fonts.Measure(chunk, px, run.Style).X;
                word.Add(new TextPiece(chunk, 0, 0, cw, px, run.Style, run.Color, mono, 0));
                wordWidth += cw;
                i = j;
            }
        }
        PlaceWord();
        PlaceSpace();
        if (current.Count > 0 || lines.Count == 0 || runs.Count > 0 && runs[^1].Text.EndsWith('\n')) EndLine();

        // Vertical metrics: each line as tall as its largest piece; pieces sit on the line's bottom.
        var baseLine = fonts.LineHeight(size) * lineSpacing;
        var heights = new float[lines.Count];
        float total = 0;
        for (var li = 0; li < lines.Count; li++)
        {
            var h = 0f;
            foreach (var p in lines[li]) h = MathF.Max(h, fonts.LineHeight(p.Size) * lineSpacing);
            heights[li] = h > 0 ? h : baseLine;
            total += heights[li];
        }

        var keep = lines.Count;
        if (verticalOverflow == VerticalWrapMode.Truncate && float.IsFinite(box.Y))
        {
            float acc = 0;
            keep = 0;
            while (keep < lines.Count && acc + heights[keep] <= box.Y + 0.01f) acc += heights[keep++];
            if (keep < lines.Count) layout.Overflowed = true;
            total = acc;
        }
        var maxLine = 0f;
        for (var li = 0; li < lines.Count; li++) maxLine = MathF.Max(maxLine, lineWidths[li]);
        if (float.IsFinite(box.Y) && total > box.Y + 0.01f) layout.Overflowed = true;
        if (float.IsFinite(box.X) && maxLine > box.X + 0.01f) layout.Overflowed = true;

        var boxW = float.IsFinite(box.X) ? box.X : maxLine;
        var boxH = float.IsFinite(box.Y) ? box.Y : total;
        var y = (boxH - total) * alignment.VerticalFromTop();
        for (var li = 0; li < keep; li++)
        {
            var lx = (boxW - lineWidths[li]) * alignment.Horizontal();
            foreach (var p in lines[li])
            {
                var ph = fonts.LineHeight(p.Size) * lineSpacing;
                layout.Pieces.Add(p with { X = p.X + lx, Y = y + heights[li] - ph, Line = li });
            }
            y += heights[li];
        }
        layout.Width = maxLine;
        layout.Height = total;
        layout.LineCount = keep;
        return layout;
    }

    /// <summary>A space's advance, measured between letters (some fonts report a lone space as zero wide).</summary>
    private static float SpaceWidth(IFontMetrics fonts, float px, FontStyle style)
    {
        var w = fonts.Measure("x x", px, style).X - fonts.Measure("xx", px, style).X;
        return w > 0 ? w : px * 0.25f;
    }

    private static float PieceSize(in TextRun run, int baseSize) => MathF.Max(1f, run.Size.Resolve(baseSize, baseSize));

    private static float MonoOf(in TextRun run, int baseSize, float px) =>
        run.Monospace.Unit == TagUnit.None ? 0 : run.Monospace.Resolve(baseSize, px);

    internal override void OnCloned()
    {
        base.OnCloned();
        _layout = null;
        _caretIndex = -1;
    }
}
