using Kuvimo.Engine.Logging;
using Kuvimo.Helpers;

namespace Kuvimo.Tests.Helpers;

public class SmallHelperTests
{
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("9 nyawa", "9 nyawa")]
    [InlineData("lagu", "Lagu")]
    [InlineData("Lagu", "Lagu")]
    [InlineData("lAGU", "LAGU")]
    [InlineData("éclair", "Éclair")]
    [InlineData("indah", "Indah")]
    [InlineData(" spasi", " spasi")]
    public void UppercaseFirst(string? text, string expected) => Assert.Equal(expected, text.UppercaseFirst());

    [Theory]
    [InlineData(0, 1)]
    [InlineData(25, 21)]
    [InlineData(7, 7)]
    [InlineData(1, 1)]
    [InlineData(21, 21)]
    [InlineData(int.MinValue, 1)]
    public void LimitToRange(int value, int expected) => Assert.Equal(expected, value.LimitToRange(1, 21));

    [Fact]
    public void LimitToRangeWorksForReals() => Assert.Equal(0.5f, 3f.LimitToRange(0f, 0.5f));

    [Theory]
    [InlineData(null, "pop", StringComparison.OrdinalIgnoreCase, false)]
    [InlineData("Indie Pop", "pop", StringComparison.Ordinal, false)]
    [InlineData("Indie Pop", "pop", StringComparison.OrdinalIgnoreCase, true)]
    [InlineData("Indie Pop", "POP", StringComparison.InvariantCultureIgnoreCase, true)]
    [InlineData("Indie Pop", "Pop", StringComparison.CurrentCulture, true)]
    [InlineData("Indie Pop", "Rock", StringComparison.OrdinalIgnoreCase, false)]
    [InlineData("", "", StringComparison.Ordinal, true)]
    public void ContainsUnderAComparison(string? source, string value, StringComparison comparison, bool expected) =>
        Assert.Equal(expected, StaticHelpers.Contains(source, value, comparison));

    [Fact]
    public void MultiKeyDictionaryCreatesInnerOnIndexOnly()
    {
        var map = new MultiKeyDictionary<string, int, string>();

        Assert.False(map.ContainsKey("a", 1));
        Assert.Empty(map);

        var inner = map["a"];
        Assert.Empty(inner);
        Assert.Same(inner, map["a"]);
        Assert.True(map.ContainsKey("a"));

        map["a"][1] = "satu";
        Assert.True(map.ContainsKey("a", 1));
        Assert.False(map.ContainsKey("a", 2));
        Assert.Single(map);
    }

    [Fact]
    public void DebugHelperIsGated()
    {
        var lines = new List<string>();
        void Sink(LogEntry e)
        {
            if (e.Level == LogLevel.Info && e.Message.StartsWith("gate-", StringComparison.Ordinal))
            {
                lines.Add(e.Message);
            }
        }

        Log.AddSink(Sink);
        try
        {
            Assert.True(DebugHelper.ShowLog);
            Assert.False(DebugHelper.ForceShowAll);

            DebugHelper.Log("gate-default");
            DebugHelper.Log("gate-forced", true);
            DebugHelper.ForceShowAll = true;
            DebugHelper.Log("gate-all");
            DebugHelper.Log((object)"gate-object");
            DebugHelper.ShowLog = false;
            DebugHelper.Log("gate-off", true);
            DebugHelper.Log((object)"gate-off-object", true);
        }
        finally
        {
            DebugHelper.ShowLog = true;
            DebugHelper.ForceShowAll = false;
            Log.RemoveSink(Sink);
        }

        Assert.Equal(["gate-forced", "gate-all", "gate-object"], lines);
    }
}
