using Kuvimo.Engine.Bundles;

namespace Kuvimo.Engine.Tests.Content;

public class VersionHashTests
{
    [Fact]
    public void HashOfTextIsTheFirstHalfOfItsSha256()
    {
        Assert.Equal("c20eb1dadb7e7f8e6ff208a1b8233d2a", VersionHash.Compute("23agustus2021").ToString());
    }

    [Fact]
    public void TextFormRoundTrips()
    {
        var hash = VersionHash.Compute([1, 2, 3]);
        var text = hash.ToString();
        Assert.Equal(32, text.Length);
        Assert.Equal(hash, VersionHash.Parse(text));
        Assert.Equal(hash, VersionHash.Parse(text.ToUpperInvariant()));
        Assert.Equal("0000000000000001000000000000000f", new VersionHash(1, 15).ToString());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("c20eb1dadb7e7f8e6ff208a1b8233d2")]
    [InlineData("c20eb1dadb7e7f8e6ff208a1b8233d2aa")]
    [InlineData(" c20eb1dadb7e7f8e6ff208a1b8233d2")]
    [InlineData("g20eb1dadb7e7f8e6ff208a1b8233d2a")]
    [InlineData("0x0eb1dadb7e7f8e6ff208a1b8233d2a")]
    public void MalformedTextDoesNotParse(string? text)
    {
        Assert.False(VersionHash.TryParse(text, out _));
        Assert.Throws<FormatException>(() => VersionHash.Parse(text!));
    }
}
