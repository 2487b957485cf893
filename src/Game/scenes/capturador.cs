using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// Development aid: the C key (development keys only) notes a screenshot request named <see cref="nombre"/>.png
/// in the game's log. Nothing is written from here: taking pictures is the window's job (its --screenshot
/// option and the play scripts' screenshot command). The name is reduced to a plain file name, so scene
/// data cannot point a file elsewhere.
/// </summary>
public sealed class capturador : Component
{
    public string nombre = "captura";

    protected override void OnFrame()
    {
        if (!Input.GetDevKeyDown("C")) return;
        var archivo = NombreSeguro(nombre) + ".png";
        Game.Write($"capturador: screenshot requested: {archivo}");
    }

    internal static string NombreSeguro(string nombre)
    {
        var limpio = Path.GetFileName(nombre.Replace('\\', '/'));
        foreach (var c in Path.GetInvalidFileNameChars()) limpio = limpio.Replace(c, '_');
        limpio = limpio.Trim('.', ' ');
        return limpio.Length == 0 ? "captura" : limpio;
    }
}
