using Kuvimo.Catalogue;
using Kuvimo.Engine.Storage;
using Kuvimo.Menus;
using Kuvimo.Play;
using Kuvimo.Progress;
using Kuvimo.Screens;

namespace Kuvimo.Tests.Menus;

public sealed class LevelSelectTests : IDisposable
{
    private readonly MenuTestGame t = new();

    public void Dispose() => t.Dispose();

    private static void Store(int level, params int[] stars)
    {
        Prefs.SetInt(KeyMaster.CurrentLevelKey, level);
        if (StaticVariables.instance != null)
        {
            StaticVariables.instance.currentCompletedLevel = level;
        }

        for (var i = 0; i < stars.Length; i++)
        {
            Prefs.SetInt(PlayerPrefsUtility.StarKey(i + 1), stars[i]);
        }
    }

    private string Done(int season) => t.Text($"Season{season}/CompleteLevel");

    private int RatingStars(int season) => Enumerable.Range(0, 5).Count(i => t.Visible($"Season{season}/Star{i}"));

    private LevelSelectItem Cell(int index) => t.Get<LevelSelectItem>($"Level_{index}");

    [Theory]
    [InlineData(1, new[] { 0, 0, 0, 0, 0 })]
    [InlineData(21, new[] { 20, 0, 0, 0, 0 })]
    [InlineData(40, new[] { 20, 19, 0, 0, 0 })]
    [InlineData(41, new[] { 20, 20, 0, 0, 0 })]
    [InlineData(100, new[] { 20, 20, 20, 20, 19 })]
    [InlineData(101, new[] { 20, 20, 20, 20, 20 })]
    public void Seasons_count_the_levels_done_from_the_stored_level(int level, int[] done)
    {
        Store(level);
        t.StartMenu();
        for (var s = 1; s <= 5; s++)
        {
            Assert.Equal($"Selesai {done[s - 1]} dari 20 Level", Done(s));
        }
    }

    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 3, 2, 3, 1 }, 1)]
    [InlineData(new[] { 3, 3, 3, 3 }, 1)]
    [InlineData(new[] { 3, 3, 3, 3, 1 }, 2)]
    [InlineData(new[] { 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3 }, 5)]
    [InlineData(new[] { 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4 }, 0)]
    public void The_rating_shows_a_star_per_twelve_earned(int[] stars, int rating)
    {
        Store(21, stars);
        t.StartMenu();
        Assert.Equal(rating, RatingStars(1));
        Assert.Equal(0, RatingStars(2));
    }

    [Fact]
    public void A_fresh_store_unlocks_only_level_1_without_stars()
    {
        t.StartMenu();
        Assert.Equal("Selesai 0 dari 20 Level", Done(1));
        Assert.Equal(0, RatingStars(1));
        t.Click("Season1");
        Assert.False(Cell(1).IsLocked);
        Assert.False(t.Obj("Level_1/Face/Stars/Star1")!.activeSelf);
        Assert.All(Enumerable.Range(2, 19), i => Assert.True(Cell(i).IsLocked));
        Assert.Equal("1", t.Text("Level_1/Face/Number"));
        Assert.Equal("LEVEL 1", t.Text("Level_1/Face/Caption"));
    }

    [Fact]
    public void The_grid_shows_locks_and_best_stars_of_the_season()
    {
        Store(5, 3, 2, 3, 1);
        t.StartMenu();
        t.Click("Season1");
        t.Driver.Advance(0.6);
        Assert.Equal("Season 1", t.Text("CurrentSeasonText"));
        int[] expected = [3, 2, 3, 1, 0];
        for (var i = 1; i <= 5; i++)
        {
            Assert.False(Cell(i).IsLocked);
            Assert.Equal(expected[i - 1], Enumerable.Range(1, 3).Count(s => t.Visible($"Level_{i}/Face/Stars/Star{s}")));
        }

        Assert.True(Cell(6).IsLocked);
        Assert.True(t.Visible("Level_6/Locked"));
        Assert.False(t.Visible("Level_6/Face/Stars"));

        t.Ui.LevelSelectShow(0);
        t.Driver.Advance(0.6);
        Store(21);
        t.ReloadMenu();
        t.Click("Season2");
        t.Driver.Advance(0.6);
        Assert.Equal("21", t.Text("Level_1/Face/Number"));
        Assert.Equal("LEVEL 21", t.Text("Level_1/Face/Caption"));
        Assert.False(Cell(1).IsLocked);
        Assert.True(Cell(2).IsLocked);
        Assert.Equal("40", t.Text("Level_20/Locked/Number"));
    }

    [Fact]
    public void A_season_pressed_twice_opens_then_closes_without_loading_again()
    {
        t.StartMenu();
        var ui = t.Ui;
        var grid = t.Get<LevelSelectManager>("LevelSelectPanel");
        t.Click("Season3");
        t.Driver.Advance(0.6);
        Assert.True(ui.IsLevelSelectShow);
        Assert.Equal(1, grid.LoadCount);
        Assert.Equal(System.Numerics.Vector2.Zero, ui.headerLevel.anchoredPosition);
        Assert.Equal(0f, t.Get<Kuvimo.Engine.UI.Label>("Season1/Title").alpha, 3);

        // The faded menu takes no presses while the grid is open: the season is reached through the grid's header only.
        ui.LevelSelectShow(4);
        t.Driver.Advance(0.6);
        Assert.False(ui.IsLevelSelectShow);
        Assert.Equal(1, grid.LoadCount);
        Assert.Equal(3, grid.Season);
        Assert.Equal("Season 3", t.Text("CurrentSeasonText"));
        Assert.Equal(new System.Numerics.Vector2(0f, 650.9f), ui.headerLevel.anchoredPosition);
        Assert.Equal(1f, t.Get<Kuvimo.Engine.UI.Label>("Season1/Title").alpha, 3);

        t.Click("Season3");
        t.Driver.Advance(0.6);
        t.Click("BackButton");
        t.Driver.Advance(0.6);
        Assert.False(ui.IsLevelSelectShow);
        Assert.Equal(2, grid.LoadCount);
    }

    [Fact]
    public void An_unlocked_cell_starts_its_level_and_a_locked_one_only_says_why()
    {
        Store(3);
        t.StartMenu();
        t.Click("Season1");
        t.Driver.Advance(0.6);
        var cell = t.Obj("Level_4")!.transform;
        var home = cell.anchoredPosition;
        var hit = t.ClickHit("Level_4");
        Assert.True(hit!.EndsWith("Level_4/Locked", StringComparison.Ordinal), hit);
        t.Driver.Frame();
        Assert.Equal(ScreenNames.MainMenu, t.Driver.ActiveScreen);
        Assert.Equal(LevelSelectItem.LockedMessage, Kuvimo.Engine.UI.Toast.Current);
        t.Driver.Advance(0.05);
        Assert.NotEqual(home.X, cell.anchoredPosition.X);
        t.ClickHit("Level_4");
        t.Driver.Advance(0.6);
        Assert.Equal(home, cell.anchoredPosition);

        t.Click("Level_3");
        t.Driver.Frame();
        Assert.Equal(ScreenNames.StoryMode, t.Driver.ActiveScreen);
        Assert.Equal(3, StaticVariables.instance!.LevelSelected);
        Assert.Equal(GameMode.Story, MasterGameManager.instance!.currentGameMode);
    }

    [Fact]
    public void The_grid_is_played_by_keyboard()
    {
        Store(6);
        t.StartMenu();
        var keys = t.Get<MenuKeyboard>("MenuKeyboard");
        t.Driver.Press(Kuvimo.Engine.Input.Key.Down);
        Assert.Equal("Season1", keys.Focused!.name);
        t.Driver.Press(Kuvimo.Engine.Input.Key.Enter);
        t.Driver.Advance(0.6);
        Assert.True(t.Ui.IsLevelSelectShow);
        Assert.Equal("Level_6", keys.Focused!.gameObject.parent!.name);

        t.Driver.Press(Kuvimo.Engine.Input.Key.Right);
        Assert.Equal("Level_7", keys.Focused!.gameObject.parent!.name);
        t.Driver.Press(Kuvimo.Engine.Input.Key.Enter);
        t.Driver.Frame();
        Assert.Equal(ScreenNames.MainMenu, t.Driver.ActiveScreen);
        Assert.Equal(LevelSelectItem.LockedMessage, Kuvimo.Engine.UI.Toast.Current);

        t.Driver.Press(Kuvimo.Engine.Input.Key.Escape);
        t.Driver.Advance(0.6);
        Assert.False(t.Ui.IsLevelSelectShow);

        t.Driver.Press(Kuvimo.Engine.Input.Key.Down);
        t.Driver.Press(Kuvimo.Engine.Input.Key.Enter);
        t.Driver.Advance(0.6);
        t.Driver.Press(Kuvimo.Engine.Input.Key.Up);
        Assert.Equal("Level_2", keys.Focused!.gameObject.parent!.name);
        t.Driver.Press(Kuvimo.Engine.Input.Key.Enter);
        t.Driver.Frame();
        Assert.Equal(ScreenNames.StoryMode, t.Driver.ActiveScreen);
        Assert.Equal(2, StaticVariables.instance!.LevelSelected);
    }

    [Fact]
    public void In_a_grid_opened_by_mouse_Enter_first_rings_the_level_to_play_then_plays_it()
    {
        Store(6);
        t.StartMenu();
        var keys = t.Get<MenuKeyboard>("MenuKeyboard");
        t.Click("Season1");
        t.Driver.Advance(0.6);
        Assert.True(t.Ui.IsLevelSelectShow);
        Assert.Null(keys.Focused);

        t.Driver.Press(Kuvimo.Engine.Input.Key.Enter);
        Assert.Equal("Level_6", keys.Focused!.gameObject.parent!.name);
        Assert.Equal(ScreenNames.MainMenu, t.Driver.ActiveScreen);
        t.Driver.Press(Kuvimo.Engine.Input.Key.Enter);
        t.Driver.Frame();
        Assert.Equal(ScreenNames.StoryMode, t.Driver.ActiveScreen);
        Assert.Equal(6, StaticVariables.instance!.LevelSelected);
    }

    [Fact]
    public void Go_to_top_scrolls_the_grid_back_up()
    {
        t.StartMenu();
        t.Click("Season1");
        t.Driver.Advance(0.6);
        var container = t.Ui.levelSelectContainer;
        container.anchoredPosition = new System.Numerics.Vector2(0f, 400f);
        t.Click("GoToTopButton");
        t.Driver.Advance(1.1);
        Assert.Equal(new System.Numerics.Vector2(0f, -11f), container.anchoredPosition);
        _ = GenreEnum.Pop;
    }
}
