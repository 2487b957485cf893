/*
 * Runs tweens against a small in-memory Game and checks where the objects stand after a given
 * time. Most tests take an object from NewObject, start tweens through game.Tweens, let Run step
 * whole frames and then compare the transform or colour, the tween count and the completion
 * counters. Linear easing is used where a halfway value is checked, so that it can be worked out
 * by hand. Listener receives completion messages by method name, and StartsTweenInFrame starts a
 * tween from inside a frame hook.
 */
using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Platform.Tests.Tweens;

/// <summary>Counts the completion messages a tween sends.</summary>
public sealed class Listener : Component
{
    public int arrived;
    public object? lastArgument;
    public void Llegar() => arrived++;
    /// <summary>
    /// Found through the name given under "oncomplete", so renaming it breaks the hash test; value
    /// is what was passed as "oncompleteparams".
    /// </summary>
    public void LlegarCon(object value) { arrived++; lastArgument = value; }
}

/// <summary>Starts a tween the moment it is told to in its frame hook.</summary>
public sealed class StartsTweenInFrame : Component
{
    /// <summary>
    /// With -1 the component starts nothing, since frames counts up from 0.
    /// </summary>
    public int startOnFrame = -1;
    public int frames;
    protected override void OnFrame()
    {
        // The count is compared before it is raised, so startOnFrame = 0 means the very first
        // OnFrame call.
        if (frames++ == startOnFrame) Tween.MoveTo(gameObject, x: 1f, time: 1f, easing: Ease.Linear);
    }
}

public class TweenTests
{
    const float Frame = 1 / 60f;

    static (Game game, GameObject obj) NewObject(Vector3? at = null)
    {
        var game = new Game();
        var obj = new GameObject(game, "pieza");
        // Placed before the caller starts any tween, so that tweens begin from this position; a
        // null argument means the origin.
        obj.transform.Position = at ?? Vector3.Zero;
        return (game, obj);
    }

    static void Run(Game game, float seconds, float dt = Frame)
    {
        // Rounds because the float quotient may fall just under a whole number, and a bare cast
        // would then lose a frame: 0.5 s at 1/60 has to give 30 steps.
        int frames = (int)Math.Round(seconds / dt);
        for (int i = 0; i < frames; i++) game.Step(dt);
    }

    // --- the conflict rule ----------------------------------------------------------------------------

    [Fact]
    public void An_identical_tween_started_while_one_runs_is_dropped()
    {
        var (game, obj) = NewObject();
        game.Tweens.RotateBy(obj, new Vector3(0, 0, 90), time: 1f, easing: Ease.Linear);
        Run(game, 0.5f);
        game.Tweens.RotateBy(obj, new Vector3(0, 0, 90), time: 1f, easing: Ease.Linear);
        Assert.Equal(1, game.Tweens.Count);
        // The first turn had reached 45 when the second call came. Starting again from there would
        // end at 135 and running both would end at 180, so 90 shows that the second call was
        // dropped.
        Run(game, 2f);
        Assert.Equal(90f, obj.transform.LocalEulerAngles.Z);
    }

    [Fact]
    public void A_different_tween_of_the_same_kind_replaces_the_running_one_where_it_stands()
    {
        var (game, obj) = NewObject();
        int firstDone = 0;
        game.Tweens.MoveTo(obj, new Vector3(6, 0, 0), time: 1f, easing: Ease.Linear, onComplete: () => firstDone++);
        Run(game, 0.5f);
        Assert.Equal(3f, obj.transform.Position.X, 3);
        game.Tweens.MoveTo(obj, new Vector3(-1, 0, 0), time: 1f, easing: Ease.Linear);
        Assert.Equal(1, game.Tweens.Count);
        Run(game, 0.5f);
        Assert.Equal(1f, obj.transform.Position.X, 3); // halfway from 3 to -1
        Run(game, 1f);
        Assert.Equal(new Vector3(-1, 0, 0), obj.transform.Position);
        // A replaced tween ends without running its completion callback, even after its full time
        // has gone by.
        Assert.Equal(0, firstDone);
    }

    [Fact]
    public void A_move_to_and_a_move_by_of_the_same_object_run_side_by_side()
    {
        var (game, obj) = NewObject(new Vector3(1, 0, 0));
        game.Tweens.MoveTo(obj, x: 5f, time: 1f, easing: Ease.Linear);
        game.Tweens.MoveBy(obj, new Vector3(0, 2, 0), time: 1f, easing: Ease.Linear);
        Run(game, 0.5f);
        Assert.Equal(3f, obj.transform.Position.X, 3);
        Assert.Equal(1f, obj.transform.Position.Y, 3);
        // A little more than the remaining half second, so that both tweens have ended and left
        // the count. The exact result shows that the move to x left y to the move by.
        Run(game, 0.6f);
        Assert.Equal(new Vector3(5, 2, 0), obj.transform.Position);
        Assert.Equal(0, game.Tweens.Count);
    }

    [Fact]
    public void A_cup_is_lifted_by_a_move_by_then_carried_to_its_partner_by_a_delayed_move_to()
    {
        var game = new Game();
        var a = new GameObject(game, "copaA");
        var b = new GameObject(game, "copaB");
        b.transform.Position = new Vector3(4, 0, 0);
        const float v = 0.5f;
        // Positions are passed by value, so both targets are fixed here before anything moves: a
        // gets (4, 0, 0) and b gets (0, 0, 0), without the lift that follows.
        game.Tweens.MoveTo(a, b.transform.Position, time: v, delay: v, easing: Ease.EaseInOutSine);
        game.Tweens.MoveBy(a, new Vector3(0, 2, 0), time: v);
        game.Tweens.MoveTo(b, a.transform.Position, time: v, delay: v, easing: Ease.EaseInOutSine);
        game.Tweens.MoveBy(b, new Vector3(0, -2, 0), time: v);
        // Ends the lifts at the very moment the delayed moves begin, so each lift must land
        // exactly before its carry takes over.
        Run(game, v);
        Assert.Equal(new Vector3(0, 2, 0), a.transform.Position);
        Assert.Equal(new Vector3(4, -2, 0), b.transform.Position);
        Run(game, v);
        // The target names all three axes, so the carry also brings y back from 2 to 0.
        Assert.Equal(new Vector3(4, 0, 0), a.transform.Position);
        Assert.Equal(Vector3.Zero, b.transform.Position);
    }

    [Fact]
    public void Rotate_to_and_rotate_by_run_side_by_side_and_so_do_different_kinds()
    {
        var (game, obj) = NewObject();
        game.Tweens.RotateBy(obj, new Vector3(0, 0, 30), time: 1f, easing: Ease.Linear);
        // Only y is named, which leaves z to the RotateBy above; the two together end at (0, 90,
        // 30).
        game.Tweens.RotateTo(obj, y: 90f, time: 1f, easing: Ease.Linear);
        game.Tweens.ScaleTo(obj, new Vector3(2, 2, 2), time: 1f);
        Assert.Equal(3, game.Tweens.Count);
        Run(game, 1.1f);
        Assert.Equal(new Vector3(0, 90, 30), obj.transform.LocalEulerAngles);
        Assert.Equal(new Vector3(2, 2, 2), obj.transform.LocalScale);
    }

    [Fact]
    public void The_rule_is_applied_when_the_tween_begins_after_its_delay()
    {
        var (game, obj) = NewObject();
        // a later, different move waits out its delay while the first one keeps running
        game.Tweens.MoveTo(obj, new Vector3(10, 0, 0), time: 2f, easing: Ease.Linear);
        game.Tweens.MoveTo(obj, new Vector3(0, 0, 0), time: 1f, delay: 1f, easing: Ease.Linear);
        Run(game, 0.5f);
        Assert.Equal(2.5f, obj.transform.Position.X, 3);
        Run(game, 0.5f);
        Assert.Equal(5f, obj.transform.Position.X, 3); // began just now, from where the first had got to
        Run(game, 0.5f);
        // Halfway from 5 back to 0. The first move would have reached 7.5 by now, and the count of
        // 1 shows that it was replaced when the delay ran out.
        Assert.Equal(2.5f, obj.transform.Position.X, 3);
        Assert.Equal(1, game.Tweens.Count);
        Run(game, 1f);
        Assert.Equal(Vector3.Zero, obj.transform.Position);
    }

    [Fact]
    public void An_identical_delayed_tween_is_dropped_only_if_its_twin_still_runs_when_it_begins()
    {
        var (game, obj) = NewObject();
        game.Tweens.RotateBy(obj, new Vector3(0, 0, 90), time: 1f, delay: 0.5f, easing: Ease.Linear);
        Run(game, 0.75f);
        // The first turn runs from 0.5 s to 1.5 s. This one is due to begin at 1.25 s, finds its
        // twin still running and is dropped, so the angle stops at 90.
        game.Tweens.RotateBy(obj, new Vector3(0, 0, 90), time: 1f, delay: 0.5f, easing: Ease.Linear);
        Assert.Equal(2, game.Tweens.Count); // the newcomer waits; nothing is decided yet
        Run(game, 3f);
        Assert.Equal(90f, obj.transform.LocalEulerAngles.Z, 3);

        // the same call made once the first has ended turns the object again
        game.Tweens.RotateBy(obj, new Vector3(0, 0, 90), time: 1f, delay: 0.5f, easing: Ease.Linear);
        Run(game, 2f);
        Assert.Equal(180f, obj.transform.LocalEulerAngles.Z, 3);
    }

    // --- easings --------------------------------------------------------------------------------------

    public static TheoryData<Ease> AllEasings()
    {
        var data = new TheoryData<Ease>();
        // Reads the enum itself, so a new easing is tested without a change here.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEasings))]
    public void Every_easing_starts_at_the_start_and_ends_exactly_on_its_end_value(Ease ease)
    {
        // These decimals have no exact float form, so adding the full difference to the start
        // could miss the target by a rounding error. The exact comparison below demands the end
        // value itself.
        var start = new Vector3(0.3f, -1.7f, 0.1f);
        var target = new Vector3(3.1f, -2.2f, 1.9f);
        var (game, obj) = NewObject(start);
        game.Tweens.MoveTo(obj, target, time: 0.5f, easing: ease);
        Run(game, 0.5f);
        // punch shoots out and comes home; every other curve lands on the target, bit for bit
        Assert.Equal(ease == Ease.Punch ? start : target, obj.transform.Position);
        Assert.False(game.Tweens.IsRunning(obj));

        // no jump at either end of the curve
        Assert.InRange(Easing.Evaluate(ease, 1e-3f), -0.1f, 0.1f);
        // The end is taken from EndValue because a punch finishes where it began, while the other
        // curves finish on the target.
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-3f), Easing.EndValue(ease) - 0.1f, Easing.EndValue(ease) + 0.1f);
    }

    [Theory]
    [InlineData("Quad")]
    [InlineData("Cubic")]
    [InlineData("Quart")]
    [InlineData("Quint")]
    [InlineData("Sine")]
    [InlineData("Expo")]
    [InlineData("Circ")]
    [InlineData("Bounce")]
    public void Ease_in_starts_slow_ease_out_starts_fast_and_in_out_is_halfway_at_half_time(string family)
    {
        // The names are put together and parsed with case respected, so each family listed above
        // needs all three members in Ease; a missing one throws here.
        var easeIn = Enum.Parse<Ease>("EaseIn" + family);
        var easeOut = Enum.Parse<Ease>("EaseOut" + family);
        var inOut = Enum.Parse<Ease>("EaseInOut" + family);
        Assert.True(Easing.Evaluate(easeIn, 0.25f) < 0.25f);
        Assert.True(Easing.Evaluate(easeOut, 0.25f) > 0.25f);
        Assert.Equal(0.5f, Easing.Evaluate(inOut, 0.5f), 4);
        // Ease-out is ease-in turned about the middle: out(t) = 1 - in(1 - t). For a square curve
        // in(0.3) is 0.09, so out(0.7) is 0.91.
        Assert.Equal(1f - Easing.Evaluate(easeIn, 0.3f), Easing.Evaluate(easeOut, 0.7f), 4);
    }

    [Fact]
    public void Back_elastic_and_spring_overshoot_the_target_before_settling()
    {
        // Samples the 999 inner points of the curve. The target is 1, so a maximum above 1.05
        // means an overshoot of more than a twentieth of the way.
        float Max(Ease e) { float m = 0; for (int i = 1; i < 1000; i++) m = Math.Max(m, Easing.Evaluate(e, i / 1000f)); return m; }
        Assert.True(Max(Ease.EaseOutBack) > 1.05f);
        Assert.True(Max(Ease.EaseOutElastic) > 1.05f);
        Assert.True(Max(Ease.Spring) > 1.05f);
        // The mirror case: the curve first pulls back behind its start, which shows as a negative
        // value.
        Assert.True(Easing.Evaluate(Ease.EaseInBack, 0.2f) < 0f);
    }

    // --- loops ----------------------------------------------------------------------------------------

    [Theory]
    [InlineData(LoopType.None, 0.5f, 1f)]
    [InlineData(LoopType.None, 1.25f, 1f)]
    [InlineData(LoopType.Loop, 1.25f, 0.25f)]
    [InlineData(LoopType.Loop, 2.75f, 0.75f)]
    [InlineData(LoopType.PingPong, 1.25f, 0.75f)]
    [InlineData(LoopType.PingPong, 2.25f, 0.25f)]
    [InlineData(LoopType.PingPong, 3.5f, 0.5f)]
    public void Loop_types_restart_or_turn_back_at_the_end(LoopType loop, float after, float expectedX)
    {
        var (game, obj) = NewObject();
        // Loop keeps only the fraction of the time, so 2.75 s gives 0.75. PingPong walks every
        // second leg backwards: 1.25 s is a quarter into the way back, so 0.75, and 2.25 s is a
        // quarter into the next way out, so 0.25.
        game.Tweens.MoveTo(obj, x: 1f, time: 1f, easing: Ease.Linear, loop: loop);
        // This move has x equal to the elapsed seconds until it ends, so the None row checked at
        // 0.5 s expects 0.5 instead of the 1 in its data.
        if (loop == LoopType.None && after < 1f) expectedX = after;
        Run(game, after, 0.05f);
        Assert.Equal(expectedX, obj.transform.Position.X, 3);
        Assert.Equal(loop != LoopType.None || after < 1f, game.Tweens.IsRunning(obj));
    }

    [Fact]
    public void A_looping_tween_never_completes_and_a_ping_ponged_move_by_comes_back()
    {
        var (game, obj) = NewObject(new Vector3(0, 1, 0));
        int done = 0;
        game.Tweens.MoveBy(obj, new Vector3(0, 2, 0), time: 0.5f, easing: Ease.EaseInOutSine, loop: LoopType.PingPong, onComplete: () => done++);
        Run(game, 0.5f);
        Assert.Equal(3f, obj.transform.Position.Y, 3);
        Run(game, 0.5f);
        // One leg out and one back end at y = 1, where the object started, and not at 0.
        Assert.Equal(1f, obj.transform.Position.Y, 3);
        // Ten more legs, an even number, none of which may call onComplete.
        Run(game, 5f);
        Assert.Equal(0, done);
        Assert.True(game.Tweens.IsRunning(obj));
        // A looping tween does not end by itself, so it has to be stopped.
        game.Tweens.Stop(obj);
        Assert.False(game.Tweens.IsRunning(obj));
    }

    // --- hash-style calls -----------------------------------------------------------------------------

    [Fact]
    public void Hash_keys_are_matched_regardless_of_case()
    {
        var game = new Game();
        var parent = new GameObject(game, "marco");
        parent.transform.Position = new Vector3(10, 0, 0);
        var obj = new GameObject(game, "pieza", parent.transform);
        var tw = game.Tweens;
        // Besides the mixed case of keys and names, the numbers come as float, double and int, and
        // each type must be accepted.
        tw.MoveTo(obj, tw.Hash("X", 2f, "TIME", 0.5, "EaseType", "EASEINOUTSINE", "loopType", "pingpong", "DELAY", 1, "IsLocal", true));
        // Uses up the one-second delay, during which the object must not move.
        Run(game, 1f);
        Assert.Equal(Vector3.Zero, obj.transform.LocalPosition);
        Run(game, 0.5f);
        Assert.Equal(2f, obj.transform.LocalPosition.X, 4);
        // The parent stands at x = 10, so local 2 is world 12; a move in world space would have
        // ended at world 2.
        Assert.Equal(12f, obj.transform.Position.X, 4);
        Run(game, 0.5f);
        Assert.Equal(0f, obj.transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Hash_calls_send_the_completion_message_to_the_named_target_once()
    {
        var (game, obj) = NewObject();
        var other = new GameObject(game, "Canvas");
        var listener = other.AddComponent<Listener>();
        var tw = game.Tweens;
        // The message goes to the object under "oncompletetarget", not to the one being punched,
        // which has no Listener.
        tw.PunchPosition(obj, tw.Hash("amount", new Vector3(0.2f, 0, 0), "time", 0.5f, "oncomplete", "LlegarCon", "oncompletetarget", other, "oncompleteparams", "hecho"));
        tw.ColorTo(obj, tw.Hash("a", 0f, "time", 0.2f)); // no renderer: nothing to tint, nothing happens
        Run(game, 0.4f);
        Assert.Equal(0, listener.arrived);
        Run(game, 0.2f);
        Assert.Equal(1, listener.arrived);
        Assert.Equal("hecho", listener.lastArgument);
        Assert.Equal(Vector3.Zero, obj.transform.Position);
        // Runs well past the end to show that the message is not sent again.
        Run(game, 1f);
        Assert.Equal(1, listener.arrived);
    }

    [Theory]
    [InlineData("easyType", "easeOutExpo", "unknown parameter 'easyType'")]
    [InlineData("easetype", "easeOutWobble", "unknown easing 'easeOutWobble'")]
    [InlineData("looptype", "forever", "unknown loop type 'forever'")]
    [InlineData("time", "soon", "'time' must be a number")]
    public void Bad_hash_parameters_are_reported_by_name(string key, object value, string message)
    {
        var (game, obj) = NewObject();
        // The x entry is valid, so the error must come from the second pair. The lambda holds both
        // Hash and MoveTo, so the test leaves open which of them throws.
        var e = Assert.Throws<ArgumentException>(() => game.Tweens.MoveTo(obj, game.Tweens.Hash("x", 1f, key, value)));
        Assert.Contains(message, e.Message);
        // A rejected call must not leave a tween behind.
        Assert.Equal(0, game.Tweens.Count);
    }

    [Fact]
    public void Hash_and_typed_calls_of_the_same_tween_are_identical_for_the_conflict_rule()
    {
        var (game, obj) = NewObject();
        var tw = game.Tweens;
        tw.MoveTo(obj, y: -4.5f, time: 2f, easing: Ease.EaseOutQuart);
        game.Step(Frame);
        // The values arrive as a double, an int and a string, and must become the same float and
        // Ease values as in the typed call for the two to count as identical.
        tw.MoveTo(obj, tw.Hash("y", -4.5, "time", 2, "easetype", "easeOutQuart"));
        Assert.Equal(1, tw.Count);
    }

    // --- scene loads, destroy, hiding -----------------------------------------------------------------

    [Fact]
    public void A_scene_load_ends_the_scene_tweens_but_not_those_of_kept_alive_objects()
    {
        var scenes = new CodeSceneSource()
            .Add("A", g =>
            {
                var bar = new GameObject(g, "Inventario");
                g.Objects.KeepAlive(bar);
                new GameObject(g, "cajon");
            })
            .Add("B", g => new GameObject(g, "puerta"));
        var game = new Game(new GameOptions { Scenes = scenes });
        game.LoadScene("A");
        // Looked up without a Step in between, so the scene's objects must exist as soon as
        // LoadScene returns.
        var bar = game.Objects.Find("Inventario")!;
        var drawer = game.Objects.Find("cajon")!;
        int barDone = 0, drawerDone = 0;
        game.Tweens.MoveTo(bar, y: 1f, time: 1f, easing: Ease.Linear, onComplete: () => barDone++);
        game.Tweens.MoveTo(drawer, y: 1f, time: 1f, easing: Ease.Linear, onComplete: () => drawerDone++);
        // Still waiting when scene B loads at 0.25 s, so the test covers a delayed tween of a kept
        // object as well as a running one.
        game.Tweens.MoveBy(bar, new Vector3(3, 0, 0), time: 1f, delay: 0.5f, easing: Ease.Linear);
        Run(game, 0.25f);

        game.LoadScene("B");
        // The two left are the bar's running move and its waiting one; the drawer's tween has gone
        // with its scene.
        Assert.Equal(2, game.Tweens.Count);
        Assert.True(game.Tweens.IsRunning(bar));
        Run(game, 1.5f);
        // Reaching x = 3 shows that the delay went on counting across the load, and y = 1 that the
        // running move did too.
        Assert.Equal(new Vector3(3, 1, 0), bar.transform.Position);
        Assert.Equal((1, 0), (barDone, drawerDone));
    }

    [Fact]
    public void Destroying_an_object_stops_its_tweens_without_completing_them()
    {
        var (game, obj) = NewObject();
        var keeper = new GameObject(game, "otro");
        int done = 0;
        game.Tweens.MoveTo(obj, x: 5f, time: 1f, onComplete: () => done++);
        // Still in its delay when the object is destroyed at 0.25 s, so a waiting tween must be
        // stopped as well as a running one.
        game.Tweens.ScaleTo(obj, new Vector3(2, 2, 2), time: 1f, delay: 0.5f, onComplete: () => done++);
        game.Tweens.MoveTo(keeper, x: 1f, time: 1f);
        Run(game, 0.25f);
        game.Objects.Destroy(obj);
        // Asked before the next Step, so the answer must already be false when Destroy returns.
        Assert.False(game.Tweens.IsRunning(obj));
        Run(game, 2f);
        Assert.Equal(0, done);
        Assert.Equal(0, game.Tweens.Count);
        Assert.Equal(1f, keeper.transform.Position.X);
    }

    [Fact]
    public void A_tween_pauses_while_its_object_is_hidden()
    {
        var (game, obj) = NewObject();
        game.Tweens.MoveTo(obj, x: 1f, time: 1f, easing: Ease.Linear);
        Run(game, 0.5f);
        obj.SetActive(false);
        // Twice the length of the whole tween, so any time counted while hidden would show as
        // movement.
        Run(game, 2f);
        Assert.Equal(0.5f, obj.transform.Position.X, 3);
        obj.SetActive(true);
        // Only the half second left at the moment of hiding is needed to finish.
        Run(game, 0.5f);
        Assert.Equal(1f, obj.transform.Position.X);
    }

    [Fact]
    public void A_tween_started_in_a_frame_hook_takes_its_full_time_of_frames()
    {
        var (game, obj) = NewObject();
        var starter = new StartsTweenInFrame { startOnFrame = 0 };
        obj.AddComponent(starter);
        game.Step(Frame); // starts here, does not move yet
        Assert.Equal(0f, obj.transform.Position.X);
        // The step that started the tween does not count towards its time, so it needs 60 more:
        // after 59 it is still short of 1, and the next one lands it.
        for (int i = 0; i < 59; i++) game.Step(Frame);
        Assert.True(obj.transform.Position.X < 1f);
        game.Step(Frame);
        Assert.Equal(1f, obj.transform.Position.X);
    }

    // --- what each kind of tween does ------------------------------------------------------------------

    [Fact]
    public void Rotate_to_takes_the_short_way_round_and_lands_on_the_angle_asked_for()
    {
        var (game, obj) = NewObject();
        obj.transform.LocalEulerAngles = new Vector3(0, 0, 350);
        game.Tweens.RotateTo(obj, z: 10f, time: 1f, easing: Ease.Linear);
        Run(game, 0.5f);
        // From 350 to 10 the short way is 20 degrees forward, so half time is at 360, which
        // DeltaAngle treats as 0. The long way round would be at 180 here.
        Assert.InRange(Angles.DeltaAngle(0, obj.transform.EulerAngles.Z), -0.01f, 0.01f);
        Run(game, 0.5f);
        // The angle must end as the 10 that was asked for, not as the 370 reached by counting on
        // from 350.
        Assert.Equal(new Vector3(0, 0, 10), obj.transform.LocalEulerAngles);
    }

    [Fact]
    public void Rotate_by_adds_degrees_beyond_a_full_turn()
    {
        var (game, obj) = NewObject();
        obj.transform.LocalEulerAngles = new Vector3(0, 0, 15);
        game.Tweens.RotateBy(obj, new Vector3(0, 0, 720), time: 4f, easing: Ease.Linear);
        Run(game, 1f);
        // 720 degrees in 4 s is 180 a second, so one second takes 15 to 195.
        Assert.Equal(195f, obj.transform.LocalEulerAngles.Z, 2);
        Run(game, 3f);
        // 15 + 720 is kept as 735; the local angles are not wrapped into one turn.
        Assert.Equal(735f, obj.transform.LocalEulerAngles.Z);
    }

    [Fact]
    public void Punches_and_shakes_swing_about_the_start_and_return_to_it_exactly()
    {
        var (game, obj) = NewObject(new Vector3(1, 2, 0));
        obj.transform.LocalEulerAngles = new Vector3(0, 0, 40);
        game.Tweens.PunchScale(obj, new Vector3(1.1f, 1.3f, 0), time: 1f);
        game.Tweens.PunchRotation(obj, new Vector3(0, 0, 30), time: 1f);
        game.Tweens.Shake(obj, new Vector3(-0.1f, 0, 0), time: 1f);
        float maxScaleY = 0, maxTurn = 0, maxShake = 0;
        // Stops one frame before the end, so the maxima come from the swing itself and the landing
        // is checked separately below.
        for (int i = 0; i < 59; i++)
        {
            game.Step(Frame);
            maxScaleY = Math.Max(maxScaleY, obj.transform.LocalScale.Y - 1);
            maxTurn = Math.Max(maxTurn, obj.transform.LocalEulerAngles.Z - 40);
            maxShake = Math.Max(maxShake, Math.Abs(obj.transform.Position.X - 1));
            // The shake has no y amount, so y must not change by even a rounding error.
            Assert.Equal(2f, obj.transform.Position.Y);
        }
        // The peak may fall between two frames, so nine tenths of the amount is enough, while
        // going beyond it is allowed only a rounding margin: 1.17 to about 1.301 here.
        Assert.InRange(maxScaleY, 1.3f * 0.9f, 1.3f * 1.001f);
        Assert.InRange(maxTurn, 30 * 0.9f, 30 * 1.001f);
        Assert.InRange(maxShake, 0.02f, 0.1f);
        game.Step(Frame);
        Assert.Equal(Vector3.One, obj.transform.LocalScale);
        Assert.Equal(new Vector3(0, 0, 40), obj.transform.LocalEulerAngles);
        Assert.Equal(new Vector3(1, 2, 0), obj.transform.Position);
    }

    [Fact]
    public void Colour_to_tints_the_sprite_colour_or_the_ui_colour_and_keeps_the_channels_not_named()
    {
        var game = new Game();
        var ingot = new GameObject(game, "lingote");
        var sprite = ingot.AddComponent<SpriteRenderer>();
        sprite.color = new Color(0.8f, 0.5f, 0.2f, 1f);
        var label = new GameObject(game, "texto");
        var text = label.AddComponent<Text>();
        game.Tweens.ColorTo(ingot, a: 0f, time: 2f);
        game.Tweens.ColorTo(label, new Color(0, 1, 0, 0.5f), time: 1f);
        Run(game, 1f);
        Assert.Equal(new Color(0, 1, 0, 0.5f), text.color);
        // No easing was named, and the default must bring alpha from 1 to 0.05 or less by half
        // time; a linear fade would still stand at 0.5.
        Assert.InRange(sprite.color.A, 0f, 0.05f);
        Run(game, 1f);
        Assert.Equal(new Color(0.8f, 0.5f, 0.2f, 0f), sprite.color);
        // The tween tints the sprite's own colour and must leave the material colour alone.
        Assert.Equal(Color.White, sprite.materialColor);
    }

    [Fact]
    public void A_move_by_keeps_what_else_moved_the_object_meanwhile()
    {
        var (game, obj) = NewObject();
        game.Tweens.MoveBy(obj, new Vector3(0, -2, 0), time: 1f, easing: Ease.Linear);
        Run(game, 0.5f);
        obj.transform.Position += new Vector3(4, 1, 0); // someone else moves it
        Run(game, 0.5f);
        // The tween adds its share each frame instead of setting a position: -1 by half time, then
        // the outside (4, 1, 0), then the other -1, which makes (4, -1, 0).
        Assert.Equal(new Vector3(4, -1, 0), obj.transform.Position);
    }

    [Fact]
    public void World_moves_of_a_child_land_on_the_world_target()
    {
        var game = new Game();
        var parent = new GameObject(game, "marco");
        parent.transform.Position = new Vector3(5, 5, 0);
        parent.transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject(game, "pieza", parent.transform);
        game.Tweens.MoveTo(child, new Vector3(1, 1, 0), time: 0.5f);
        Run(game, 0.5f);
        Assert.Equal(1f, child.transform.Position.X, 4);
        Assert.Equal(1f, child.transform.Position.Y, 4);
        // World 1 under a parent at 5 with scale 2 is local (1 - 5) / 2 = -2.
        Assert.Equal(-2f, child.transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Steady_running_tweens_allocate_nothing_per_frame()
    {
        var game = new Game();
        for (int i = 0; i < 50; i++)
        {
            var o = new GameObject(game, "o" + i);
            // ColorTo needs a renderer to tint, or its case would do no work.
            o.AddComponent<SpriteRenderer>();
            switch (i % 5)
            {
                case 0: game.Tweens.MoveBy(o, new Vector3(0, 1, 0), time: 2f, loop: LoopType.PingPong); break;
                case 1: game.Tweens.RotateBy(o, new Vector3(0, 0, 360), time: 3f, loop: LoopType.Loop); break;
                case 2: game.Tweens.PunchScale(o, new Vector3(0.1f, 0.1f, 0), time: 1f, loop: LoopType.Loop); break;
                case 3: game.Tweens.ColorTo(o, a: 0f, time: 1f, loop: LoopType.PingPong); break;
                default: game.Tweens.Shake(o, new Vector3(0.1f, 0, 0), time: 1f, loop: LoopType.Loop); break;
            }
        }
        // A short warm-up, so that the one-time costs of starting the tweens and of first calls
        // fall outside the measurement.
        for (int i = 0; i < 10; i++) game.Tweens.Advance(Frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls Advance directly to leave out the rest of a game step. 300 frames are 5 s, longer
        // than each duration above, so the loop turns are measured too.
        for (int i = 0; i < 300; i++) game.Tweens.Advance(Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
