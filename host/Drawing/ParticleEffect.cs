using System.Numerics;
using Catbox.Host.Core;

namespace Catbox.Host.Drawing;

/// <summary>
/// A small burst emitter: <see cref="Play"/> throws <see cref="Count"/> particles out of the
/// node's origin. They live in the node's space, so they move, turn and scale with it, and
/// are updated on the frame in scaled time. The particles sit in one fixed array, so a
/// playing effect allocates nothing per frame. A hidden node loses its particles.
/// </summary>
public sealed class ParticleEffect : Component, IWorldDrawable
{
    Particle[] particles = [];
    int alive;
    Rng? rng;

    /// <summary>Picture of one particle; the host's soft dot when unset.</summary>
    public Sprite? Sprite { get; set; }

    public int SortOrder { get; set; }

    /// <summary>Particles per burst (the array holds at least this many).</summary>
    public int Count { get; set; } = 12;

    /// <summary>Seconds each particle lives, picked in this range.</summary>
    public float LifetimeMin { get; set; } = 0.4f;
    public float LifetimeMax { get; set; } = 0.8f;

    /// <summary>Launch speed in the node's units per second.</summary>
    public float SpeedMin { get; set; } = 100f;
    public float SpeedMax { get; set; } = 220f;

    /// <summary>Launch direction (degrees, 90 = up) and the spread around it (360 = every way).</summary>
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; } = 360f;

    /// <summary>Diameter in the node's units at birth and at death.</summary>
    public float StartSize { get; set; } = 24f;
    public float EndSize { get; set; } = 4f;

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>Acceleration in the node's units per second squared (y up; negative falls).</summary>
    public Vector2 Gravity { get; set; } = new(0, -400f);

    /// <summary>Spin in degrees per second, picked in this range.</summary>
    public float SpinMin { get; set; } = -180f;
    public float SpinMax { get; set; } = 180f;

    public bool IsPlaying => alive > 0;

    public int AliveCount => alive;

    public Particle GetParticle(int index)
    {
        if ((uint)index >= (uint)alive) throw new ArgumentOutOfRangeException(nameof(index));
        return particles[index];
    }

    /// <summary>Makes room for <paramref name="count"/> particles alive at once, so bursts up to it never grow the array.</summary>
    public void Reserve(int count)
    {
        if (particles.Length < count) Array.Resize(ref particles, count);
    }

    /// <summary>Starts a fresh burst (particles of an earlier one are dropped).</summary>
    public void Play()
    {
        alive = 0;
        Emit(Count);
    }

    /// <summary>Adds particles to the ones alive, as many as the array holds.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        if (particles.Length < alive + count) Array.Resize(ref particles, Math.Max(alive + count, Count));
        var stream = MakeStream();
        for (int i = 0; i < count; i++)
        {
            float angle = (Direction + (stream.Value01() - 0.5f) * Spread) * (MathF.PI / 180f);
            float speed = stream.Range(SpeedMin, SpeedMax);
            particles[alive++] = new Particle
            {
                Position = Vector2.Zero,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Rotation = stream.Range(0f, 360f),
                Spin = stream.Range(SpinMin, SpinMax),
                Age = 0,
                Lifetime = Math.Max(1e-3f, stream.Range(LifetimeMin, LifetimeMax)),
            };
        }
    }

    /// <summary>
    /// Makes the effect's own random stream, seeded from the game's seed as it stands now (else
    /// made at the first burst): its own, so effects never shift the game's draws. A pooled effect
    /// made when a game starts makes it then, so its first burst in play makes nothing.
    /// </summary>
    public Rng MakeStream() => rng ??= new Rng(unchecked(Host.Rng.Seed * 31 + 7));

    public void Stop() => alive = 0;

    protected internal override void OnFrame() => Advance(Host.Time.FrameTime);

    protected override void OnHidden() => alive = 0;

    /// <summary>Moves the particles on by <paramref name="seconds"/> and drops the dead ones.</summary>
    internal void Advance(float seconds)
    {
        if (alive == 0 || seconds <= 0) return;
        var g = Gravity * seconds;
        for (int i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--alive]; // swap with the last; order does not matter
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * seconds;
            p.Rotation += p.Spin * seconds;
            i++;
        }
    }

    public void Draw(IRenderer renderer)
    {
        if (alive == 0) return;
        var sprite = Sprite ?? Host.Drawing.SoftDot;
        float spriteSize = MathF.Max(sprite.Width, sprite.Height);
        if (spriteSize <= 0) return;
        var world = Node.WorldMatrix;
        for (int i = 0; i < alive; i++)
        {
            ref readonly var p = ref particles[i];
            float t = p.Progress;
            float size = StartSize + (EndSize - StartSize) * t;
            if (size <= 0) continue;
            var color = Color.Lerp(StartColor, EndColor, t);
            if (color.A <= 0) continue;
            var m = Matrix3x2.CreateScale(size / spriteSize)
                * Matrix3x2.CreateRotation(p.Rotation * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(p.Position)
                * world;
            renderer.DrawSprite(sprite, m, color);
        }
    }
}
