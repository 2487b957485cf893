/*
 * Plays random input in each scene against a database file, then checks that the file reopens with
 * what the game held. Scenes supplies one case per room; the test derives a seed from the room's
 * name, builds a game over a fresh store, may fill the inventory, and hands over to Monkey, which
 * throws at the first broken rule. Whether or not play failed, the store is then closed and its
 * file compared with a snapshot. xUnit builds a new instance for each case, so each has its own
 * folder, which Dispose removes.
 */
using Microsoft.Data.Sqlite;
using Portcullis.Platform;
using Xunit.Abstractions;

namespace Portcullis.Game.Tests.Robustness;

/// <summary>
/// The monkey on every real scene, headless, against a store file. The bounded form plays 10 s of game
/// time per scene; PORTCULLIS_ROBUSTNESS=N plays N times as long (N=18: three minutes a scene), and
/// PORTCULLIS_SEED=S replays the seed a failure printed.
/// </summary>
public sealed class MonkeyTests(ITestOutputHelper output) : IDisposable
{
    const string Stand = "MONO";
    readonly string dir = Path.Combine(Path.GetTempPath(), "portcullis-monkey-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled connections can keep the database file open after the store is disposed, and on
        // some systems an open file blocks the delete. A folder that is missing or still in use
        // raises an IOException, which is swallowed so that cleanup doesn't fail the test.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        var names = RealContent.SceneNames();
        // A theory with no data is reported as a failure, so an empty scene list falls back to the
        // one built-in room.
        foreach (var s in names.Count > 0 ? names : [Stand]) data.Add(s);
        return data;
    }

    /// <summary>While there are no rooms yet: one room of the room UI and a few things to tap, and a few items.</summary>
    static MemoryContentRoot StandIn()
    {
        // Holds just the scene and a catalogue; the included room-ui has to come from the real
        // root that the test layers with this one.
        var root = new MemoryContentRoot { Name = "monkey" };
        root.Add($"scenes/{Stand}.yaml", $$"""
            scene: {{Stand}}
            include: [room-ui]
            objects:
              - name: Llave
                position: [-4, 2]
                sprite: { image: art/ui/slot-empty.svg }
                collider: { box: [1, 1] }
                components:
                  - tomarItem: { item: llave, llaveSalvado: llaveTomada }
              - name: Gema
                position: [5, -2]
                sprite: { image: art/ui/slot-empty.svg }
                collider: { box: [1, 1] }
                components:
                  - tomarItem: { item: gema, llaveSalvado: gemaTomada }
              - name: Pieza
                active: false
                position: [3, 0]
                sprite: { image: art/ui/slot-empty.svg }
              - name: Hueco
                position: [3, 0]
                sprite: { image: art/ui/slot-empty.svg }
                collider: { box: [1.5, 1.5] }
                components:
                  - ColocarItem:
                      itemNecesario: llave
                      llaveSalvado: huecoResuelto
                      mensajeNoResueltoEN: "Something goes here"
                      mensajeNoResueltoES: "Aquí va algo"
                      mensajeResueltoEN: "It fits"
                      alternativoEN: "Not that"
                  - colocarGenerico: { llaveSalvado: huecoResuelto, objetos: [Pieza] }
              - name: Cartel
                position: [0, 3]
                sprite: { image: art/ui/slot-empty.svg }
                collider: { box: [1, 1] }
                components:
                  - Mensaje: { mensajeEN: "An old sign", mensajeES: "Un cartel viejo", mensajeIT: "Un vecchio cartello", mensajeFR: "Un vieux panneau" }
              - name: Puerta
                position: [-1, -1]
                sprite: { image: art/ui/slot-empty.svg }
                collider: { box: [2, 3] }
                components:
                  - puertaCerrada: { itemNecesario: gema, llaveSalvado: puertaAbierta, mensajeAbiertoEN: "Open" }
              - name: Suelo
                position: [0, -6]
                collider: { box: [30, 1] }
            """);
        {
            // its own catalogue, so the keys above mean the same whatever the game's catalogue holds
            var items = string.Concat(new[] { "llave", "gema", "vela", "cuerda" }.Select(k =>
                $"- {{ key: {k}, sprite: art/ui/slot-empty.svg, nombreES: {k}, nombreEN: {k}, nombreIT: {k}, nombreFR: {k} }}\n"));
            root.Add("items.yaml", items);
        }
        return root;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Random_play_breaks_no_rule_of_the_game(string scene)
    {
        int seed = RealContent.Seed(StableHash(scene));
        float seconds = 10f * RealContent.LongFactor;
        Directory.CreateDirectory(dir);
        var db = Path.Combine(dir, "progress.db");
        var opening = SqliteProgressStore.Open(db);
        var library = scene == Stand ? new ContentLibrary(StandIn(), RealContent.Root) : new ContentLibrary(RealContent.Root);
        var loader = new SceneLoader(library, GameAssembly.Value);
        // The seed picks the language and, below, whether items are carried, so replaying it
        // restores both: 6 gives Spanish and no items, 7 gives English with items.
        var game = loader.CreateGame(new GameOptions { Store = opening.Store, Seed = seed, SystemLanguage = seed % 2 == 0 ? "es-ES" : "en-GB" });
        // most runs come into the room carrying the items its file names, so item use gets tried
        if (seed % 3 != 0 && game.Catalog.Items.Count > 0)
            game.Store.Save("arregloItems", ItemsNamedIn(scene, game.Catalog).ToArray());

        var monkey = new Monkey(game, scene, seed);
        try
        {
            monkey.Play(seconds);
        }
        finally
        {
            // Taken before the store is disposed, since it is what the reopened file must match.
            var expected = game.Store.Snapshot();
            (game.Store as IDisposable)?.Dispose();
            foreach (var note in monkey.ContentFaults) output.WriteLine("content: " + note);
            output.WriteLine($"{scene}: {seconds} s of play, seed {seed}, {monkey.Actions} actions, {monkey.ItemUses} item uses, {expected.Count} keys saved, bar compared with its key on {monkey.InventoryChecks} frames");
            Assert.Null(Monkey.StoreStillValid(db, expected));
        }
    }

    static List<int> ItemsNamedIn(string scene, ItemCatalog catalog)
    {
        var file = Path.Combine(RealContent.Folder, "scenes", scene + ".yaml");
        var text = File.Exists(file) ? File.ReadAllText(file) : "llave gema";
        // Whole words are compared, with case: "item: llave, llaveSalvado: llaveTomada" matches
        // the key llave once, and neither of the longer words counts as it.
        var words = System.Text.RegularExpressions.Regex.Split(text, @"[^\w]+").ToHashSet(StringComparer.Ordinal);
        var ids = catalog.Items.Where(i => words.Contains(i.key)).Select(i => i.id).Take(12).ToList();
        // With no match the list is still not empty: the bar starts with id 0.
        return ids.Count > 0 ? ids : [0];
    }

    /// <summary>
    /// string.GetHashCode differs between processes in .NET, which would change the seed on each
    /// run. This one is repeatable: "A" gives 17 * 31 + 65 = 592. Overflow wraps, and the mask
    /// clears the sign bit, so the result is never negative.
    /// </summary>
    static int StableHash(string s)
    {
        int h = 17;
        foreach (var c in s) h = unchecked(h * 31 + c);
        return h & 0x7fffffff;
    }
}
