using Portcullis.Platform;
using Xunit.Abstractions;

namespace Portcullis.Game.Tests.Robustness;

/// <summary>
/// The monkey started in every room from the progress the walkthrough has there after the room's
/// solution, carrying what a player carries (development keys off): no exception, no used-up item back in the bar, and no dead
/// end: every exit the room showed on entering still leads out after the burst (the tower trap's exits
/// may shut, and then its designed way out must open them). 10 s of play a room; PORTCULLIS_ROBUSTNESS=N
/// plays N times as long and PORTCULLIS_SEED=S replays a printed seed.
/// </summary>
public sealed class DeadEndTests(ITestOutputHelper output)
{
    public static TheoryData<string> Rooms()
    {
        var data = new TheoryData<string>();
        foreach (var room in WalkthroughStates.Rooms.Keys.Order(StringComparer.Ordinal)) data.Add(room);
        return data;
    }

    [Fact]
    public void The_used_up_items_are_known_and_the_walkthrough_itself_never_carries_one()
    {
        Assert.NotEmpty(WalkthroughStates.Consumed);
        // the rule the monkey checks holds for the walkthrough's own play, at every room it leaves
        foreach (var (room, state) in WalkthroughStates.Rooms)
        {
            if (state.GetValueOrDefault("arregloItems") is not int[] bar) continue;
            foreach (var use in WalkthroughStates.Consumed)
                Assert.False(bar.Contains(use.ItemId) && state.GetValueOrDefault(use.StoreKey) is true,
                    $"leaving {room} the bar holds {use.ItemKey}, used up at {use.Place}");
        }
    }

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Random_play_from_the_walkthrough_leaves_no_dead_end(string room)
    {
        int seed = RealContent.Seed(StableHash(room));
        float seconds = 10f * RealContent.LongFactor;
        var game = WalkthroughStates.NewGame(WalkthroughStates.StoreWith(WalkthroughStates.Rooms[room]), seed);
        var exits = new Exits(game, room);
        var start = exits.AtStart();
        var keysBefore = game.Store.Snapshot();

        var monkey = new Monkey(game, room, seed, WalkthroughStates.Consumed);
        monkey.Play(seconds);
        var after = game.Store.Snapshot();
        var changed = after.Where(kv => !keysBefore.TryGetValue(kv.Key, out var v) || !Same(v, kv.Value)).Select(kv => kv.Key)
            .Concat(keysBefore.Keys.Where(k => !after.ContainsKey(k))).Order(StringComparer.Ordinal).ToList();
        // an erase from the settings starts a new game: the exits of the old progress are not owed any more
        bool erased = keysBefore.Keys.Any(k => !after.ContainsKey(k));
        var deadEnds = start is null || erased ? [] : exits.DeadEnds(start);

        foreach (var note in monkey.ContentFaults) output.WriteLine("content: " + note);
        output.WriteLine($"{room}: {seconds} s of play from the walkthrough, seed {seed}, {monkey.Actions} actions, {monkey.ItemUses} item uses, " +
                         $"{changed.Count} keys changed, {(start is null ? "leads on by itself" : $"{start.Count} exits")}{(erased ? ", progress erased in play (exits not compared)" : "")}, {deadEnds.Count} dead ends");
        if (deadEnds.Count > 0)
        {
            output.WriteLine("keys changed: " + string.Join(", ", changed.Select(k => $"{k} = {Show(after.GetValueOrDefault(k))}")));
            output.WriteLine("last actions:\n  " + string.Join("\n  ", monkey.Log.TakeLast(30)));
        }
        foreach (var d in deadEnds) output.WriteLine("dead end: " + d);
        Assert.True(deadEnds.Count == 0, $"seed {seed} (PORTCULLIS_SEED={seed}):\n" + string.Join("\n", deadEnds));
    }

    static string Show(object? v) => v switch { null => "(erased)", int[] l => $"[{string.Join(", ", l)}]", _ => v.ToString() ?? "" };

    static bool Same(object a, object b) => a is int[] x && b is int[] y ? x.SequenceEqual(y) : Equals(a, b);

    static int StableHash(string s)
    {
        int h = 17;
        foreach (var c in s) h = unchecked(h * 31 + c);
        return h & 0x7fffffff;
    }
}
