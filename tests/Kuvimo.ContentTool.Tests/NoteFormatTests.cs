using Kuvimo.ContentTool.Synth;

namespace Kuvimo.ContentTool.Tests;

public class NoteFormatTests
{
    [Fact]
    public void ParsesPitchesLengthsRestsAndBars()
    {
        var notes = NoteFormat.Parse("C4 D#4:0.5 | Bb3:1.5 R:2 A4");

        Assert.Equal([new Note(60, 1), new Note(63, 0.5), new Note(58, 1.5), new Note(null, 2), new Note(69, 1)], notes);
        Assert.Equal("C4 D#4:0.5 A#3:1.5 R:2 A4", NoteFormat.Format(notes));
    }

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C4:")]
    [InlineData("C4:-1")]
    [InlineData("C4:x")]
    [InlineData("C9")]
    public void RejectsMalformedNotes(string text) => Assert.Throws<FormatException>(() => NoteFormat.Parse(text));

    [Fact]
    public void EveryTraditionalTuneParses()
    {
        Assert.All(Tunes.Traditional, t => Assert.NotEmpty(NoteFormat.Parse(t.Melody)));
        Assert.Equal(Tunes.Traditional.Count, Tunes.Traditional.Select(t => t.Title).Distinct().Count());
    }

    [Fact]
    public void IndonesianTunesComeFirstAndEveryTuneHoldsItsOpeningLine()
    {
        var indonesian = Tunes.Traditional.Take(Tunes.IndonesianCount).ToList();
        Assert.All(indonesian, t => Assert.StartsWith("Lagu Daerah ", t.Singer, StringComparison.Ordinal));
        Assert.DoesNotContain(Tunes.Traditional.Skip(Tunes.IndonesianCount), t => t.Singer.StartsWith("Lagu Daerah", StringComparison.Ordinal));

        // A clip of 10-15 s should hear the opening phrase whole before the melody starts again.
        Assert.All(Tunes.Traditional, t => Assert.True(NoteFormat.Parse(t.Melody).Sum(n => n.Beats) * 60 / t.Tempo >= 8, t.Title));
    }
}
