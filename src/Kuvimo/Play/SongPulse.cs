using System.Numerics;
using Kuvimo.Engine.Audio;
using Kuvimo.Engine.Core;

namespace Kuvimo.Play;

/// <summary>Gently pulses its object while a player sounds, so the player sees that the song plays.</summary>
public class SongPulse : Component
{
    public AudioSource source = null!;

    private float phase;

    protected override void Update()
    {
        if (source != null && source.isPlaying && !source.IsPaused)
        {
            phase += Time.deltaTime * 6f;
            var s = 1f + (0.06f * MathF.Sin(phase));
            transform.localScale = new Vector2(s, s);
        }
        else if (transform.localScale != Vector2.One)
        {
            transform.localScale = Vector2.One;
        }
    }
}
