using System.Numerics;
using Portcullis.Platform;
using Xunit.Abstractions;

namespace Portcullis.Game.Tests.Robustness;

/// <summary>
/// A finished game's store with every value under another type than the game saves it with (a
/// hand-edited file, a key reused by another build): every room still loads, looks as it does from an
/// empty store (each such key reads as missing), and the store keeps the retyped rows it did not rewrite.
/// </summary>
public sealed class RetypedKeysTests(ITestOutputHelper output)
{
    static object Retyped(object value) => value switch
    {
        bool => "yes",
        float => true,
        string => 2.5f,
        int[] => "3,4",
        _ => false, // a rotation
    };

    /// <summary>What a player sees of a room: which objects are shown, where, turned how, with which picture and tap target.</summary>
    static List<string> Looks(Platform.Game game) => game.Objects.All
        .Where(o => !o.IsDestroyed)
        .Select(o => $"{o.transform.Path}: {o.activeInHierarchy} {o.transform.Position} {o.transform.EulerAngles.Z:0.###} " +
                     $"{(o.GetComponent<SpriteRenderer>() is { } sr ? sr.enabled + " " + sr.sprite?.ImagePath : "-")} {o.GetComponent<Collider>()?.enabled}")
        .Order(StringComparer.Ordinal)
        .ToList();

    static List<string> Enter(Platform.Game game, string room)
    {
        game.Scenes.LoadNow(room);
        for (int i = 0; i < 3; i++) game.Step(1 / 60f);
        return Looks(game);
    }

    [Fact]
    public void Every_room_of_a_finished_game_with_its_keys_retyped_starts_from_its_scene_state()
    {
        var finished = WalkthroughStates.Finished;
        Assert.True(finished.Count > 100, $"a finished game holds only {finished.Count} keys");
        var retyped = finished.ToDictionary(kv => kv.Key, kv => Retyped(kv.Value), StringComparer.Ordinal);
        var faults = new HashSet<string>(StringComparer.Ordinal);
        int rooms = 0;
        foreach (var room in RealContent.SceneNames())
        {
            var store = WalkthroughStates.StoreWith(retyped);
            var game = WalkthroughStates.NewGame(store, 7);
            game.Log += line => { if (line.Contains("it reads as missing", StringComparison.Ordinal)) faults.Add(line); };
            var seen = Enter(game, room); // throws when a component's read is not answered as missing
            var fresh = WalkthroughStates.NewGame(new MemoryProgressStore(), 7);
            var plain = Enter(fresh, room);
            Assert.Equal(plain, seen);
            // a read never changes the stored row: only what entering the room saves anyway is rewritten
            var savedOnEntry = fresh.Store.Snapshot();
            foreach (var (key, value) in store.Snapshot())
                if (retyped.TryGetValue(key, out var was) && value.GetType() != was.GetType() && !savedOnEntry.ContainsKey(key))
                    Assert.Fail($"{room}: '{key}' was rewritten as a {value.GetType().Name} though entering the room saves no such key");
            rooms++;
        }
        output.WriteLine($"{rooms} rooms, {retyped.Count} keys retyped, {faults.Count} wrong-type reads reported");
        Assert.True(faults.Count > 50, $"only {faults.Count} wrong-type reads were reported");
    }
}
