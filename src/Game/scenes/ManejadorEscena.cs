using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>Fits its own camera to the screen: narrower screens (4:3, 5:4) see more height.</summary>
public sealed class ManejadorEscena : Component
{
    public Camera? camara;
    public float screenRatio;

    protected override void OnSceneStart()
    {
        camara = GetComponent<Camera>();
        ajustar();
        Game.Write($"ManejadorEscena: screen ratio {screenRatio.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
    }

    protected override void OnScreenResized() => ajustar();

    void ajustar()
    {
        screenRatio = Proporcion(Game.ScreenSize);
        if (camara is not null) camara.orthographicSize = TamanoCamara(screenRatio);
    }

    internal static float Proporcion(Vector2 pantalla) => pantalla.Y <= 0 ? 16f / 9f : pantalla.X / pantalla.Y;

    /// <summary>The rule shared with the scene configurator: below 3:2 the camera shows more height.</summary>
    internal static float TamanoCamara(float proporcion) => proporcion < 1.5f ? 10.26f : 8.53f;
}
