using Kuvimo.Helpers;

namespace Kuvimo.Progress;

/// <summary>A level and experience points against a fixed table. Nothing is stored.</summary>
public class LevelSystem
{
    /// <summary>Points needed to leave levels 0 to 6.</summary>
    public static readonly IReadOnlyList<int> experiencePerLevel = [100, 120, 130, 140, 150, 200, 300];

    public int level;
    public int experience;

    public event Action? OnExperienceChanged;

    public event Action? OnLevelChanged;

    public static int GetExperienceToNextLevel(int level)
    {
        if (level >= 0 && level < experiencePerLevel.Count)
        {
            return experiencePerLevel[level];
        }

        DebugHelper.Log("Level invalid " + level);
        return 999999;
    }

    public static bool IsMaxLevel(int level) => level == experiencePerLevel.Count - 1;

    public bool IsMaxLevel() => IsMaxLevel(level);

    public void AddExperience(int amount)
    {
        if (IsMaxLevel())
        {
            return;
        }

        experience += amount;
        while (!IsMaxLevel() && experience >= GetExperienceToNextLevel(level))
        {
            experience -= GetExperienceToNextLevel(level);
            level++;
            OnLevelChanged?.Invoke();
        }

        OnExperienceChanged?.Invoke();
    }

    public float GetExperienceNormalized() => IsMaxLevel() ? 1f : (float)experience / GetExperienceToNextLevel(level);

    public int GetExperience() => experience;

    public int GetLevelNumber() => level;
}
