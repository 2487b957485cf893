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
        juego.Focus.OwnKeys.Clear();
        foreach (var (accion, tecla) in TeclasPropias(juego.Store)) juego.Focus.OwnKeys[accion] = tecla;
    }

    /// <summary>The player's own letters, each shipped letter to the chosen one; what is not a letter pair is left out.</summary>
    public static Dictionary<string, string> TeclasPropias(IProgressStore store)
    {
        var propias = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var par in store.Load(Llaves.teclasPropias, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (par.Split('=') is [{ Length: 1 } a, { Length: 1 } b] && char.IsLetter(a[0]) && char.IsLetter(b[0]))
                propias[a.ToUpperInvariant()] = b.ToUpperInvariant();
        return propias;
    }

    public static void GuardarTeclas(IProgressStore store, Dictionary<string, string> propias) =>
        store.Save(Llaves.teclasPropias, string.Join(",", propias.Where(p => p.Key != p.Value).OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));

    /// <summary>The saved text size, or 100 when what is saved is none of the sizes offered.</summary>
    public static int Tamano(IProgressStore store)
    {
        int t = (int)MathF.Round(store.Load(Llaves.tamanoTexto, 100f));
        return Array.IndexOf(Tamanos, t) >= 0 ? t : 100;
    }

    public static bool MensajesHastaToque(IProgressStore store) => store.Load(Llaves.mensajesHastaToque, false);
}
