using Kuvimo.Engine.Core;
using Kuvimo.Helpers;

namespace Kuvimo.Progress;

/// <summary>A displayed copy of a <see cref="LevelSystem"/> that counts up towards it one point a frame.</summary>
public class LevelSystemAnimation : Component
{
    public LevelSystem? levelSystem;
    public bool IsAnimating;
    public int level;
    public int experience;

    public event Action? OnExperienceChanged;

    public event Action? OnLevelChanged;

    public void SetLevelSystem(LevelSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (levelSystem != null)
        {
            levelSystem.OnExperienceChanged -= StartAnimating;
            levelSystem.OnLevelChanged -= StartAnimating;
        }

        levelSystem = system;
        level = system.level;
        experience = system.experience;
        system.OnExperienceChanged += StartAnimating;
        system.OnLevelChanged += StartAnimating;
    }

    protected override void Update()
    {
        if (IsAnimating)
        {
            UpdateAddExperience();
        }

        DebugHelper.Log(level + " " + experience);
    }

    public void UpdateAddExperience()
    {
        if (levelSystem != null && (level < levelSystem.level || experience < levelSystem.experience))
        {
            AddExperience();
        }
        else
        {
            IsAnimating = false;
        }
    }

    public void AddExperience()
    {
        experience++;

        // The display never goes past the last level, even while it counts up points the system
        // kept beyond it.
        if (!LevelSystem.IsMaxLevel(level) && experience >= LevelSystem.GetExperienceToNextLevel(level))
        {
            level++;
            experience = 0;
            OnLevelChanged?.Invoke();
        }

        OnExperienceChanged?.Invoke();
    }

    public float GetExperienceNormalized() =>
        levelSystem == null || levelSystem.IsMaxLevel() ? 1f : (float)experience / LevelSystem.GetExperienceToNextLevel(level);

    public int GetExperience() => experience;

    public int GetLevelNumber() => level;

    private void StartAnimating() => IsAnimating = true;
}
