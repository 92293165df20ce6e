using System.Numerics;
using Raylib_cs;

namespace Kuvimo.Engine.Raylib;

/// <summary>A burst of confetti, stars and sparks computed from its age alone (no state per
/// particle), so it can be drawn, replayed or skipped to any moment.</summary>
public static class ParticlePainter
{
    private static readonly Color[] Confetti =
    [
        new(253, 190, 62, 255),
        new(76, 209, 55, 255),
        new(251, 197, 49, 255),
        new(232, 65, 24, 255),
        new(255, 255, 255, 255),
        new(72, 126, 255, 255),
    ];

    /// <summary>Draws a burst at <paramref name="origin"/> (canvas units, y-down).</summary>
    /// <param name="age">Seconds since the burst started.</param>
    /// <param name="lifetime">Seconds a particle lives.</param>
    /// <param name="speed">Initial speed in canvas units per second.</param>
    /// <param name="tint">Colour of every particle; white keeps the confetti colours.</param>
    public static void Burst(Vector2 origin, float age, float lifetime, int count, float speed, float size, int seed, Color tint)
    {
        if (age < 0 || age >= lifetime || count <= 0)
        {
            return;
        }

        var gravity = speed * 1.6f;
        var multicolour = tint.R == 255 && tint.G == 255 && tint.B == 255;
        for (var i = 0; i < count; i++)
        {
            var h = Hash(seed, i);
            var angle = Unit(h) * MathF.PI * 2f;
            var v = speed * (0.45f + (0.55f * Unit(h >> 8)));
            var life = lifetime * (0.6f + (0.4f * Unit(h >> 16)));
            if (age >= life)
            {
                continue;
            }

            var t = age / life;
            var drag = 1f - (0.5f * t);
            var p = origin + new Vector2(MathF.Cos(angle) * v * age * drag, (MathF.Sin(angle) * v * age * drag) + (0.5f * gravity * age * age));
            var fade = t < 0.7f ? 1f : 1f - ((t - 0.7f) / 0.3f);
            var baseColour = multicolour ? Confetti[(int)((h >> 24) % (uint)Confetti.Length)] : tint;
            var colour = VectorPainter.WithAlpha(baseColour, fade * (tint.A / 255f));
            var s = size * (0.6f + (0.6f * Unit(h >> 4))) * (1f - (0.35f * t));
            var spin = (age * 540f * (Unit(h >> 12) - 0.5f)) + (Unit(h >> 20) * 360f);
            var box = new Rectangle(p.X - (s / 2), p.Y - (s / 2), s, s);
            VectorPainter.PushRotation(p, spin);
            if (i % 3 == 0)
            {
                VectorPainter.Draw(VectorShape.Star, box, colour);
            }
            else
            {
                VectorPainter.Draw(VectorShape.Rectangle, new Rectangle(box.X, box.Y + (s * 0.25f), s, s * 0.5f), colour);
            }

            VectorPainter.PopRotation();
        }
    }

    private static uint Hash(int seed, int i)
    {
        var x = (uint)((seed * 73856093) ^ (i * 19349663)) + 0x9E3779B9u;
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }

    private static float Unit(uint h) => (h & 0xFF) / 255f;
}
