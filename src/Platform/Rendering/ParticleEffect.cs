/*
 * Play starts emission and OnFrame drives the rest: it turns elapsed time into whole particles
 * through Emit, then ages and moves the live ones and drops those whose life is over. Stop ends
 * emission only, so particles already out fly on until they expire or Clear removes them.
 * Positions are in world space, so moving the object does not drag along what it has emitted.
 */
using System.Numerics;

namespace Portcullis.Platform;

/// <summary>
/// A simple emitter, simulated here so the headless game and the window see the same particles; the
/// backend only draws <see cref="Particles"/>. Its random source is its own, seeded from the game's.
/// </summary>
public sealed class ParticleEffect : Component
{
    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
    }

    public float rate = 20f;            // particles per second
    public float lifetime = 1.2f;
    public float speed = 1.5f;
    public float spread = 30f;          // degrees around the direction
    public float direction = 90f;       // degrees, 90 = up
    public float size = 0.15f;
    public float endSize = 0.05f;
    public float gravity;
    public Color startColor = new(1f, 0.8f, 0.4f, 1f);
    public Color endColor = new(1f, 0.3f, 0.1f, 0f);
    public Vector2 area = Vector2.Zero;  // emission box around the object
    public bool playOnStart;
    public bool loop = true;
    public float duration = 1f;          // seconds of emission when not looping
    public int burst;                    // particles emitted at once on Play
    public Sprite? sprite;
    public int sortingOrder = 50;

    readonly List<Particle> particles = new();
    System.Random? random;
    float emitAccumulator, playTime;

    public bool IsPlaying { get; private set; }
    public bool IsEmitting => IsPlaying;
    public IReadOnlyList<Particle> Particles => particles;

    protected override void OnSceneStart()
    {
        if (playOnStart) Play();
    }

    public void Play()
    {
        // The game's source is drawn from once, on first use; later emission leaves its sequence
        // alone.
        random ??= new System.Random(Game.Random.Next(0, int.MaxValue));
        IsPlaying = true;
        playTime = 0;
        for (int i = 0; i < burst; i++) Emit();
    }

    public void Stop() => IsPlaying = false;

    public void Clear() => particles.Clear();

    protected override void OnFrame()
    {
        float dt = Time.deltaTime;
        if (IsPlaying)
        {
            playTime += dt;
            if (!loop && playTime >= duration) IsPlaying = false;
            // The fraction carries over between frames: rate 20 at dt 0.016 adds 0.32, so the
            // fourth frame reaches 1.28, emits one particle and keeps 0.28.
            emitAccumulator += rate * dt;
            while (emitAccumulator >= 1f) { Emit(); emitAccumulator -= 1f; }
        }
        // Walks backwards so RemoveAt cannot shift an unvisited particle. Each entry is a struct
        // copy, so changes count only once written back.
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { particles.RemoveAt(i); continue; }
            p.Velocity.Y -= gravity * dt;
            p.Position += p.Velocity * dt;
            particles[i] = p;
        }
    }

    void Emit()
    {
        random ??= new System.Random(Game.Random.Next(0, int.MaxValue));
        var origin = transform.Position;
        // spread is the full angle: direction 90 with spread 30 gives 75 to 105 degrees.
        float a = (direction + ((float)random.NextDouble() - 0.5f) * spread) * MathF.PI / 180f;
        var offset = new Vector2(((float)random.NextDouble() - 0.5f) * area.X, ((float)random.NextDouble() - 0.5f) * area.Y);
        // Speed varies by 30 percent either way: 1.5 gives 1.05 to 1.95.
        float v = speed * (0.7f + 0.6f * (float)random.NextDouble());
        particles.Add(new Particle
        {
            Position = new Vector2(origin.X, origin.Y) + offset,
            Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * v,
            Life = lifetime * (0.8f + 0.4f * (float)random.NextDouble()),
            Size = size,
        });
    }

    /// <summary>
    /// A life of zero or less counts as fully aged, which avoids dividing by zero.
    /// </summary>
    public Color ColorAt(in Particle p) => Color.Lerp(startColor, endColor, p.Life <= 0 ? 1 : p.Age / p.Life);
    public float SizeAt(in Particle p) => size + (endSize - size) * (p.Life <= 0 ? 1 : p.Age / p.Life);
}
