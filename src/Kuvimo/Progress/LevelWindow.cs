using Kuvimo.Engine.Core;
using Kuvimo.Engine.UI;

namespace Kuvimo.Progress;

/// <summary>Shows the level and the bar of a <see cref="LevelSystemAnimation"/>; its test buttons
/// "Btn1" to "Btn3" add 5, 50 and 500 points.</summary>
public class LevelWindow : Component
{
    public Label levelText = null!;
    public Image expBarImage = null!;
    public LevelSystem? levelSystem;
    public LevelSystemAnimation? levelSystemAnimation;

    protected override void Awake()
    {
        Wire("Btn1", 5);
        Wire("Btn2", 50);
        Wire("Btn3", 500);
    }

    public void SetLevelNumber(int levelNumber) => levelText.text = "Level " + (levelNumber + 1);

    public void SetExperienceBarSize(float experienceNormalized) => expBarImage.fillAmount = experienceNormalized;

    public void SetLevelSystem(LevelSystem system) => levelSystem = system;

    public void SetLevelSystemAnimation(LevelSystemAnimation animation)
    {
        ArgumentNullException.ThrowIfNull(animation);
        levelSystemAnimation = animation;
        SetLevelNumber(animation.GetLevelNumber());
        SetExperienceBarSize(animation.GetExperienceNormalized());
        animation.OnLevelChanged += () => SetLevelNumber(animation.GetLevelNumber());
        animation.OnExperienceChanged += () => SetExperienceBarSize(animation.GetExperienceNormalized());
    }

    private void Wire(string child, int amount)
    {
        var button = gameObject.FindDescendant(child)?.GetComponent<Button>();
        button?.onClick.AddListener(() => levelSystem?.AddExperience(amount));
    }
}
