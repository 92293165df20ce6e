namespace Kuvimo.Desktop.Tests;

public class DataFolderTests
{
    [Theory]
    [InlineData("/data/xdg", "/home/p", "/data/xdg/kuvimo")]
    [InlineData(null, "/home/p", "/home/p/.local/share/kuvimo")]
    [InlineData("", "/home/p", "/home/p/.local/share/kuvimo")]
    [InlineData("relative/xdg", "/home/p", "/home/p/.local/share/kuvimo")]
    public void FollowsTheXdgRulesOnLinux(string? xdg, string home, string expected)
    {
        Assert.Equal(expected, DataFolder.ForLinux(xdg, home));
    }

    [Fact]
    public void AnOverrideWinsAndIsMadeAbsolute()
    {
        var folder = DataFolder.Resolve("some/relative", _ => "/ignored");
        Assert.True(Path.IsPathRooted(folder));
        Assert.EndsWith(Path.Combine("some", "relative"), folder, StringComparison.Ordinal);
    }

    [Fact]
    public void PrepareCreatesTheParts()
    {
        var root = Path.Combine(Path.GetTempPath(), "kuvimo-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            DataFolder.Prepare(root);
            foreach (var part in new[] { "bundles", "tmp", "logs" })
            {
                Assert.True(Directory.Exists(Path.Combine(root, part)), part);
            }
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
