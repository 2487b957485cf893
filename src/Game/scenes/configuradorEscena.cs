using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// One per scene: applies the saved sound volume, remembers the room to continue in, marks the scene as
/// visited and fits the camera to the screen's shape.
/// </summary>
[SaveKey(Llaves.vSonido, SaveKeyUse.Read)]
[SaveKey(Llaves.escenaActual, SaveKeyUse.Write)]
[SaveKey(SaveKeyAttribute.OwnScene, SaveKeyUse.Write)]
public sealed class configuradorEscena : Component
{
    public bool pantallaGuardable = true;
    public float screenRatio;

    protected override void OnSceneStart()
    {
        Audio.GlobalVolume = Store.Load(Llaves.vSonido, Llaves.vSonidoDefecto);
        Ajustes.Aplicar(Game);
        var escena = Scenes.Current;
        if (pantallaGuardable) Store.Save(Llaves.escenaActual, escena);
        Store.Save(Llaves.Visitada(escena), true);
        ajustarCamara();
    }

    // a desktop window changes shape at any moment: the room must look as if opened at the new size
    protected override void OnScreenResized() => ajustarCamara();

    void ajustarCamara()
    {
        screenRatio = ManejadorEscena.Proporcion(Game.ScreenSize);
        Camera.orthographicSize = ManejadorEscena.TamanoCamara(screenRatio);
    }
}
