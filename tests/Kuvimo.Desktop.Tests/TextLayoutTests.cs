using Kuvimo.Engine.Raylib;

namespace Kuvimo.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every glyph half as wide as the font size; bold a little wider.</summary>
    private sealed class Mono : IGlyphMetrics
    {
        public float LineHeight => 1.2f;

        public float Advance(int codepoint, bool bold) => bold ? 0.6f : 0.5f;
    }

    private static readonly Mono Metrics = new();

    [Fact]
    public void WrapsAtSpacesAndKeepsWordsWhole()
    {
        // 10 px per glyph at size 20; "satu dua tiga" is 13 glyphs = 130 px.
        var layout = TextLayout.Create("satu dua tiga", 20, new TextBox(90, 200, true, TextAlignX.Left, TextAlignY.Top), Metrics);
        Assert.Equal(20, layout.FontSize);
        Assert.Equal(2, layout.LineCount);
        Assert.True(layout.Width <= 90);
        Assert.Equal(11, layout.Glyphs.Count); // spaces are not drawn
        Assert.All(layout.Glyphs.Skip(7), g => Assert.Equal(24f, g.Y)); // "tiga" on line 2
    }

    [Theory]
    [InlineData("Jawaban yang sangat panjang sekali untuk tombol kecil", true)]
    [InlineData("Supercalifragilistik", true)] // one word wider than the box
    [InlineData("Tidak membungkus tetapi terlalu panjang", false)]
    public void TextThatDoesNotFitShrinksUntilItFits(string text, bool wrap)
    {
        var box = new TextBox(200, 60, wrap, TextAlignX.Center, TextAlignY.Middle);
        var layout = TextLayout.Create(text, 40, box, Metrics);
        Assert.True(layout.FontSize < 40);
        Assert.True(layout.Width <= box.Width + 0.5f, $"width {layout.Width}");
        Assert.True(layout.Height <= box.Height + 0.5f, $"height {layout.Height}");
        Assert.All(layout.Glyphs, g => Assert.InRange(g.X, -0.01f, box.Width));
    }

    [Fact]
    public void AlignsEachLineInItsBox()
    {
        var box = new TextBox(200, 100, false, TextAlignX.Right, TextAlignY.Bottom);
        var layout = TextLayout.Create("abcd", 20, box, Metrics); // 40 px wide, 24 tall
        Assert.Equal(160f, layout.Glyphs[0].X, 3);
        Assert.Equal(76f, layout.Glyphs[0].Y, 3);

        var centred = TextLayout.Create("abcd", 20, box with { AlignX = TextAlignX.Center, AlignY = TextAlignY.Middle }, Metrics);
        Assert.Equal(80f, centred.Glyphs[0].X, 3);
        Assert.Equal(38f, centred.Glyphs[0].Y, 3);
    }

    [Fact]
    public void RichTextSetsBoldAndColourAndHidesItsTags()
    {
        var layout = TextLayout.Create("a<b>b</b><color=#E84118>c</color><color=gold>d</color>e", 10, new TextBox(0, 0, false, TextAlignX.Left, TextAlignY.Top), Metrics);
        var glyphs = layout.Glyphs;
        Assert.Equal("abcde", string.Concat(glyphs.Select(g => (char)g.Codepoint)));
        Assert.False(glyphs[0].Bold);
        Assert.True(glyphs[1].Bold);
        Assert.Equal(0xE84118FFu, glyphs[2].Rgba);
        Assert.Equal(0xFDBE3EFFu, glyphs[3].Rgba);
        Assert.Equal(0u, glyphs[4].Rgba);
    }

    [Theory]
    [InlineData("<i>x</i>", "<i>x</i>")] // unknown tags are text
    [InlineData("1 < 2 > 0", "1<2>0")]
    [InlineData("<color=#zz>x</color>", "<color=#zz>x")]
    [InlineData("a\r\nb", "ab")]
    public void LeavesWhatIsNotATagAsWritten(string text, string shown)
    {
        var layout = TextLayout.Create(text, 10, new TextBox(0, 0, false, TextAlignX.Left, TextAlignY.Top), Metrics);
        Assert.Equal(shown, string.Concat(layout.Glyphs.Select(g => (char)g.Codepoint)));
    }

    [Fact]
    public void EmptyTextHasNoGlyphs()
    {
        var layout = TextLayout.Create(string.Empty, 30, new TextBox(100, 50, true, TextAlignX.Center, TextAlignY.Middle), Metrics);
        Assert.Empty(layout.Glyphs);
    }
}
