using Kuvimo.Engine.Core;

namespace Kuvimo.Play;

/// <summary>The row of life indicators.</summary>
public class _HealthManager : Component
{
    public int currentHealth;

    /// <summary>One indicator per life, in display order (set in the screen).</summary>
    public GameObject[] healthIndicators = [];

    /// <summary>Sets the lives and shows indicators 0 to health − 1; the others stay as they are.</summary>
    public void Initialize(int health)
    {
        currentHealth = health;
        for (var i = 0; i < health && i < healthIndicators.Length; i++)
        {
            healthIndicators[i]?.SetActive(true);
        }
    }

    public int GetCurrentHealth() => currentHealth;

    /// <summary>Takes lives away, never below 0.</summary>
    public void ReduceHealth(int healthToReduce) => ChangeHealth(Math.Max(0, currentHealth - healthToReduce));

    /// <summary>Sets the lives and shows indicator i exactly when health ≥ i + 1.</summary>
    public void ChangeHealth(int health)
    {
        currentHealth = health;
        for (var i = 0; i < healthIndicators.Length; i++)
        {
            healthIndicators[i]?.SetActive(health >= i + 1);
        }
    }
}
