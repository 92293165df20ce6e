namespace Kuvimo.Desktop.Tests;

public class CommandLineTests
{
    private static (DesktopOptions Options, IReadOnlyList<string> Errors) Parse(params string[] args)
    {
        var result = DesktopCommandLine.Create().Parse(args);
        var errors = result.Errors.Select(e => e.Message).ToList();
        return (errors.Count == 0 ? DesktopCommandLine.Read(result) : new DesktopOptions(), errors);
    }

    [Fact]
    public void DefaultsToA540By960Window()
    {
        var (o, errors) = Parse();
        Assert.Empty(errors);
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        Assert.False(o.Headless);
        Assert.Null(o.Script);
        Assert.Null(o.DataDir);
    }

    [Fact]
    public void ReadsEveryOption()
    {
        var (o, errors) = Parse("--data-dir", "/tmp/d", "--settings", "s.json", "--headless", "--script", "-", "--window", "720x1280", "--fullscreen", "--mute", "--dev");
        Assert.Empty(errors);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("s.json", o.SettingsFile);
        Assert.True(o.Headless);
        Assert.Equal("-", o.Script);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.Fullscreen && o.Mute && o.Dev);
    }

    [Theory]
    [InlineData("720")]
    [InlineData("0x0")]
    [InlineData("-5x100")]
    [InlineData("99999x100")]
    [InlineData("axb")]
    public void RejectsABadWindowSize(string size)
    {
        var (_, errors) = Parse("--window", size);
        Assert.Contains(errors, e => e.Contains("--window", StringComparison.Ordinal));
    }

    [Fact]
    public void RejectsAnUnknownOption()
    {
        var (_, errors) = Parse("--frobnicate");
        Assert.NotEmpty(errors);
    }
}
