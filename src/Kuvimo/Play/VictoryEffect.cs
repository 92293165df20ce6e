using Kuvimo.Engine.Core;
using Kuvimo.Engine.UI;

namespace Kuvimo.Play;

/// <summary>The win particles.</summary>
public class VictoryEffect : Component
{
    public ParticleBurst[] particleSystems = [];

    /// <summary>Starts every effect, in array order.</summary>
    public void Play()
    {
        foreach (var p in particleSystems)
        {
            p?.Play();
        }
    }
}
