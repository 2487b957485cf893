using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Robustness;

/// <summary>
/// The ways out of a room as a player finds them: the hotspots that take them to another room. Used to
/// see whether a burst of random play left the room with fewer ways out than it showed on entering.
/// </summary>
public sealed class Exits(Platform.Game game, string room)
{
    const float Frame = 1 / 60f;
    readonly PlayScriptRunner where = new(game, TextWriter.Null);

    public sealed record Exit(string Path, string To);

    /// <summary>The exits the room shows now: world hotspots that navigate to another room.</summary>
    List<Exit> Shown() => game.Objects.All
        .Where(o => !o.IsDestroyed && o.activeInHierarchy && o.GetComponent<RectTransform>() is null
                    && o.GetComponent<Collider>() is { enabled: true }
                    && o.GetComponent<navegar>() is { enabled: true, esMenu: false } n && n.destino.Length > 0 && n.destino != room)
        .Select(o => new Exit(o.transform.Path, o.GetComponent<navegar>()!.destino))
        .ToList();

    void Settle(float seconds)
    {
        for (float t = 0; t < seconds; t += Frame) game.Step(Frame);
    }

    /// <summary>
    /// Into a room as a door takes the player there (as <see cref="navegar"/> does): the bar closed on
    /// leaving and shown again in the new room, which restores itself from the store.
    /// </summary>
    public static void Arrive(Platform.Game game, string scene)
    {
        game.Objects.FindObjectOfType<inventario>()?.cerrarInventario();
        game.Scenes.LoadNow(scene);
        game.Objects.FindObjectOfType<inventario>()?.mostrarInmediato();
    }

    /// <summary>Into the room from its saved state, as a player coming back; false when it leads on by itself.</summary>
    bool Enter()
    {
        game.Input.SetPointer(game.Input.PointerPosition, false);
        Arrive(game, room);
        Settle(1.5f);
        return game.Scenes.Current == room && !game.Fade.IsFading;
    }

    /// <summary>Null when a tap on the exit takes the player to its room, else what happened.</summary>
    string? Leave(Exit exit)
    {
        if (game.Scenes.Current != room) return $"not in {room} but in {game.Scenes.Current}";
        var o = game.Objects.All.FirstOrDefault(x => !x.IsDestroyed && x.transform.Path == exit.Path);
        if (o is null || !o.activeInHierarchy) return $"{exit.Path} is not shown";
        if (o.GetComponent<Collider>() is not { enabled: true }) return $"{exit.Path} cannot be tapped";
        Tap(where.ScreenPointOf(o));
        for (float t = 0; t < 6f && game.Scenes.Current == room; t += Frame) game.Step(Frame);
        return game.Scenes.Current == exit.To ? null
            : game.Scenes.Current == room ? $"a tap on {exit.Path} did not take the player to {exit.To}"
            : $"a tap on {exit.Path} led to {game.Scenes.Current}, not {exit.To}";
    }

    void Tap(Vector2 at)
    {
        game.Input.SetPointer(at, true);
        game.Step(Frame);
        game.Input.SetPointer(at, false);
        game.Step(Frame);
    }

    /// <summary>The exits that work on entering the room; null when the room leads on by itself.</summary>
    public List<Exit>? AtStart()
    {
        if (!Enter()) return null;
        var working = new List<Exit>();
        foreach (var exit in Shown())
        {
            if (!Enter()) return null;
            if (Leave(exit) is null) working.Add(exit);
        }
        return working;
    }

    /// <summary>
    /// After play: the player as they stand (bar closed) must still get out by one of the exits, and on
    /// coming back every exit shown at the start must still lead out. The exits the tower trap closes
    /// may be shut, as long as its designed way out opens them.
    /// </summary>
    public List<string> DeadEnds(IReadOnlyList<Exit> start)
    {
        var found = new List<string>();
        if (start.Count == 0) return found;
        game.Input.SetPointer(game.Input.PointerPosition, false);
        game.Input.SetTouch(0, Vector2.Zero, false);
        game.Input.SetTouch(1, Vector2.Zero, false);
        Settle(1f);
        if (game.Scenes.Current != room && !Enter()) return found; // it now leads on by itself: a way out

        CloseBar();
        if (!start.Any(e => Leave(e) is null) && !(TrapWayOut() && start.Any(e => Leave(e) is null)))
            found.Add($"{room}: as the player stood after play, no exit led out ({Describe()})");

        foreach (var exit in start)
        {
            if (!Enter()) return found;
            var why = Leave(exit);
            if (why is null) continue;
            if (TrapWayOut())
            {
                why = Leave(exit);
                if (why is null) continue;
            }
            found.Add($"{room}: {why} ({Describe()})");
        }
        return found;
    }

    string Describe()
    {
        var bar = game.Objects.FindObjectOfType<IInventoryView>();
        return $"bar {(bar?.IsOpen == true ? "open" : "closed")} [{string.Join(", ", bar?.Carried.Select(i => i.key) ?? [])}]" +
               (bar?.Selected is { } sel ? $", {sel.key} selected" : "") + (game.Fade.IsFading ? ", fading" : "") +
               (game.Input.IsPointerOverUI ? ", pointer over UI" : "") + (game.Input.DevelopmentKeys ? ", development keys on" : "");
    }

    void CloseBar()
    {
        var bar = game.Objects.FindObjectOfType<IInventoryView>();
        if (bar is { IsOpen: true, OpenCloseButton: { activeInHierarchy: true } button })
        {
            Tap(where.ScreenPointOf(button));
            Settle(1f);
        }
    }

    /// <summary>
    /// The tower trap's way out, as the level design gives it: while trapped, the crank or the bag of
    /// coins used on the plate opens the door. True when the trap was shut and its way out was tried.
    /// </summary>
    bool TrapWayOut()
    {
        if (game.Objects.FindObjectOfType<manejadorTrampa>() is not { tomado: true } trap) return false;
        var bar = game.Objects.FindObjectOfType<IInventoryView>();
        var item = bar?.Carried.FirstOrDefault(i => i == trap.senuelo) ?? bar?.Carried.FirstOrDefault(i => i == trap.manivela);
        if (bar is null || item is null) return false;
        if (!bar.IsOpen && bar.OpenCloseButton is { activeInHierarchy: true } button)
        {
            Tap(where.ScreenPointOf(button));
            Settle(1f);
        }
        if (bar.SlotOf(item) is not { activeInHierarchy: true } slot) return false;
        ScrollView.ScrollIntoView(slot);
        Tap(where.ScreenPointOf(slot));
        Tap(where.ScreenPointOf(trap.gameObject));
        Settle(3f);
        CloseBar();
        return true;
    }
}
