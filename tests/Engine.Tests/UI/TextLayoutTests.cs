/*
 * Checks how text becomes styled runs and positioned lines: tag parsing, newlines, word wrap and
 * the label that owns a layout. Most tests call the Build helper, which lays the text out with an
 * approximate measurer, so the expected pixel widths are plain arithmetic. RunText then turns a
 * run back into its characters for comparison. The last test goes through a TextLabel on a canvas
 * instead.
 */
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Mathematics;
using LiveWallpaper.Engine.UI;

namespace Engine.Tests.UI;

public class TextLayoutTests
{
    private static TextLayout Build(string text, bool rich = true, float wrap = 0f, float size = 10f)
    {
        var layout = new TextLayout();
        layout.Build(text, rich, size, Color.White, FontStyle.Normal, wrap, null, ApproximateTextMeasurer.Instance);
        return layout;
    }

    /// <summary>
    /// Start and Length index the layout's own Text, so the slice must not be taken from the string
    /// passed to Build.
    /// </summary>
    private static string RunText(TextLayout l, int i) => l.Text.Substring(l.Runs[i].Start, l.Runs[i].Length);

    [Fact]
    public void RichText_Tags_SplitIntoStyledRuns()
    {
        var l = Build("a<b>b<i>c</i></b><color=#FF000080>d</color><size=20>e</size>");

        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, Enumerable.Range(0, l.Runs.Count).Select(i => RunText(l, i)));
        Assert.Equal(FontStyle.Normal, l.Runs[0].Style);
        Assert.Equal(FontStyle.Bold, l.Runs[1].Style);
        Assert.Equal(FontStyle.BoldAndItalic, l.Runs[2].Style);
        // The last two hex digits are alpha: 80 is 128, giving 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), l.Runs[3].Color);
        Assert.Equal(20f, l.Runs[4].FontSize);
        Assert.Single(l.Lines);
    }

    [Theory]
    [InlineData("<x>a</x>")]
    [InlineData("a<b")]
    [InlineData("</b>a")]
    [InlineData("<color=#12>a</color>")]
    [InlineData("<size=-3>a</size>")]
    public void RichText_UnknownOrMalformedTags_ShownAsText(string text)
    {
        var l = Build(text);

        var shown = string.Concat(Enumerable.Range(0, l.Runs.Count).Select(i => RunText(l, i)));
        // A surviving angle bracket is enough to prove that the tag was not consumed; the exact
        // split into runs is left open.
        Assert.Contains("<", shown);
    }

    [Fact]
    public void PlainText_TagsKeptLiterally()
    {
        var l = Build("<b>x</b>", rich: false);

        Assert.Equal("<b>x</b>", RunText(l, 0));
    }

    [Fact]
    public void Lines_BreakAtNewline_IncludingTrailingEmptyLine()
    {
        var l = Build("07\n05\n");

        // The lines are "07", "05" and an empty one after the final newline. At size 10 each is 12
        // px high, so the second starts at 12 and the total is 36.
        Assert.Equal(3, l.Lines.Count);
        Assert.Equal(12f, l.Lines[1].Top, 3);
        Assert.Equal(36f, l.Height, 3);
    }

    [Fact]
    public void Wrap_WordPastWidth_MovesToNextLineWithoutLeadingSpace()
    {
        // Each letter is 5.5 px at size 10, a space 3 px: "aaaa bbbb" is 22 + 3 + 22 = 47 px.
        var l = Build("aaaa bbbb cc", wrap: 40f);

        // The first two words need 47 px and exceed 40, so the break falls between them. "bbbb cc"
        // needs 22 + 3 + 11 = 36 px and stays together.
        Assert.Equal(2, l.Lines.Count);
        Assert.Equal("aaaa", RunText(l, l.Lines[0].FirstRun));
        Assert.Equal(22f, l.Lines[0].Width, 3);
        Assert.Equal("bbbb cc", RunText(l, l.Lines[1].FirstRun));
        Assert.Equal(0f, l.Runs[l.Lines[1].FirstRun].X);
    }

    [Fact]
    public void Wrap_SingleWordWiderThanWidth_StaysWhole()
    {
        var l = Build("abcdefghij", wrap: 20f);

        Assert.Single(l.Lines);
        // Ten letters of 5.5 px give 55 px, well past the limit of 20, because a word is not
        // split.
        Assert.Equal(55f, l.Width, 3);
    }

    [Fact]
    public void Label_TextChange_RelaysOut()
    {
        var runner = UiFixture.Runner();
        var canvas = UiFixture.Canvas(runner);
        var label = UiFixture.Element(canvas.SceneObject, "Clock", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400, 100)).With<TextLabel>();
        label.FontSize = 10;
        label.Text = "09:05";
        Assert.Single(label.Layout.Lines);

        label.Text = "09\n05";

        // No frame runs between the assignment and this read, so the layout must be brought up to
        // date without waiting for a step.
        Assert.Equal(2, label.Layout.Lines.Count);
        Assert.Equal("09\n05", label.Text);
        label.Text = null!;
        Assert.Equal(string.Empty, label.Text);
    }
}
