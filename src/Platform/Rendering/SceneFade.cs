namespace Portcullis.Platform;

/// <summary>
/// The scene-fade transition: covers the screen with a colour, raising its opacity by <c>speed</c> per
/// second, loads the scene when covered, then uncovers it the same way. A request made while a fade
/// runs is ignored. The overlay belongs to the game, not to a scene, so it survives the load.
/// </summary>
public sealed class SceneFade
{
    enum Phase { Idle, Covering, Uncovering }

    readonly Game game;
    Phase phase;

    internal SceneFade(Game game) => this.game = game;

    public bool IsFading => phase != Phase.Idle;
    public float Alpha { get; private set; }
    public Color Color { get; private set; } = Color.Black;
    public string? Target { get; private set; }
    public float Speed { get; private set; }

    /// <summary>Fade to scene <paramref name="sceneName"/> through <paramref name="color"/> at <paramref name="speed"/> (opacity per second).</summary>
    public bool To(string sceneName, Color color, float speed)
    {
        if (IsFading) return false;
        Target = sceneName;
        Color = color;
        Speed = speed <= 0 ? 1f : speed;
        phase = Phase.Covering;
        Alpha = 0;
        return true;
    }

    public bool To(string sceneName) => To(sceneName, Color.Black, 1f);

    internal void Advance(float dt)
    {
        switch (phase)
        {
            case Phase.Covering:
                Alpha = Math.Min(1f, Alpha + Speed * dt);
                if (Alpha >= 1f)
                {
                    // covered: the load happens between frames, then the new scene is uncovered
                    game.Scenes.LoadScene(Target!);
                    phase = Phase.Uncovering;
                }
                break;
            case Phase.Uncovering:
                Alpha = Math.Max(0f, Alpha - Speed * dt);
                if (Alpha <= 0f) { phase = Phase.Idle; Target = null; }
                break;
        }
    }

    internal void Cancel()
    {
        phase = Phase.Idle;
        Alpha = 0;
        Target = null;
    }
}

/// <summary>The full-screen frost effect; 0 is clear.</summary>
public sealed class FrostEffect
{
    public float Intensity { get; set; }
}
