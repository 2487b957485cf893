using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>The map is a screen to continue in: leaving the game on it reopens it.</summary>
[SaveKey(Llaves.escenaActual, SaveKeyUse.Write)]
public sealed class controlMapa : Component
{
    protected override void OnSceneStart() => Store.Save(Llaves.escenaActual, Scenes.Current);
}
