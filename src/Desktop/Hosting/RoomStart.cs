using Portcullis.Game;
using Portcullis.Platform;

namespace Portcullis.Desktop.Hosting;

using Game = Portcullis.Platform.Game;

/// <summary>
/// A room opened directly with --scene, made to look as it does when played: the title screen never ran
/// to settle the language, and no door was walked through to show the bar.
/// </summary>
public static class RoomStart
{
    /// <summary>Starts the window's game at --scene (a room as played) or at the title screen.</summary>
    public static void Open(DesktopHost host, LaunchOptions options)
    {
        bool room = options.Scene is not null && options.Scene != GameSetup.TitleScene;
        if (room) SettleLanguage(host.Game, options.Language);
        // a room that does not load yet is still the one the designer is mending
        if (host.Reload is { } reload) reload.Room = options.Scene;
        host.Start(options.Scene ?? GameSetup.TitleScene);
        if (room && options.Dev) ShowAsPlayed(host.Game, options.Items);
    }

    /// <summary>
    /// Before the room loads: the language asked for with --lang, else the one the title would settle on
    /// (the stored choice, else the device's), without saving anything.
    /// </summary>
    public static void SettleLanguage(Game game, string? asked)
    {
        if (asked is { Length: > 0 }) GameManager.cambiarIdioma(game, asked);
        else if (game.Store.Has<string>(Llaves.IdiomaActual)) GameManager.cambiarIdioma(game, game.Store.LoadString(Llaves.IdiomaActual));
        else GameManager.detectarIdioma(game);
    }

    /// <summary>The items named by --items that the catalogue lacks, each with a hint; empty when all are known.</summary>
    public static List<string> UnknownItems(ItemCatalog catalog, IEnumerable<string> keys) =>
        keys.Where(k => catalog[k] is null)
            .Select(k => $"--items: no item '{k}' in items.yaml{NearestName.Hint(k, catalog.Items.Select(i => i.key))}")
            .ToList();

    /// <summary>
    /// After the room loaded (development only): a room one continues in shows the bar, as it does after
    /// a door; the items asked for are added to it (those carried already skipped), and it stays open to
    /// show them, as after a pickup. Menus keep the bar hidden.
    /// </summary>
    public static void ShowAsPlayed(Game game, IReadOnlyList<string> itemKeys)
    {
        if (game.Objects.FindObjectOfType<inventario>() is not { } bar) return;
        foreach (var key in itemKeys)
            if (game.Catalog[key] is { } item && !bar.items.Contains(item)) bar.AgregarItem(item);
        if (game.Objects.FindObjectOfType<configuradorEscena>() is { pantallaGuardable: true }) bar.mostrarInmediato();
    }
}
