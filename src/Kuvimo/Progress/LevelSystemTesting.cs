using Kuvimo.Engine.Core;

namespace Kuvimo.Progress;

/// <summary>Feeds a fresh level system to the window and its animation (the level bar test).</summary>
public class LevelSystemTesting : Component
{
    public LevelWindow levelWindow = null!;
    public LevelSystemAnimation levelSystemAnimation = null!;

    protected override void Awake()
    {
        var system = new LevelSystem();
        levelWindow.SetLevelSystem(system);
        levelSystemAnimation.SetLevelSystem(system);
        levelWindow.SetLevelSystemAnimation(levelSystemAnimation);
    }
}
