using Portcullis.Platform;
using Xunit.Abstractions;

namespace Portcullis.Game.Tests.Robustness;

/// <summary>
/// A player's real dead end is a castle that can no longer be finished. The monkey plays a burst in a
/// room, as a player (development keys off), from the state the walkthrough has on entering it and from
/// the state it leaves it in after its solution; then the rest of the walkthrough, replayed from there
/// in a game continued from the store the burst left (<see cref="Finishing"/>), must reach FINAL. A burst that erased the progress has started a new game:
/// then the whole walkthrough must finish it. The bounded form takes a sample of the rooms (5, both
/// states); PORTCULLIS_FINISH=all takes every room, and PORTCULLIS_ROBUSTNESS=N plays N times as long.
/// </summary>
public sealed class FinishabilityTests(ITestOutputHelper output)
{
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        // the title and the menu come before the castle (a burst there is MonkeyTests' business; brought back
        // into them as through a door, the monkey would find the room's bar shown, which a player never does)
        var rooms = Finishing.Entering.Keys.Intersect(Finishing.Solved.Keys).Where(r => r is not ("FINAL" or "INICIO" or "EMENU"))
            .Order(StringComparer.Ordinal).ToList();
        bool all = Environment.GetEnvironmentVariable("PORTCULLIS_FINISH") == "all";
        // a sample spread over the castle, moved on by PORTCULLIS_SEED
        int step = Math.Max(1, rooms.Count / 5), offset = RealContent.Seed(0) % step;
        for (int i = 0; i < rooms.Count; i++)
            if (all || i % step == offset)
                foreach (var state in new[] { "entering", "solved" }) data.Add(rooms[i], state);
        return data;
    }

    [Fact]
    public void The_decision_can_say_no_a_castle_without_its_items_cannot_be_finished()
    {
        // the middle of the walkthrough, with every item in the bar lost: the puzzles ahead lack them
        var point = Finishing.Entering.Values.Where(p => p.Store.GetValueOrDefault("arregloItems") is int[] { Length: > 1 })
            .OrderBy(p => p.NextLine).ElementAt(Finishing.Entering.Count / 3);
        var lost = new Dictionary<string, object>(point.Store) { ["arregloItems"] = Array.Empty<int>() };
        Assert.False(Finishing.Finishes(lost, point, fromTheStart: false, out var why), $"from {point.Room} without its items the ending was still reached");
        Assert.Contains("not FINAL", why);

        // and the same point as the walkthrough had it does finish
        Assert.True(Finishing.Finishes(point.Store, point, fromTheStart: false, out why), why);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_rest_of_the_walkthrough_replayed_from_the_point_itself_finishes(string room, string state)
    {
        // without a burst the decision must say yes, or a no after a burst would mean nothing
        var point = state == "entering" ? Finishing.Entering[room] : Finishing.Solved[room];
        Assert.True(Finishing.Finishes(point.Store, point, fromTheStart: false, out var why), why);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void After_random_play_in_a_room_the_castle_can_still_be_finished(string room, string state)
    {
        var point = state == "entering" ? Finishing.Entering[room] : Finishing.Solved[room];
        int seed = RealContent.Seed(StableHash(room + state));
        float seconds = 10f * RealContent.LongFactor;
        var game = WalkthroughStates.NewGame(WalkthroughStates.StoreWith(point.Store), seed);
        if (state == "entering" && point.Seed is { } deal) game.Random.Reseed(deal);
        var before = game.Store.Snapshot();

        var monkey = new Monkey(game, room, seed, WalkthroughStates.Consumed);
        monkey.Play(seconds);
        var after = game.Store.Snapshot();
        bool erased = before.Keys.Any(k => !after.ContainsKey(k));
        int changed = after.Count(kv => !before.TryGetValue(kv.Key, out var v) || !Same(v, kv.Value));

        bool ok = Finishing.Finishes(after, point, erased, out var why);
        output.WriteLine($"{room} ({state}): {seconds} s of play, seed {seed}, {monkey.Actions} actions, {monkey.ItemUses} item uses, " +
                         $"{changed} keys changed{(erased ? ", progress erased (a new game)" : "")}; then the walkthrough from line {point.NextLine + 1} in {point.Room}: " +
                         (ok ? "reached FINAL" : "did NOT reach FINAL"));
        if (!ok)
        {
            output.WriteLine("keys changed: " + string.Join(", ", after.Where(kv => !before.TryGetValue(kv.Key, out var v) || !Same(v, kv.Value))
                .Select(kv => $"{kv.Key} = {(kv.Value is int[] l ? "[" + string.Join(", ", l) + "]" : kv.Value)}")));
            output.WriteLine("actions:\n  " + string.Join("\n  ", monkey.Log));
        }
        Assert.True(ok, $"seed {seed} (PORTCULLIS_SEED={seed}): {why}");
    }

    static bool Same(object a, object b) => a is int[] x && b is int[] y ? x.SequenceEqual(y) : Equals(a, b);

    static int StableHash(string s)
    {
        int h = 17;
        foreach (var c in s) h = unchecked(h * 31 + c);
        return h & 0x7fffffff;
    }
}
