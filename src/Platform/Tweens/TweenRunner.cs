namespace Portcullis.Platform;

/// <summary>Runs the game's tweens. (Filled in by the tween work.)</summary>
public sealed partial class TweenRunner
{
    readonly Game game;

    internal TweenRunner(Game game) => this.game = game;

    internal Game Game => game;

    internal void Advance(float dt) { }

    /// <summary>Stops every tween of the object (it was destroyed).</summary>
    internal void KillAll(GameObject target) { }

    /// <summary>A scene load ends the tweens of the scene's objects.</summary>
    internal void EndScene() { }
}
