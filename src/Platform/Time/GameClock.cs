namespace Portcullis.Platform;

/// <summary>
/// Game time. It advances only by the frame time handed to <see cref="Game.Step"/>, never by a wall clock,
/// so a test that steps 1/60 s frames gets the same result every time. Kept in double precision so that
/// "after 3 s" is reached after 180 frames of 1/60 s, not one frame later through rounding.
/// </summary>
public sealed class GameClock
{
    /// <summary>Comparisons against due times allow this much rounding.</summary>
    internal const double Epsilon = 1e-6;

    public const float FixedDeltaTime = 0.02f;

    /// <summary>Seconds since the game started.</summary>
    public double Now { get; private set; }

    /// <summary>Seconds since the game started, in single precision as most components want it.</summary>
    public float time => (float)Now;

    /// <summary>The duration of the current frame.</summary>
    public float deltaTime { get; private set; }

    public float fixedDeltaTime => FixedDeltaTime;

    public long FrameCount { get; private set; }

    /// <summary>Seconds since the current scene was loaded.</summary>
    public double SceneTime => Now - SceneStartedAt;

    internal double SceneStartedAt { get; set; }

    internal void Advance(float dt)
    {
        deltaTime = dt;
        Now += dt;
        FrameCount++;
    }

    /// <summary>The ping-pong of the clock over <paramref name="length"/>: 0 to length and back.</summary>
    public static float PingPong(float t, float length)
    {
        if (length <= 0) return 0;
        var m = t % (2 * length);
        if (m < 0) m += 2 * length;
        return m <= length ? m : 2 * length - m;
    }
}
