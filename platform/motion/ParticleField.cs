using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Motion;

/// <summary>
/// The sparkles and confetti flying in one scene. They come from a repeatable pseudo-random sequence, so the
/// headless backend sees the same particles every run; each one marks where it was and where it is drawn as dirty.
/// </summary>
internal sealed class ParticleField(Scene scene, uint seed)
{
    private Particle[] _particles = [];
    private int _count;
    private uint _random = seed;

    /// <summary>The particles in flight (some may not be released yet: <see cref="Particle.Released"/>).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>How many particles are in flight.</summary>
    public int Count => _count;

    /// <summary>Lets <paramref name="effect"/>'s particles fly from <paramref name="area"/>, after <paramref name="delay"/> seconds.</summary>
    public void Emit(ParticleEffect effect, CanvasRect area, float delay)
    {
        if (_count + effect.Count > _particles.Length)
        {
            Array.Resize(ref _particles, Math.Max(_particles.Length * 2, _count + effect.Count));
        }
        float cx = area.X + (area.Width / 2), cy = area.Y + (area.Height / 2);
        for (int i = 0; i < effect.Count; i++)
        {
            var p = new Particle
            {
                Size = Lerp(effect.SizeMin, effect.SizeMax, Next()),
                Life = effect.Life * Lerp(0.8f, 1.2f, Next()),
                Spin = Lerp(-effect.Spin, effect.Spin, Next()),
                Angle = Next() * 360f,
                Colour = effect.Colours[i % effect.Colours.Length],
                Shape = effect.Shape,
                Drag = effect.Drag,
                Gravity = effect.Gravity,
            };
            float speed = Lerp(effect.SpeedMin, effect.SpeedMax, Next());
            if (effect.Spread == ParticleSpread.Burst)
            {
                float a = (i + (Next() * 0.6f)) * (MathF.Tau / effect.Count);
                float r = MathF.Min(area.Width, area.Height) * 0.3f;
                p.X = cx + (MathF.Cos(a) * r);
                p.Y = cy + (MathF.Sin(a) * r);
                p.VX = MathF.Cos(a) * speed;
                p.VY = MathF.Sin(a) * speed;
                p.Age = -delay - (effect.Emit * i / effect.Count);
            }
            else
            {
                p.X = area.X + (Next() * area.Width);
                p.Y = area.Y - p.Size;
                p.VY = speed;
                p.Sway = effect.Sway * Lerp(0.4f, 1f, Next());
                p.SwayPhase = Next() * MathF.Tau;
                p.Age = -delay - (Next() * effect.Emit);
            }
            _particles[_count++] = p;
        }
    }

    /// <summary>Moves every particle on by <paramref name="dt"/>; those that have lived their time or fallen out of the canvas go.</summary>
    public void Step(float dt)
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var before = p.Drawn;
            p.Age += dt;
            if (p.Age >= 0)
            {
                float slow = MathF.Exp(-p.Drag * dt);
                p.VX *= slow;
                p.VY = (p.VY * slow) + (p.Gravity * dt);
                p.X += p.VX * dt;
                p.Y += p.VY * dt;
                p.Angle += p.Spin * dt;
            }
            bool alive = p.Age < p.Life && p.Y - p.Size < Canvas.Height;
            p.Drawn = alive ? p.Bounds : default;
            if (before != p.Drawn)
            {
                scene.Dirty.Add(CanvasRect.Union(before, p.Drawn).Inflate(2));
            }
            if (alive)
            {
                _particles[kept++] = p;
            }
        }
        _count = kept;
    }

    /// <summary>A repeatable pseudo-random number from 0 to 1 (xorshift).</summary>
    private float Next()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) / (float)(1 << 24);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
