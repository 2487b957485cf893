using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// Stand-in for the engine's tweens until they land: the same call shape (move-to over a time, the default
/// easeOutExpo), run as a timed sequence of the calling component. A new move of the same object replaces
/// the running one.
/// </summary>
internal static class TweenAdapter
{
    public static void MoveTo(Component quien, GameObject objeto, Vector3 destino, float time = 1f)
    {
        var nombre = "MoveTo:" + objeto.transform.Path;
        quien.StopSequence(nombre);
        quien.StartSequence(Mover(objeto, destino, time), nombre);
    }

    static IEnumerator<Wait> Mover(GameObject objeto, Vector3 destino, float time)
    {
        var desde = objeto.transform.Position;
        var reloj = objeto.Game.Clock;
        var inicio = reloj.Now;
        while (true)
        {
            var t = time <= 0 ? 1f : (float)Math.Min(1.0, (reloj.Now - inicio) / time);
            var e = t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            objeto.transform.Position = Vector3.Lerp(desde, destino, e);
            if (t >= 1f) yield break;
            yield return Wait.Frame;
        }
    }
}
