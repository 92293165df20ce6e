using Kuvimo.Engine.Raylib;

namespace Kuvimo.Desktop.Tests;

public class LinkOpenerTests
{
    [Theory]
    [InlineData("https://example.com/kuvimo", "https://example.com/kuvimo")]
    [InlineData("http://127.0.0.1:5080/uc?export=download&id=pop", "http://127.0.0.1:5080/uc?export=download&id=pop")]
    [InlineData("  https://example.com  ", "https://example.com/")]
    [InlineData("HTTPS://Example.com/a", "https://example.com/a")]
    public void OpensHttpAndHttpsLinks(string url, string expected)
    {
        Assert.Equal(expected, LinkOpener.Validate(url));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("mailto:a@example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("example.com")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n--new-window")]
    [InlineData("--help")]
    [InlineData("https://user:pw@example.com/")]
    public void RefusesEverythingElse(string? url)
    {
        Assert.Null(LinkOpener.Validate(url));
        Assert.False(LinkOpener.Open(url));
    }

    [Fact]
    public void HandsTheLinkOverAsOneArgumentWithoutAShell()
    {
        var info = LinkOpener.StartInfo("https://example.com/?a=1&b=$(x);y");
        Assert.False(info.UseShellExecute);
        Assert.Equal("https://example.com/?a=1&b=$(x);y", info.ArgumentList[^1]);
        Assert.DoesNotContain(info.FileName, new[] { "sh", "bash", "cmd.exe", "/bin/sh" });
    }
}
