using Kuvimo.Engine.Core;
using Kuvimo.Engine.Hosting;
using Kuvimo.Engine.Logging;
using Kuvimo.Engine.UI;
using Kuvimo.Play;
using Kuvimo.Progress;
using Kuvimo.Screens;

namespace Kuvimo.Tests.Flows;

/// <summary>Layout faults a player sees at once: pieces of one control lying on each other.</summary>
public sealed class ScreenLayoutTests
{
    [Theory]
    [InlineData(ScreenNames.StoryMode, "AnswerArea")]
    [InlineData(ScreenNames.EndlessMode, "AnswerColumn")]
    [InlineData(ScreenNames.Multiplayer, "Player1Answers")]
    [InlineData(ScreenNames.Multiplayer, "Player2Answers")]
    public void An_answer_title_keeps_clear_of_its_key_badge_and_its_mark(string screen, string column)
    {
        Log.WriteToConsole = false;
        StaticVariables.ResetForTests();
        MasterGameManager.ResetForTests();
        using var game = new HeadlessGame();
        GameScreens.Register(game.Host);
        // The layout as built (a play screen without songs may leave at its first frame).
        game.Host.Start(screen);

        var answers = game.Driver.FindAny(column)!.Children;
        Assert.Equal(4, answers.Count(a => a.GetComponent<Button>() != null));
        foreach (var answer in answers.Where(a => a.GetComponent<Button>() != null))
        {
            var text = Bounds(answer.FindChild("Text")!);
            foreach (var part in answer.Children.Where(c => c.name is "Key" or "KeyBadge" or "Mark"))
            {
                // A ring drawn around a badge grows it by its distance.
                var grow = part.GetComponent<Outline>()?.effectDistance ?? 0f;
                var other = Bounds(part, grow);
                Assert.False(Overlap(text, other), $"{answer.Path}: the title box {text} lies on {part.name} {other}");
            }
        }

        StaticVariables.ResetForTests();
        MasterGameManager.ResetForTests();
    }

    private static (float x0, float x1, float y0, float y1) Bounds(GameObject o, float grow = 0f)
    {
        var c = o.transform.WorldCenter;
        var w = (o.transform.width / 2f) + grow;
        var h = (o.transform.height / 2f) + grow;
        return (c.X - w, c.X + w, c.Y - h, c.Y + h);
    }

    private static bool Overlap((float x0, float x1, float y0, float y1) a, (float x0, float x1, float y0, float y1) b) =>
        a.x0 < b.x1 && b.x0 < a.x1 && a.y0 < b.y1 && b.y0 < a.y1;
}
