using Portcullis.Platform;

namespace Portcullis.Game.Tests.Robustness;

/// <summary>
/// Whether the castle can still be finished from a state: the rest of the walkthrough, replayed from the
/// place it had reached there, must reach FINAL. The replay plays as the walkthrough does but lets go of
/// what no longer applies after random play (a line naming an item already used, an object no longer
/// shown, any expectation): a puzzle the burst solved already, or an item it placed, is simply passed.
/// The replay runs in a game started anew from the store the burst left, as a player who quits and
/// continues (the castle's progress is all in the store; what a burst leaves open on the screen is the
/// dead-end test's business). Before each line the item the walkthrough had selected there is selected
/// (when carried) and the inventory bar is opened or closed with its button to be as the walkthrough had
/// it there, and a tap the walkthrough makes on something no longer shown
/// is retried after tapping the control before it again, up to six times, as a player turns a cycling
/// control (a season door) until the side they want shows; failing that, one tap on each other thing in
/// the room is tried first (a crank that turns the seasons back), up to four times a replay. So
/// "finishable" means: the designed way through, with at most one extra tap here and there, still gets
/// to the ending from here. Where play has wandered off (a Continue that leads to the room saved last),
/// the player walks back to the room the walkthrough is in, when it was visited or is a menu screen. A
/// clock knob is held until its hand points where the walkthrough's did (a burst may have turned it), and
/// the player's own settings are set back as shipped (they are no progress).
/// </summary>
public static class Finishing
{
    /// <summary>A moment of the walkthrough: the room it is in, the store then, and where it goes on.</summary>
    /// <param name="NextLine">The index in <see cref="Lines"/> of the first line to run from here.</param>
    /// <param name="Seed">The random seed the walkthrough set just before this room was loaded, if any (a random deal).</param>
    public sealed record Point(string Room, int NextLine, IReadOnlyDictionary<string, object> Store, int? Seed);

    static readonly Lazy<(IReadOnlyDictionary<string, Point> entering, IReadOnlyDictionary<string, Point> solved)> points = new(Record);
    static bool?[] barOpen = [];
    static string?[] roomAt = [];
    static string?[] selectedAt = [];
    static float?[] handAt = [];

    public static string[] Lines { get; } = File.Exists(WalkthroughStates.Script)
        ? File.ReadAllText(WalkthroughStates.Script).Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n')
        : [];

    /// <summary>Each room as the walkthrough first enters it.</summary>
    public static IReadOnlyDictionary<string, Point> Entering => points.Value.entering;

    /// <summary>Each room as the walkthrough leaves it for the last time (after its solution): the point is the room it goes to.</summary>
    public static IReadOnlyDictionary<string, Point> Solved => points.Value.solved;

    static string Verb(string line)
    {
        var t = line.TrimStart();
        int end = t.IndexOfAny([' ', '\t']);
        return end < 0 ? t : t[..end];
    }

    static (IReadOnlyDictionary<string, Point>, IReadOnlyDictionary<string, Point>) Record()
    {
        var entering = new Dictionary<string, Point>(StringComparer.Ordinal);
        var solved = new Dictionary<string, Point>(StringComparer.Ordinal);
        if (Lines.Length == 0) return (entering, solved);
        var game = WalkthroughStates.NewGame(new MemoryProgressStore(), 7);
        var runner = new PlayScriptRunner(game, TextWriter.Null);
        int? pendingSeed = null;
        var loads = new List<(string from, string to, int? seed)>();
        string current = "";
        game.Scenes.Loaded += next =>
        {
            loads.Add((current, next, pendingSeed));
            pendingSeed = null;
            current = next;
        };
        int failed = 0;
        barOpen = new bool?[Lines.Length];
        roomAt = new string?[Lines.Length];
        selectedAt = new string?[Lines.Length];
        handAt = new float?[Lines.Length];
        for (int n = 0; n < Lines.Length; n++)
        {
            var line = Lines[n];
            if (line.TrimStart().Length == 0 || line.TrimStart().StartsWith('#')) continue;
            barOpen[n] = Bar(game)?.IsOpen;
            roomAt[n] = game.Fade.IsFading ? null : game.Scenes.Current;
            selectedAt[n] = Bar(game)?.Selected?.key;
            if (Verb(line) == "seed") pendingSeed = int.Parse(line.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);
            loads.Clear();
            failed += runner.RunText(line, $"walkthrough.play:{n + 1}").Failed;
            if (Knob(game, line) is { } knob) handAt[n] = knob.flecha.transform.EulerAngles.Z;
            if (loads.Count == 0) continue;
            var snapshot = game.Store.Snapshot();
            var (_, to, seed) = loads[^1];
            if (game.Scenes.Current != to) continue; // passed through on the way
            if (!entering.ContainsKey(to)) entering[to] = new Point(to, n + 1, snapshot, seed);
            foreach (var (from, next, s) in loads)
                if (from.Length > 0 && from != next) solved[from] = new Point(to, n + 1, snapshot, seed);
        }
        if (failed > 0) throw new InvalidOperationException($"the walkthrough fails {failed} times line by line, so it gives no points to replay from");
        return (entering, solved);
    }

    // screens a player reaches from anywhere (the title, the menu, settings, help, the map)
    static readonly string[] MenuScreens = ["INICIO", "EMENU", "opciones", "AYUDA", "MAPA"];

    static bool NotShown(string failure) =>
        failure.Contains("is inactive", StringComparison.Ordinal) || failure.Contains("no object", StringComparison.Ordinal);

    static IInventoryView? Bar(Platform.Game game) => game.Objects.FindObjectOfType<IInventoryView>();

    /// <summary>The clock knob a <c>hold</c> line presses, if it presses one.</summary>
    static rotarManecilla? Knob(Platform.Game game, string line)
    {
        var words = line.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return words is ["hold", var path, ..] ? game.Objects.Find(path)?.GetComponent<rotarManecilla>() : null;
    }

    // a hand the burst turned and saved starts elsewhere: its knob is held, as a player holds it, until the
    // hand points where the walkthrough's did after this line (a whole turn takes 40 s)
    static void HoldUntil(Platform.Game game, rotarManecilla knob, float target)
    {
        var at = game.Camera.WorldToScreenPoint(knob.transform.Position);
        game.Input.SetPointer(at, true);
        game.Step(1 / 60f);
        for (int i = 0; i < 60 * 60 && MathF.Abs(Angles.DeltaAngle(knob.flecha.transform.EulerAngles.Z, target)) > 0.2f; i++)
            game.Step(1 / 60f);
        game.Input.SetPointer(at, false);
        game.Step(1 / 60f);
    }

    /// <summary>Plays the walkthrough's lines from <paramref name="from"/>, expectations left out; the lines that could not run.</summary>
    static List<string> Replay(Platform.Game first, int from, Action<Platform.Game> started)
    {
        var _ = points.Value;
        bool whole = from == 0; // a new game: from the title, as the walkthrough starts
        var game = first;
        var runner = new PlayScriptRunner(game, TextWriter.Null);
        var passedOver = new List<string>();
        int lastTap = -1, searches = 0;
        string lastTapScene = "";
        for (int n = from; n < Lines.Length; n++)
        {
            var line = Lines[n];
            if (line.TrimStart().Length == 0 || line.TrimStart().StartsWith('#') || Verb(line) == "expect" || !whole && Verb(line) is "reset" or "start") continue;
            // play that wandered off (a Continue that leads to the room saved last, a door taken by a
            // burst) walks back: to a room already visited, as the map or the way there takes a player
            if (roomAt[n] is { } walkthroughRoom && walkthroughRoom != game.Scenes.Current && !game.Fade.IsFading
                && (game.Store.Load(walkthroughRoom, false) || MenuScreens.Contains(walkthroughRoom)))
            {
                Exits.Arrive(game, walkthroughRoom);
                for (int i = 0; i < 60; i++) game.Step(1 / 60f);
            }
            var (storeBefore, roomBefore) = (game.Store.Snapshot(), game.Scenes.Current);
            var failures = Run(game, runner, n, lastTap, lastTapScene);
            // still not there: one tap on something else in the room first (a crank that turns the seasons
            // back), tried in the game continued from the store as it was before this line
            if (failures.Count > 0 && NotShown(failures[0]) && searches++ < 4
                && Search(storeBefore, roomBefore, n, lastTap, lastTapScene, started) is { } found)
            {
                (game, runner) = found;
                failures = [];
            }
            passedOver.AddRange(failures);
            if (Verb(line) == "tap" && failures.Count == 0) { lastTap = n; lastTapScene = game.Scenes.Current; }
            else if (Verb(line) is not ("wait" or "frames")) lastTap = -1;
        }
        return passedOver;
    }

    /// <summary>Line <paramref name="n"/>, with the bar as the walkthrough had it, retried after the tap before it while what it taps is not shown.</summary>
    static IReadOnlyList<string> Run(Platform.Game game, PlayScriptRunner runner, int n, int lastTap, string lastTapScene)
    {
        // an item the walkthrough had selected here (taking one selects it) is selected as a player would
        if (selectedAt[n] is { } wanted && Bar(game) is { } holder && holder.Selected?.key != wanted && holder.Carried.Any(i => i.key == wanted))
            runner.RunText($"select {wanted}");
        if (barOpen[n] is { } open && Bar(game) is { } bar && bar.IsOpen != open && bar.OpenCloseButton is { activeInHierarchy: true } button)
            runner.RunText($"tap {button.transform.Path}");
        if (handAt[n] is { } target && Knob(game, Lines[n]) is { } knob)
        {
            HoldUntil(game, knob, target);
            return [];
        }
        var failures = runner.RunText(Lines[n], $"walkthrough.play:{n + 1}").Failures;
        for (int again = 0; again < 6 && failures.Count > 0 && lastTap >= 0 && NotShown(failures[0]) && game.Scenes.Current == lastTapScene; again++)
        {
            RunFrom(runner, lastTap, n);
            failures = runner.RunText(Lines[n], $"walkthrough.play:{n + 1}").Failures;
        }
        return failures;
    }

    // the tap at lastTap and the waits after it, up to line n
    static void RunFrom(PlayScriptRunner runner, int lastTap, int n)
    {
        for (int k = lastTap; k < n; k++)
            if (k == lastTap || Verb(Lines[k]) is "wait" or "frames") runner.RunText(Lines[k]);
    }

    static (Platform.Game, PlayScriptRunner)? Search(IReadOnlyDictionary<string, object> store, string room, int n, int lastTap, string lastTapScene,
        Action<Platform.Game> started)
    {
        var look = WalkthroughStates.NewGame(WalkthroughStates.StoreWith(store), 7);
        Exits.Arrive(look, room);
        for (int i = 0; i < 60; i++) look.Step(1 / 60f);
        var candidates = look.Objects.All
            .Where(o => !o.IsDestroyed && o.activeInHierarchy && o.GetComponent<RectTransform>() is null
                        && o.GetComponent<Collider>() is { enabled: true } && o.GetComponent<navegar>() is null)
            .Select(o => o.transform.Path).Distinct().ToList();
        foreach (var candidate in candidates)
        {
            var trial = WalkthroughStates.NewGame(WalkthroughStates.StoreWith(store), 7);
            Exits.Arrive(trial, room);
            for (int i = 0; i < 60; i++) trial.Step(1 / 60f);
            var runner = new PlayScriptRunner(trial, TextWriter.Null);
            runner.RunText($"tap {candidate}\nwait 1.5");
            if (trial.Scenes.Current != room) continue;
            if (lastTap >= 0 && lastTapScene == room) RunFrom(runner, lastTap, n);
            if (Run(trial, runner, n, lastTap, lastTapScene).Count > 0) continue;
            started(trial);
            return (trial, runner);
        }
        return null;
    }

    // how the player likes to play (hold by toggle, messages kept until tapped, text size, own keys) is no
    // progress: a player sets it back in Settings at any moment, so the walkthrough replays with it as shipped
    static readonly string[] Preferences = [Llaves.sostenerAlternando, Llaves.mensajesHastaToque, Llaves.tamanoTexto, Llaves.teclasPropias];

    static IReadOnlyDictionary<string, object> AsShipped(IReadOnlyDictionary<string, object> store) =>
        store.Where(kv => !Preferences.Contains(kv.Key)).ToDictionary(kv => kv.Key, kv => kv.Value);

    /// <summary>
    /// Continues the game from <paramref name="store"/> in the point's room as a door brings the player
    /// there (with the random deal the walkthrough met there, if any) and replays the rest; true when the
    /// ending was reached. <paramref name="fromTheStart"/> replays the whole walkthrough (after play that
    /// erased the progress: a new game).
    /// </summary>
    public static bool Finishes(IReadOnlyDictionary<string, object> store, Point point, bool fromTheStart, out string why)
    {
        store = AsShipped(store);
        var game = WalkthroughStates.NewGame(WalkthroughStates.StoreWith(fromTheStart ? new Dictionary<string, object>() : store), 7);
        bool reached = false;
        game.Scenes.Loaded += scene => reached |= scene == "FINAL";
        List<string> passedOver;
        var last = game;
        void Started(Platform.Game g)
        {
            last = g;
            g.Scenes.Loaded += scene => reached |= scene == "FINAL";
        }
        if (fromTheStart) passedOver = Replay(game, 0, Started);
        else
        {
            if (point.Seed is { } seed) game.Random.Reseed(seed);
            Exits.Arrive(game, point.Room);
            for (int i = 0; i < 60; i++) game.Step(1 / 60f); // the room settles, as the walkthrough waits on arriving
            passedOver = Replay(game, point.NextLine, Started);
        }
        why = reached ? "" : $"the rest of the walkthrough ended in {last.Scenes.Current}, not FINAL; {passedOver.Count} lines passed over:\n  " +
                             string.Join("\n  ", passedOver.Take(12));
        return reached;
    }
}
