using Kuvimo.Engine.Core;
using Kuvimo.Engine.UI;
using Kuvimo.Progress;
using Kuvimo.Tests.Menus;

namespace Kuvimo.Tests.Progress;

public sealed class LevelBarTests : IDisposable
{
    private readonly MenuTestGame t = new();
    private LevelWindow window = null!;
    private LevelSystemAnimation animation = null!;

    public LevelBarTests()
    {
        t.Host.Screens.Register("bar", canvas =>
        {
            var w = new GameObject("LevelWindow", canvas);
            window = w.AddComponent<LevelWindow>();
            window.levelText = new GameObject("LevelText", w).AddComponent<Label>();
            window.expBarImage = new GameObject("Bar", w).AddComponent<Image>();
            for (var i = 1; i <= 3; i++)
            {
                var o = new GameObject("Btn" + i, w);
                o.transform.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(100, 100), new System.Numerics.Vector2(i * 150, 0));
                o.AddComponent<Image>();
                o.AddComponent<Button>();
            }

            animation = w.AddComponent<LevelSystemAnimation>();
            var testing = w.AddComponent<LevelSystemTesting>();
            testing.levelWindow = window;
            testing.levelSystemAnimation = animation;
        });
        t.Host.Start("bar");
        t.Driver.Frame();
    }

    public void Dispose() => t.Dispose();

    [Fact]
    public void Adding_500_from_level_0_passes_four_levels_and_the_window_catches_up_point_by_point()
    {
        t.Click("Btn3");
        Assert.Equal(4, window.levelSystem!.level);
        Assert.Equal(10, window.levelSystem.experience);
        Assert.Equal("Level 1", window.levelText.text);

        t.Driver.Frames(100);
        Assert.Equal("Level 2", window.levelText.text);
        t.Driver.Frames(600);
        Assert.Equal("Level 5", window.levelText.text);
        Assert.Equal(10, animation.GetExperience());
        Assert.False(animation.IsAnimating);
        Assert.Equal(10f / 150f, window.expBarImage.fillAmount, 4);
    }

    [Fact]
    public void Five_points_fill_the_bar_to_five_hundredths_after_five_frames()
    {
        t.Click("Btn1");
        t.Driver.Frames(4);
        Assert.Equal(0.05f, window.expBarImage.fillAmount, 4);
        t.Driver.Frames(10);
        Assert.Equal(0.05f, window.expBarImage.fillAmount, 4);
    }

    [Fact]
    public void At_the_last_level_additions_are_ignored_and_the_display_never_passes_it()
    {
        var system = new LevelSystem();
        var raised = 0;
        system.AddExperience(5000);
        Assert.Equal(6, system.level);
        Assert.Equal(5000 - 840, system.experience);
        system.OnExperienceChanged += () => raised++;
        system.AddExperience(50);
        Assert.Equal(5000 - 840, system.experience);
        Assert.Equal(0, raised);
        Assert.Equal(1f, system.GetExperienceNormalized());

        window.levelSystem!.AddExperience(5000);
        t.Driver.Frames(6000);
        Assert.Equal("Level 7", window.levelText.text);
        Assert.Equal(1f, window.expBarImage.fillAmount);
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(6, 300)]
    [InlineData(7, 999999)]
    [InlineData(-1, 999999)]
    public void Requirement_table(int level, int points) => Assert.Equal(points, LevelSystem.GetExperienceToNextLevel(level));
}
