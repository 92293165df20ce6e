using Kuvimo.Engine.Input;
using Kuvimo.Engine.Storage;
using Kuvimo.Progress;
using Kuvimo.Screens;
using Kuvimo.Tests.Play;

namespace Kuvimo.Tests.Modes;

public sealed class StoryLevelPickerTests : IDisposable
{
    private readonly StoryGame story = new(seed: s =>
    {
        s.SetInt("V4_CurrentLevel", 3);
        s.SetInt("V4_Level_1_Star", 2);
    });

    public void Dispose() => story.Dispose();

    [Fact]
    public void Only_unlocked_levels_can_be_picked_and_a_pick_opens_that_level()
    {
        story.Game.Host.Screens.Load(LevelPickerStandIn.ScreenName);
        story.Driver.Frame();
        Assert.True(story.Driver.IsInteractable("Level3"));
        Assert.False(story.Driver.IsInteractable("Level4"));
        Assert.Equal("Main Level 3", story.Text("PlayFurthestButton"));

        story.Click("Level4");
        story.Driver.Frame();
        Assert.Equal(LevelPickerStandIn.ScreenName, story.Driver.ActiveScreen);

        story.Click("Level2");
        story.Driver.Frame();
        Assert.Equal(ScreenNames.StoryMode, story.Driver.ActiveScreen);
        Assert.Equal(2, StaticVariables.instance!.LevelSelected);
        Assert.True(story.Driver.RunUntil(() => story.Manager.IsStarted, 5));
        Assert.Equal("Level 2", story.Text("LevelLabel"));
    }

    [Fact]
    public void Enter_plays_the_furthest_level_and_escape_goes_back()
    {
        story.Game.Host.Screens.Load(LevelPickerStandIn.ScreenName);
        story.Driver.Frame();
        story.Driver.Press(Key.Enter);
        story.Driver.Frame();
        Assert.Equal(3, StaticVariables.instance!.LevelSelected);
        Assert.Equal(ScreenNames.StoryMode, story.Driver.ActiveScreen);

        story.Game.Host.Screens.Load(LevelPickerStandIn.ScreenName);
        story.Driver.Frame();
        story.Driver.Press(Key.Escape);
        story.Driver.Frame();
        Assert.Equal(ScreenNames.MainMenu, story.Driver.ActiveScreen);
    }
}
