using Kuvimo.ContentTool.Building;

namespace Kuvimo.ContentTool.Tests;

public class CliTests
{
    [Fact]
    public void InspectChecksABundle()
    {
        var junk = Path.GetTempFileName();
        try
        {
            File.WriteAllText(junk, "not a bundle");
            using var output = new StringWriter();
            var previous = Console.Out;
            Console.SetOut(output);
            try
            {
                Assert.Equal(0, Cli.Build().Parse(["inspect", DemoTests.FindCommittedShippedBundle()]).Invoke());
                Assert.Equal(1, Cli.Build().Parse(["inspect", junk]).Invoke());
            }
            finally
            {
                Console.SetOut(previous);
            }

            Assert.Contains("bundle:  defaultmusic", output.ToString(), StringComparison.Ordinal);
            Assert.Contains("invalid:", output.ToString(), StringComparison.Ordinal);
            Assert.DoesNotContain("!!", output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(junk);
        }

        Assert.NotEmpty(DemoContent.Catalogue());
    }
}
