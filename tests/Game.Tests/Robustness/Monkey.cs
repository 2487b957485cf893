using System.Globalization;
using System.Numerics;
using System.Text;
using Microsoft.Data.Sqlite;
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Robustness;

/// <summary>
/// A player who does everything at random: taps on whatever can be tapped (world colliders, UI elements)
/// and on random points, holds, drags, keys (the back key and the development keys, with development
/// keys on and off), two-finger touches, pauses. After every frame the game must still make sense: no
/// exception, no fade that does not end, no NaN position, UI alpha within 0..1, the inventory bar showing
/// what "arregloItems" says and never an item the store marks used up; at the end the store file must
/// reopen whole with what the game saved. It plays with the items it carries as a player does: opens the
/// bar, selects one, and taps or drags it onto the room's hotspots.
/// </summary>
public sealed class Monkey
{
    const float Frame = 1 / 60f;
    const float FadeLimit = 6f;     // a fade at the slowest speed the game uses is over well before this
    static readonly string[] Keys = ["Escape", "Space", "R", "I", "D", "A", "B", "C", "Tab", "Return", "Up", "Left"];

    readonly Platform.Game game;
    readonly Random rnd;
    readonly PlayScriptRunner where;
    readonly string scene;
    readonly List<string> actions = new();
    readonly IReadOnlyList<ConsumedItem> consumed;
    float fadingFor;
    int frame;

    public Monkey(Platform.Game game, string scene, int seed, IReadOnlyList<ConsumedItem>? consumed = null)
    {
        this.game = game;
        this.scene = scene;
        this.consumed = consumed ?? [];
        AsPlayer = consumed is not null;
        if (AsPlayer) game.Input.DevelopmentKeys = false;
        rnd = new Random(seed);
        where = new PlayScriptRunner(game, TextWriter.Null);
        Seed = seed;
    }

    /// <summary>
    /// Plays a player's game: the development keys stay off (their shortcuts may solve or reset a puzzle,
    /// which a player cannot), so the rules about progress hold. Set by the constructor when it is given
    /// the used-up items to check.
    /// </summary>
    public bool AsPlayer { get; }

    /// <summary>Items selected in the bar and then tapped or dragged onto something.</summary>
    public int ItemUses { get; private set; }

    /// <summary>Frames on which the bar was checked against the used-up items.</summary>
    public int ConsumedChecks { get; private set; }

    public int Seed { get; }

    /// <summary>Frames on which the bar was compared with "arregloItems", and actions done: to see the rules were really checked.</summary>
    public int InventoryChecks { get; private set; }

    public int Actions => actions.Count;

    /// <summary>What it did, in order (printed with a failure, and for a dead end found after play).</summary>
    public IReadOnlyList<string> Log => actions;

    /// <summary>Rooms play tried to reach that are missing or broken (the content check's business).</summary>
    public List<string> ContentFaults { get; } = new();

    /// <summary>Plays for <paramref name="seconds"/> of game time; throws <see cref="MonkeyFailure"/> on the first broken rule.</summary>
    public void Play(float seconds)
    {
        game.Scenes.LoadNow(scene);
        Step();
        var until = game.Clock.Now + seconds;
        while (game.Clock.Now < until)
        {
            // now and then a new mood, and back to the room under test if play wandered off
            if (!AsPlayer && rnd.Next(40) == 0) game.Input.DevelopmentKeys = !game.Input.DevelopmentKeys;
            // as a door brings a player back, not as a jump that would leave a bar hidden by the menu hidden
            if (game.Scenes.Current != scene && !game.Fade.IsFading && rnd.Next(8) == 0) Do($"back to {scene}", () => Exits.Arrive(game, scene));
            Act();
        }
        Release();
    }

    void Act()
    {
        switch (rnd.Next(26))
        {
            case >= 22: UseItem(); break;
            case < 6: Tap(Target(), 1); break;
            case < 8: Tap(RandomPoint(), 1); break;
            case < 10: Tap(Target(), rnd.Next(10, 150)); break;               // hold
            case < 13: Drag(Target(), rnd.Next(3) == 0 ? RandomPoint() : Target(), rnd.Next(2, 60)); break;
            case < 15:
                {
                    var key = Keys[rnd.Next(Keys.Length)];
                    Do($"key {key}{(game.Input.DevelopmentKeys ? " (dev)" : "")}", () => game.Input.TapKey(key));
                    Step();
                    break;
                }
            case < 17: TwoFingers(); break;
            case < 19: UseItem(); break;
            default:
                {
                    int n = rnd.Next(1, 90);
                    actions.Add($"wait {n} frames");
                    for (int i = 0; i < n; i++) Step();
                    break;
                }
        }
    }

    (Vector2 at, string what) Target()
    {
        var objects = game.Objects.All.Where(o => !o.IsDestroyed && o.activeInHierarchy).ToList();
        var tappable = objects.Where(o => o.GetComponent<Collider>() is { enabled: true } || o.GetComponent<RectTransform>() is not null && o.GetComponent<Graphic>() is { enabled: true }).ToList();
        if (tappable.Count == 0) return RandomPoint();
        var o = tappable[rnd.Next(tappable.Count)];
        var p = where.ScreenPointOf(o);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return RandomPoint();
        // a little off the centre, as a finger lands
        p += new Vector2(rnd.NextSingle() * 20 - 10, rnd.NextSingle() * 20 - 10);
        return (p, o.transform.Path);
    }

    (Vector2 at, string what) RandomPoint()
    {
        var p = new Vector2(rnd.NextSingle() * game.ScreenSize.X, rnd.NextSingle() * game.ScreenSize.Y);
        return (p, $"({p.X:0}, {p.Y:0}) px");
    }

    void Tap((Vector2 at, string what) t, int frames)
    {
        actions.Add(frames == 1 ? $"tap {t.what}" : $"hold {t.what} {frames} frames");
        game.Input.SetPointer(t.at, true);
        Step();
        for (int i = 1; i < frames; i++) { game.Input.SetPointer(t.at, true); Step(); }
        game.Input.SetPointer(t.at, false);
        Step();
    }

    void Drag((Vector2 at, string what) from, (Vector2 at, string what) to, int frames)
    {
        actions.Add($"drag {from.what} to {to.what} over {frames} frames");
        game.Input.SetPointer(from.at, true);
        Step();
        for (int i = 1; i <= frames; i++) { game.Input.SetPointer(Vector2.Lerp(from.at, to.at, i / (float)frames), true); Step(); }
        game.Input.SetPointer(to.at, false);
        Step();
    }

    /// <summary>As a player uses an item: open the bar if closed, tap the item's slot, then tap something in the room or drag the item there.</summary>
    void UseItem()
    {
        var bar = game.Objects.FindObjectOfType<IInventoryView>();
        if (bar is null || bar.Carried.Count == 0) { Tap(Target(), 1); return; }
        var item = bar.Carried[rnd.Next(bar.Carried.Count)];
        if (!bar.IsOpen && bar.OpenCloseButton is { } button && button.activeInHierarchy)
        {
            Tap((where.ScreenPointOf(button), "the bar's button"), 1);
            for (int i = 0; i < 40; i++) Step();
        }
        if (bar.SlotOf(item) is { } slot && slot.activeInHierarchy)
        {
            ScrollView.ScrollIntoView(slot);
            Tap((where.ScreenPointOf(slot), $"the slot of {item.key}"), 1);
        }
        var targets = game.Objects.All.Where(o => !o.IsDestroyed && o.activeInHierarchy && o.GetComponent<Collider>() is { enabled: true }).ToList();
        if (targets.Count == 0) return;
        var t = targets[rnd.Next(targets.Count)];
        var at = (where.ScreenPointOf(t), t.transform.Path);
        ItemUses++;
        if (rnd.Next(4) == 0 && bar.SlotOf(item) is { activeInHierarchy: true } from)
            Drag((where.ScreenPointOf(from), $"the slot of {item.key}"), at, rnd.Next(10, 40));
        else Tap(at, 1);
    }

    void TwoFingers()
    {
        var a = Target();
        var b = Target();
        int frames = rnd.Next(5, 200);
        actions.Add($"two fingers on {a.what} and {b.what} for {frames} frames");
        game.Input.SetTouch(0, a.at, true);
        Step();
        game.Input.SetTouch(1, b.at, true);
        for (int i = 0; i < frames; i++) Step();
        game.Input.SetTouch(rnd.Next(2), rnd.Next(2) == 0 ? a.at : b.at, false);
        Step();
        game.Input.SetTouch(0, a.at, false);
        game.Input.SetTouch(1, b.at, false);
        Step();
    }

    void Release()
    {
        game.Input.SetPointer(game.Input.PointerPosition, false);
        game.Input.SetTouch(0, Vector2.Zero, false);
        game.Input.SetTouch(1, Vector2.Zero, false);
        Step();
    }

    void Do(string what, Action act)
    {
        actions.Add(what);
        try { act(); }
        catch (Exception e) { Fail($"{e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    void Step()
    {
        frame++;
        try
        {
            game.Step(Frame);
        }
        catch (Exception e) when (e is SceneNotFoundException or ContentException && game.Scenes.Current == scene)
        {
            // a way out into a room that is missing or broken: the window shows its message screen and the
            // content check names it; here the monkey notes it and goes back to the room under test
            var note = $"{scene}: leaving for another room failed: {e.Message}";
            if (!ContentFaults.Contains(note)) ContentFaults.Add(note);
            actions.Add("(back after a failed scene load)");
            Exits.Arrive(game, scene);
        }
        catch (Exception e)
        {
            Fail($"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
        fadingFor = game.Fade.IsFading ? fadingFor + Frame : 0;
        if (fadingFor > FadeLimit) Fail($"a fade to {game.Fade.Target} has run {FadeLimit} s (alpha {game.Fade.Alpha})");
        if (!float.IsFinite(game.Fade.Alpha) || game.Fade.Alpha < -1e-4f || game.Fade.Alpha > 1 + 1e-4f) Fail($"fade alpha {game.Fade.Alpha}");
        if (frame % 5 == 0) CheckObjects();
        CheckInventory();
        CheckConsumed();
    }

    void CheckConsumed()
    {
        if (consumed.Count == 0) return;
        var bar = game.Objects.FindObjectOfType<IInventoryView>();
        if (bar is null) return;
        ConsumedChecks++;
        foreach (var item in bar.Carried)
            foreach (var use in consumed)
                if (use.ItemId == item.id && game.Store.Has(use.StoreKey) && game.Store.Load(use.StoreKey, false))
                    Fail($"the bar holds {item.key}, but \"{use.StoreKey}\" says it was used up at {use.Place}");
    }

    void CheckObjects()
    {
        foreach (var o in game.Objects.All)
        {
            if (o.IsDestroyed) continue;
            var p = o.transform.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) Fail($"{o.transform.Path} is at {p}");
            var s = o.transform.LocalScale;
            if (!float.IsFinite(s.X) || !float.IsFinite(s.Y)) Fail($"{o.transform.Path} is scaled {s}");
            if (o.GetComponent<CanvasGroup>() is { } g && (!float.IsFinite(g.alpha) || g.alpha < -1e-4f || g.alpha > 1 + 1e-4f))
                Fail($"{o.transform.Path}: canvas group alpha {g.alpha}");
            if (o.GetComponent<Graphic>() is { } ui && (!float.IsFinite(ui.color.A) || ui.color.A < -1e-4f || ui.color.A > 1 + 1e-4f))
                Fail($"{o.transform.Path}: UI alpha {ui.color.A}");
        }
    }

    void CheckInventory()
    {
        if (!game.Store.Has("arregloItems")) return;
        var bar = game.Objects.FindObjectOfType<IInventoryView>();
        if (bar is null) return;
        var saved = game.Store.LoadIntList("arregloItems");
        InventoryChecks++;
        var shown = bar.Carried.Select(i => i.id).ToList();
        if (!saved.SequenceEqual(shown))
            Fail($"the bar shows [{string.Join(", ", shown)}] but \"arregloItems\" is [{string.Join(", ", saved)}]");
    }

    void Fail(string what)
    {
        var sb = new StringBuilder().Append(CultureInfo.InvariantCulture, $"monkey in {scene}, seed {Seed} (PORTCULLIS_SEED={Seed}), frame {frame}, now in {game.Scenes.Current}: {what}\nlast actions:\n");
        foreach (var a in actions.TakeLast(12)) sb.Append("  ").Append(a).Append('\n');
        throw new MonkeyFailure(sb.ToString());
    }

    /// <summary>The store file reopened after play: whole, and holding exactly what the game holds.</summary>
    public static string? StoreStillValid(string path, IReadOnlyDictionary<string, object> expected)
    {
        SqliteConnection.ClearAllPools();
        var opening = SqliteProgressStore.Open(path);
        using var store = opening.Store as IDisposable;
        if (opening.Outcome != StoreOpenOutcome.Opened) return $"the store reopened as {opening.Outcome}: {opening.Message}";
        var actual = opening.Store.Snapshot();
        foreach (var (k, v) in expected)
        {
            if (!actual.TryGetValue(k, out var a)) return $"'{k}' is missing from the file";
            bool same = (v, a) switch
            {
                (IEnumerable<int> x, IEnumerable<int> y) => x.SequenceEqual(y),
                _ => Equals(v, a),
            };
            if (!same) return $"'{k}' is {a} in the file, {v} in the game";
        }
        return actual.Count == expected.Count ? null : $"the file holds {actual.Count} keys, the game {expected.Count}";
    }
}

public sealed class MonkeyFailure(string message) : Exception(message);
