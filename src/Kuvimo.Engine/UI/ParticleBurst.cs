using System.Numerics;
using Kuvimo.Engine.Core;

namespace Kuvimo.Engine.UI;

/// <summary>A burst of small sprites flying out from the object's centre and fading, on game time.</summary>
public sealed class ParticleBurst : Component
{
    private Particle[] particles = [];
    private int alive;

    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Rotation;
        public float Spin;
    }

    public int count { get; set; } = 24;

    public float speed { get; set; } = 700f;

    public float lifetime { get; set; } = 1.2f;

    public float size { get; set; } = 28f;

    public float gravity { get; set; } = -900f;

    public Color startColor { get; set; } = new(0.99f, 0.75f, 0.24f);

    public Color endColor { get; set; } = new(1f, 1f, 1f, 0f);

    public Sprite? sprite { get; set; }

    /// <summary>Seed of the burst's own generator, so a burst looks the same each time.</summary>
    public int seed { get; set; } = 1234;

    public bool isPlaying => alive > 0;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    protected internal override void OnCloned()
    {
        particles = [];
        alive = 0;
    }

    public void Play()
    {
        if (particles.Length < count)
        {
            particles = new Particle[count];
        }

        var rng = new System.Random(seed);
        for (var i = 0; i < count; i++)
        {
            var angle = (float)(rng.NextDouble() * Math.PI * 2);
            var v = speed * (0.4f + (0.6f * (float)rng.NextDouble()));
            particles[i] = new Particle
            {
                Position = Vector2.Zero,
                Velocity = new Vector2(MathF.Cos(angle) * v, MathF.Sin(angle) * v),
                Age = 0,
                Life = lifetime * (0.6f + (0.4f * (float)rng.NextDouble())),
                Size = size * (0.6f + (0.8f * (float)rng.NextDouble())),
                Rotation = (float)(rng.NextDouble() * 360),
                Spin = (float)((rng.NextDouble() - 0.5) * 720),
            };
        }

        alive = count;
    }

    public void Stop() => alive = 0;

    protected internal override void Update()
    {
        if (alive == 0)
        {
            return;
        }

        var dt = Time.deltaTime;
        var n = 0;
        for (var i = 0; i < alive; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                continue;
            }

            p.Velocity.Y += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            particles[n++] = p;
        }

        alive = n;
    }

    /// <summary>Colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(startColor, endColor, p.Life <= 0 ? 1f : p.Age / p.Life);
}
