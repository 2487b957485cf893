using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The player's access settings, saved in the store and chosen in Settings: hold by toggle, messages that
/// stay until tapped, and the text size. Every screen applies them as it starts, and Settings at once.
/// </summary>
public static class Ajustes
{
    public static readonly int[] Tamanos = [100, 125, 150];

    public static void Aplicar(Platform.Game juego)
    {
        juego.Input.HoldByToggle = juego.Store.Load(Llaves.sostenerAlternando, false);
        juego.Ui.TextScale = Tamano(juego.Store) / 100f;
    }

    /// <summary>The saved text size, or 100 when what is saved is none of the sizes offered.</summary>
    public static int Tamano(IProgressStore store)
    {
        int t = (int)MathF.Round(store.Load(Llaves.tamanoTexto, 100f));
        return Array.IndexOf(Tamanos, t) >= 0 ? t : 100;
    }

    public static bool MensajesHastaToque(IProgressStore store) => store.Load(Llaves.mensajesHastaToque, false);
}
