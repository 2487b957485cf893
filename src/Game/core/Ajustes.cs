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
        foreach (var (accion, tecla) in TeclasPropias(juego.Store, juego.Device)) juego.Focus.OwnKeys[accion] = tecla;
        juego.Focus.OwnPad.Clear();
        foreach (var (accion, boton) in BotonesPropios(juego.Store)) juego.Focus.OwnPad[accion] = boton;
    }

    /// <summary>
    /// The player's own pad buttons, each bound button to the chosen one. A pair naming no button the
    /// game binds is left out, and so is one that would give a button a second job (a store edited by
    /// hand, or written by an older build): every button keeps one job.
    /// </summary>
    public static Dictionary<string, string> BotonesPropios(IProgressStore store)
    {
        var propios = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var par in store.Load(Llaves.botonesPropios, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (par.Split('=') is [var a, var b] && Array.IndexOf(Focus.PadButtons, a) >= 0 && Array.IndexOf(Focus.PadChoices, b) >= 0)
                propios.TryAdd(a, b);
        // a swap is saved as two pairs, so the pairs are judged together: one that shares its button with
        // another job goes back to the shipped button, until every button has one job
        while (true)
        {
            var doble = propios.FirstOrDefault(p => Focus.PadButtons.Count(a => (propios.TryGetValue(a, out var b) ? b : a) == p.Value) > 1);
            if (doble.Key is null) return propios;
            propios.Remove(doble.Key);
        }
    }

    /// <summary>What the button <paramref name="boton"/> does now, as the game binds it, or null when it is free.</summary>
    public static string? BotonDe(IReadOnlyDictionary<string, string> propios, string boton)
    {
        foreach (var a in Focus.PadButtons)
            if ((propios.TryGetValue(a, out var b) ? b : a) == boton) return a;
        return null;
    }

    public static void GuardarBotones(IProgressStore store, Dictionary<string, string> propios) =>
        store.Save(Llaves.botonesPropios, string.Join(",", propios.Where(p => p.Key != p.Value).OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));

    /// <summary>
    /// The keyboard jobs a player may move: the bar, notebook and map letters as the scenes name them, the
    /// second finger, the four moving letters and Space's press. The arrows, Enter, Backspace, Tab and the
    /// digits keep their keys, so a player can always move, press and come back.
    /// </summary>
    public static readonly string[] TrabajosTeclas = ["I", "N", "M", "F", "W", "A", "S", "D", "Space"];

    /// <summary>The moving letters: they lie by their places on the keyboard, the others by their labels.</summary>
    public static bool Moviendo(string trabajo) => trabajo is "W" or "A" or "S" or "D";

    /// <summary>
    /// The player's own keys, each job to the chosen key's label (a letter, or Space). A pair naming no such
    /// job or key is left out, and so is one that would give a key a second job (a store edited by hand).
    /// </summary>
    public static Dictionary<string, string> TeclasPropias(IProgressStore store, DeviceInfo? teclado = null)
    {
        var propias = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var par in store.Load(Llaves.teclasPropias, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (par.Split('=') is [var a, var b] && Trabajo(a) is { } trabajo && Tecla(b) is { } tecla)
                propias.TryAdd(trabajo, tecla);
        while (true)
        {
            var doble = propias.FirstOrDefault(p => TrabajosTeclas.Count(t => TeclaActual(propias, t, teclado) == p.Value) > 1);
            if (doble.Key is null) return propias;
            propias.Remove(doble.Key);
        }
    }

    static string? Trabajo(string s) => TrabajosTeclas.FirstOrDefault(t => string.Equals(t, s, StringComparison.OrdinalIgnoreCase));

    static string? Tecla(string s) =>
        string.Equals(s, "Space", StringComparison.OrdinalIgnoreCase) ? "Space" : s is { Length: 1 } && char.IsAsciiLetter(s[0]) ? s.ToUpperInvariant() : null;

    /// <summary>The label of the key that does <paramref name="trabajo"/> now: the player's own, else the shipped one as the keyboard labels it.</summary>
    public static string TeclaActual(IReadOnlyDictionary<string, string> propias, string trabajo, DeviceInfo? teclado) =>
        propias.TryGetValue(trabajo, out var propia) ? propia : Moviendo(trabajo) && teclado is not null ? teclado.LabelAt(trabajo) : trabajo;

    /// <summary>The job the key labelled <paramref name="tecla"/> does now, or null when it is free.</summary>
    public static string? TeclaDe(IReadOnlyDictionary<string, string> propias, string tecla, DeviceInfo? teclado)
    {
        foreach (var t in TrabajosTeclas)
            if (TeclaActual(propias, t, teclado) == tecla) return t;
        return null;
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
