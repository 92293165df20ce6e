using System.Numerics;
using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Randomness;
using Kuvimo.Helpers;

namespace Kuvimo.Tests.Helpers;

public class ScreenHelperTests
{
    [Theory]
    [InlineData("#49CA34", 0x49, 0xCA, 0x34, 0xFF)]
    [InlineData("#000000", 0, 0, 0, 0xFF)]
    [InlineData("#ffffff", 0xFF, 0xFF, 0xFF, 0xFF)]
    [InlineData("#11223380", 0x11, 0x22, 0x33, 0x80)]
    [InlineData("#F00", 0xFF, 0, 0, 0xFF)]
    [InlineData("not a colour", 0xFF, 0xFF, 0xFF, 0xFF)]
    [InlineData("#12345", 0xFF, 0xFF, 0xFF, 0xFF)]
    [InlineData("", 0xFF, 0xFF, 0xFF, 0xFF)]
    [InlineData(null, 0xFF, 0xFF, 0xFF, 0xFF)]
    public void GetColorFromHex(string? text, int r, int g, int b, int a) =>
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), KuvimoHelper.GetColorFromHex(text));

    [Fact]
    public void RandomizeButtonPosition_moves_each_button_to_a_shuffled_height_over_half_a_second()
    {
        using var game = new HeadlessGame();
        var buttons = new GameObject[4];
        game.Host.Screens.Register("s", canvas =>
        {
            for (var i = 0; i < 4; i++)
            {
                buttons[i] = new GameObject("Button" + i, canvas);
                buttons[i].transform.position = new Vector2(300 + i, 400 + (200 * i));
            }
        });
        game.Host.Start("s");
        game.Driver.Frame();

        const int seed = 9;
        var expected = new[] { 400f, 600f, 800f, 1000f };
        var replay = new Random(seed);
        for (var i = 0; i < 4; i++)
        {
            var j = replay.Next(0, 4);
            (expected[i], expected[j]) = (expected[j], expected[i]);
        }

        Rng.Seed(seed);
        KuvimoHelper.RandomizeButtonPosition(buttons);
        // A button that changes place must be between its old and new height halfway.
        var moving = Enumerable.Range(0, 4).First(i => expected[i] != 400f + (200 * i));
        var from = 400f + (200 * moving);

        game.Driver.Advance(0.25);
        var midway = buttons[moving].transform.position.Y;
        Assert.InRange(midway, Math.Min(from, expected[moving]) + 1, Math.Max(from, expected[moving]) - 1);
        game.Driver.Advance(0.3);

        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(expected[i], buttons[i].transform.position.Y, 0.01f);
            Assert.Equal(300 + i, buttons[i].transform.position.X, 0.01f);
        }
    }
}
