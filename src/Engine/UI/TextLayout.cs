using System.Globalization;
using LiveWallpaper.Engine.Assets;
using LiveWallpaper.Engine.Mathematics;

namespace LiveWallpaper.Engine.UI;

/// <summary>One piece of laid-out text: characters <see cref="Start"/>..+<see cref="Length"/> of the source text in one face.</summary>
public readonly record struct TextRun(int Start, int Length, FontStyle Style, Color Color, float FontSize, float X);

/// <summary>One laid-out line: runs <see cref="FirstRun"/>..+<see cref="RunCount"/>, its width and its top (pixels down from the block's top).</summary>
public readonly record struct TextLine(int FirstRun, int RunCount, float Width, float Height, float Top);

/// <summary>
/// Lays out a text into lines of styled runs: rich-text tags (<c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>,
/// <c>&lt;color=#RRGGBB[AA]&gt;</c> or a colour name, <c>&lt;size=N&gt;</c> in pixels, each closed by its
/// end tag) are taken out of the runs; a tag that is malformed or unknown is shown as text. Lines
/// break at "\n" and, with a wrap width, before a word that would pass it (a word longer than the
/// width stays whole). Runs point into the source text, so a layout keeps no copies of it; lists
/// are reused from one build to the next.
/// </summary>
public sealed class TextLayout
{
    private const int MaxNesting = 16;
    private readonly List<TextRun> spans = new();
    private readonly List<TextRun> runs = new();
    private readonly List<TextLine> lines = new();
    private readonly FontStyle[] styleStack = new FontStyle[MaxNesting];
    private readonly Color[] colorStack = new Color[MaxNesting];
    private readonly float[] sizeStack = new float[MaxNesting];

    /// <summary>The text of the last build; runs index into it.</summary>
    public string Text { get; private set; } = string.Empty;

    public IReadOnlyList<TextRun> Runs => runs;

    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>Width of the widest line in pixels.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines in pixels.</summary>
    public float Height { get; private set; }

    /// <summary>The font the runs were measured with; null is the default font.</summary>
    public FontAsset? Font { get; private set; }

    /// <summary>Lays out <paramref name="text"/>; <paramref name="wrapWidth"/> at or below 0 means no wrapping.</summary>
    public void Build(string? text, bool richText, float fontSize, Color color, FontStyle style, float wrapWidth, FontAsset? font, ITextMeasurer measurer)
    {
        text ??= string.Empty;
        Text = text;
        Font = font;
        spans.Clear();
        runs.Clear();
        lines.Clear();
        if (richText) ParseRich(text, fontSize, color, style);
        else if (text.Length > 0) spans.Add(new TextRun(0, text.Length, style, color, fontSize, 0f));
        Wrap(text, wrapWidth, fontSize, measurer);
    }

    private void ParseRich(string text, float fontSize, Color color, FontStyle style)
    {
        int depthStyle = 0, depthColor = 0, depthSize = 0;
        FontStyle curStyle = style;
        Color curColor = color;
        float curSize = fontSize;
        int spanStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<')
            {
                i++;
                continue;
            }
            int close = text.IndexOf('>', i + 1);
            if (close < 0) break;
            var tag = text.AsSpan(i + 1, close - i - 1);
            FontStyle nextStyle = curStyle;
            Color nextColor = curColor;
            float nextSize = curSize;
            bool known = true;
            if (tag.SequenceEqual("b") && depthStyle < MaxNesting) { styleStack[depthStyle++] = curStyle; nextStyle |= FontStyle.Bold; }
            else if (tag.SequenceEqual("i") && depthStyle < MaxNesting) { styleStack[depthStyle++] = curStyle; nextStyle |= FontStyle.Italic; }
            else if ((tag.SequenceEqual("/b") || tag.SequenceEqual("/i")) && depthStyle > 0) nextStyle = styleStack[--depthStyle];
            else if (tag.StartsWith("color=") && depthColor < MaxNesting && TryParseColor(tag[6..], out var c)) { colorStack[depthColor++] = curColor; nextColor = c; }
            else if (tag.SequenceEqual("/color") && depthColor > 0) nextColor = colorStack[--depthColor];
            else if (tag.StartsWith("size=") && depthSize < MaxNesting && float.TryParse(tag[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0f && float.IsFinite(s)) { sizeStack[depthSize++] = curSize; nextSize = s; }
            else if (tag.SequenceEqual("/size") && depthSize > 0) nextSize = sizeStack[--depthSize];
            else known = false;
            if (!known)
            {
                i++;
                continue;
            }
            if (i > spanStart) spans.Add(new TextRun(spanStart, i - spanStart, curStyle, curColor, curSize, 0f));
            curStyle = nextStyle;
            curColor = nextColor;
            curSize = nextSize;
            i = close + 1;
            spanStart = i;
        }
        if (text.Length > spanStart) spans.Add(new TextRun(spanStart, text.Length - spanStart, curStyle, curColor, curSize, 0f));
    }

    /// <summary>Colours as #RGB, #RRGGBB, #RRGGBBAA or one of a few names (red, green, blue, white, black, yellow, cyan, magenta, grey, orange).</summary>
    public static bool TryParseColor(ReadOnlySpan<char> s, out Color color)
    {
        color = Color.White;
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            if (hex.Length == 3 && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v3))
            {
                color = new Color(((v3 >> 8) & 0xF) / 15f, ((v3 >> 4) & 0xF) / 15f, (v3 & 0xF) / 15f);
                return true;
            }
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            {
                if (hex.Length == 6) v = (v << 8) | 0xFF;
                color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
                return true;
            }
            return false;
        }
        switch (s)
        {
            case "red": color = Color.Red; return true;
            case "green": color = Color.Green; return true;
            case "blue": color = Color.Blue; return true;
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "yellow": color = Color.Yellow; return true;
            case "cyan": color = Color.Cyan; return true;
            case "magenta": color = new Color(1, 0, 1); return true;
            case "grey" or "gray": color = Color.Gray; return true;
            case "orange": color = new Color(1, 0.65f, 0); return true;
            default: return false;
        }
    }

    private void Wrap(string text, float wrapWidth, float baseSize, ITextMeasurer m)
    {
        bool wrap = wrapWidth > 0f;
        int lineFirstRun = 0;
        float x = 0f, lineHeight = 0f, top = 0f, widest = 0f;
        bool softBreak = false;
        for (int s = 0; s < spans.Count; s++)
        {
            var span = spans[s];
            int end = span.Start + span.Length;
            int i = span.Start;
            while (i < end)
            {
                char c = text[i];
                if (c == '\n')
                {
                    EndLine(ref lineFirstRun, ref x, ref lineHeight, ref top, ref widest, span.FontSize, baseSize, m);
                    softBreak = false;
                    i++;
                    continue;
                }
                if (c == '\r') { i++; continue; }
                // A token is a run of spaces or a run of other characters.
                bool isSpace = c == ' ';
                int j = i + 1;
                while (j < end && text[j] != '\n' && text[j] != '\r' && (text[j] == ' ') == isSpace) j++;
                var token = text.AsSpan(i, j - i);
                if (isSpace && softBreak && x == 0f)
                {
                    // Spaces that a wrap pushed to the start of a line are dropped.
                    i = j;
                    continue;
                }
                float w = m.MeasureWidth(Font, span.FontSize, span.Style, token);
                if (wrap && !isSpace && x > 0f && x + w > wrapWidth + 1e-3f)
                {
                    TrimTrailingSpaces(text, lineFirstRun, ref x, m);
                    EndLine(ref lineFirstRun, ref x, ref lineHeight, ref top, ref widest, span.FontSize, baseSize, m);
                    softBreak = true;
                }
                AddToLine(span, i, j - i, x, lineFirstRun);
                x += w;
                lineHeight = MathF.Max(lineHeight, m.LineHeight(Font, span.FontSize));
                i = j;
            }
        }
        if (runs.Count > lineFirstRun || lines.Count == 0 || x > 0f || (text.Length > 0 && text[^1] == '\n'))
        {
            EndLine(ref lineFirstRun, ref x, ref lineHeight, ref top, ref widest, baseSize, baseSize, m);
        }
        Width = widest;
        Height = top;
    }

    private void AddToLine(TextRun span, int start, int length, float x, int lineFirstRun)
    {
        if (runs.Count > lineFirstRun)
        {
            var last = runs[^1];
            if (last.Start + last.Length == start && last.Style == span.Style && last.Color == span.Color && last.FontSize == span.FontSize)
            {
                runs[^1] = last with { Length = last.Length + length };
                return;
            }
        }
        runs.Add(new TextRun(start, length, span.Style, span.Color, span.FontSize, x));
    }

    private void TrimTrailingSpaces(string text, int lineFirstRun, ref float x, ITextMeasurer m)
    {
        while (runs.Count > lineFirstRun)
        {
            var last = runs[^1];
            int len = last.Length;
            while (len > 0 && text[last.Start + len - 1] == ' ') len--;
            if (len == last.Length) break;
            if (len == 0)
            {
                runs.RemoveAt(runs.Count - 1);
                x = last.X;
                continue;
            }
            runs[^1] = last with { Length = len };
            x = last.X + m.MeasureWidth(Font, last.FontSize, last.Style, text.AsSpan(last.Start, len));
            break;
        }
    }

    private void EndLine(ref int lineFirstRun, ref float x, ref float lineHeight, ref float top, ref float widest, float size, float baseSize, ITextMeasurer m)
    {
        if (lineHeight <= 0f) lineHeight = m.LineHeight(Font, size > 0f ? size : baseSize);
        lines.Add(new TextLine(lineFirstRun, runs.Count - lineFirstRun, x, lineHeight, top));
        widest = MathF.Max(widest, x);
        top += lineHeight;
        lineFirstRun = runs.Count;
        x = 0f;
        lineHeight = 0f;
    }
}
