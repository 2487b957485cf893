/*
 * Checks when a game calls component hooks, delayed calls, sequences and messages, and what
 * survives a scene load. Tests build a scene in code through CodeSceneSource, load it by name and
 * then step the game by hand, so time moves only when a test says so. Recorder and Other write
 * into one static list, Recorder.Log, which the fixture constructor installs and Dispose removes.
 * Tests of order compare that list with the expected notes, often clearing it first so that notes
 * from loading don't mix in. The last two tests look at objects and transforms instead of the log.
 */
using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Platform.Tests.Objects;

/// <summary>Records the hooks it receives into a shared log, to check their order.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Static because the recorders are made inside scene builders and have no path back to the
    /// test. While it is null, notes are dropped without an error.
    /// </summary>
    public static List<string>? Log;
    public string label = "";
    void Note(string what) => Log?.Add($"{label}.{what}");
    protected override void OnCreated() => Note("created");
    protected override void OnSceneStart() => Note("start");
    protected override void OnFrame() => Note("frame");
    protected override void OnPhysicsStep() => Note("physics");
    protected override void OnTap() => Note("tap");
    protected override void OnSceneLoaded() => Note("loaded");
    /// <summary>
    /// Ping and Late are reached by name, through Invoke or SendMessage. The message test passes
    /// "Ping" as a plain string, so a rename here has to be carried over there by hand.
    /// </summary>
    public void Ping() => Note("ping");
    public void Late() => Note("late");
    /// <summary>
    /// An iterator runs only as far as its next yield, so each note shows how far the sequence has
    /// been advanced: s0 before the first wait, s1 after the timed wait, s2 after the frame wait.
    /// </summary>
    public IEnumerator<Wait> Steps()
    {
        Note("s0");
        yield return Wait.Seconds(0.001f);
        Note("s1");
        yield return Wait.Frame;
        Note("s2");
    }
}

public sealed class Other : Component
{
    /// <summary>
    /// Shares only the method name with Recorder.Ping, which makes it a second receiver of one
    /// message without a common base method.
    /// </summary>
    public void Ping() => Recorder.Log?.Add("other.ping");
}

public class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with an empty
    /// list.
    /// </summary>
    readonly List<string> log = new();

    public LifecycleTests() => Recorder.Log = log;
    public void Dispose() => Recorder.Log = null;

    static Game NewGame(CodeSceneSource scenes) => new(new GameOptions { Scenes = scenes });

    static Recorder Add(GameObject o, string label)
    {
        // The label is set before the component is attached, so no hook can write a note with an
        // empty label.
        var r = new Recorder { label = label };
        o.AddComponent(r);
        return r;
    }

    [Fact]
    public void Scene_load_runs_every_created_hook_before_any_start_hook_in_file_order()
    {
        var scenes = new CodeSceneSource().Add("A", g =>
        {
            var a = new GameObject(g, "a");
            Add(a, "a1");
            var child = new GameObject(g, "child", a.transform);
            Add(child, "c");
            // Attached after the child's recorder, yet expected before it: a1, a2, c. Hooks
            // therefore follow objects first and components within each object second, not the
            // order of the Add calls.
            Add(a, "a2");
            var hidden = new GameObject(g, "hidden");
            // Switched off before loading ends, so no note of h may appear in the first expected
            // list.
            hidden.SetActive(false);
            Add(hidden, "h");
        });
        var game = NewGame(scenes);
        game.LoadScene("A");
        Assert.Equal(new[] { "a1.created", "a2.created", "c.created", "a1.start", "a2.start", "c.start" }, log);

        log.Clear();
        // The object is inactive, so the lookup has to include such objects. Activation owes it
        // the hooks it missed: created, then start, and only then its first frame.
        game.Objects.FindIncludingInactive("hidden")!.SetActive(true);
        game.Step(1 / 60f);
        Assert.Equal("h.created", log[0]);
        Assert.Equal("h.start", log[1]);
        Assert.Contains("h.frame", log);
    }

    [Fact]
    public void Frame_order_is_pointer_then_frame_then_physics_then_delayed_calls()
    {
        var scenes = new CodeSceneSource().Add("A", g =>
        {
            var o = new GameObject(g, "button");
            // The tap needs a collider under the pointer. The box reaches one unit from its centre
            // each way, and the press at (960, 540) must map to a point within it.
            o.AddComponent<BoxCollider>().size = new Vector2(2, 2);
            Add(o, "r");
        });
        var game = NewGame(scenes);
        game.LoadScene("A");
        var r = game.Objects.Find("button")!.GetComponent<Recorder>()!;
        // Queued before the log is cleared. If a zero delay ran the call at once, Clear would
        // erase its note and the final comparison would fail; instead it waits for the end of the
        // next step.
        r.Invoke(nameof(Recorder.Late), 0f);
        log.Clear();
        game.Input.SetPointer(new Vector2(960, 540), true);
        // A frame of 0.02 s gives one physics step, hence exactly one r.physics in the list.
        game.Step(0.02f);
        Assert.Equal(new[] { "r.tap", "r.frame", "r.physics", "r.late" }, log);
    }

    [Fact]
    public void Delayed_calls_fire_once_at_their_time_and_can_be_cancelled()
    {
        var game = NewGame(new CodeSceneSource().Add("A", g => Add(new GameObject(g, "o"), "r")));
        game.LoadScene("A");
        var r = game.Objects.Find("o")!.GetComponent<Recorder>()!;
        // Both calls are due at the same moment, so a missing ping later can only come from the
        // cancel, and the late call shows that cancelling by name leaves other names alone.
        r.Invoke(nameof(Recorder.Ping), 0.5f);
        r.Invoke(nameof(Recorder.Late), 0.5f);
        Assert.True(r.IsInvoking(nameof(Recorder.Ping)));
        r.CancelInvoke(nameof(Recorder.Ping));
        Assert.False(r.IsInvoking(nameof(Recorder.Ping)));
        // 29 frames make about 0.483 s, just short of the 0.5 s delay; the thirtieth frame below
        // reaches it.
        for (int i = 0; i < 29; i++) game.Step(1 / 60f);
        Assert.DoesNotContain("r.late", log);
        game.Step(1 / 60f);
        Assert.Single(log, "r.late");
        Assert.DoesNotContain("r.ping", log);
        // Another second of frames shows that the call does not repeat.
        for (int i = 0; i < 60; i++) game.Step(1 / 60f);
        Assert.Single(log, "r.late");
    }

    [Fact]
    public void A_delayed_call_to_a_missing_operation_names_the_class_and_operation()
    {
        var game = NewGame(new CodeSceneSource().Add("A", g => Add(new GameObject(g, "o"), "r")));
        game.LoadScene("A");
        var r = game.Objects.Find("o")!.GetComponent<Recorder>()!;
        // No step runs here, so the exception must come from Invoke itself, where the caller is
        // still on the stack, and not a second later when the call would be due.
        var e = Assert.Throws<MissingMethodException>(() => r.Invoke("StartFading", 1f));
        Assert.Equal("delayed call 'StartFading' not found on Recorder (object o)", e.Message);
    }

    [Fact]
    public void Sequences_wait_at_least_a_frame_and_stop_by_name()
    {
        var game = NewGame(new CodeSceneSource().Add("A", g => Add(new GameObject(g, "o"), "r")));
        game.LoadScene("A");
        var r = game.Objects.Find("o")!.GetComponent<Recorder>()!;
        r.StartSequence(nameof(Recorder.Steps));
        Assert.Equal("r.s0", log[^1]); // the first step runs at once
        game.Step(1 / 60f);
        Assert.Equal("r.s1", log[^1]); // 1 ms is shorter than a frame: one frame
        game.Step(1 / 60f);
        Assert.Equal("r.s2", log[^1]);

        log.Clear();
        // Starting writes s0 again at once, before the stop can act, so only the absence of s1
        // proves the stop. Two frames are enough for s1 to have appeared.
        r.StartSequence(nameof(Recorder.Steps));
        r.StopSequence(nameof(Recorder.Steps));
        game.Step(1 / 60f);
        game.Step(1 / 60f);
        Assert.DoesNotContain("r.s1", log);
    }

    [Fact]
    public void Messages_reach_every_component_that_answers_and_ignore_the_rest()
    {
        var game = NewGame(new CodeSceneSource().Add("A", g =>
        {
            var o = new GameObject(g, "o");
            Add(o, "r");
            // One object now holds two components that answer Ping and one that does not; the
            // object below holds none that answer. Neither case may throw, and the answers come in
            // the order of attachment.
            o.AddComponent<Other>();
            o.AddComponent<SpriteRenderer>();
            new GameObject(g, "silent").AddComponent<SpriteRenderer>();
        }));
        game.LoadScene("A");
        var r = game.Objects.Find("o")!.GetComponent<Recorder>()!;
        log.Clear();
        r.SendMessage(game.Objects.Find("o")!, "Ping");
        r.SendMessage(game.Objects.Find("silent")!, "Ping");
        Assert.Equal(new[] { "r.ping", "other.ping" }, log);
    }

    [Fact]
    public void A_scene_load_ends_the_scenes_calls_but_kept_alive_objects_keep_theirs_and_hear_the_load()
    {
        var scenes = new CodeSceneSource()
            .Add("A", g => { Add(new GameObject(g, "local"), "l"); Add(new GameObject(g, "kept"), "k"); })
            .Add("B", g => Add(new GameObject(g, "b"), "b"));
        var game = NewGame(scenes);
        game.LoadScene("A");
        var local = game.Objects.Find("local")!.GetComponent<Recorder>()!;
        var kept = game.Objects.Find("kept")!.GetComponent<Recorder>()!;
        // Must come before the load of B, which removes whatever has not been marked to stay.
        game.Objects.KeepAlive(kept.gameObject);
        local.Invoke(nameof(Recorder.Ping), 1f);
        kept.Invoke(nameof(Recorder.Late), 1f);
        game.LoadScene("B");
        Assert.Null(game.Objects.Find("local"));
        Assert.NotNull(game.Objects.Find("kept"));
        Assert.Contains("k.loaded", log);
        // Still one start after two loads: the kept object hears the load but is not started
        // again.
        Assert.Single(log, "k.start");
        log.Clear();
        // 70 frames are about 1.17 s, past the 1 s delay of both calls, so a surviving l.ping
        // would have been noted.
        for (int i = 0; i < 70; i++) game.Step(1 / 60f);
        Assert.Contains("k.late", log);
        Assert.DoesNotContain("l.ping", log);
    }

    [Fact]
    public void An_object_destroyed_while_its_scene_starts_is_gone_before_later_lookups()
    {
        var scenes = new CodeSceneSource().Add("A", g =>
        {
            new GameObject(g, "bar") { tag = "inventario" }.AddComponent<SelfRemover>();
            new GameObject(g, "bar") { tag = "inventario" }.AddComponent<SelfRemover>();
        });
        var game = NewGame(scenes);
        game.LoadScene("A");
        Assert.Single(game.Objects.FindAllWithTag("inventario"));
    }

    sealed class SelfRemover : Component
    {
        protected override void OnCreated()
        {
            // The first bar counts two and destroys its object; the second must then count one and
            // stay. If a destroyed object were still found until the end of the frame, both would
            // go and the test would find none.
            if (FindGameObjectsWithTag("inventario").Count > 1) Destroy(gameObject);
        }
    }

    [Fact]
    public void Child_world_position_follows_parent_rotation_and_scale()
    {
        var game = new Game();
        var parent = new GameObject(game, "p");
        var child = new GameObject(game, "c", parent.transform);
        parent.transform.Position = new Vector3(1, 1, 0);
        parent.transform.LocalScale = new Vector3(2, 2, 1);
        parent.transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // Scale, then rotation, then offset: (1, 0) doubles to (2, 0), turns by 90 degrees to (0,
        // 2), and moves by the parent's (1, 1) to (1, 3).
        child.transform.LocalPosition = new Vector3(1, 0, 0);
        var p = child.transform.Position;
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(3f, p.Y, 4);
        Assert.Equal(90f, child.transform.EulerAngles.Z, 3);
        // Writing the world position must undo the parent's transform. At the parent's own origin
        // the local offset is zero whatever the scale and rotation, so the comparison needs no
        // tolerance.
        child.transform.Position = new Vector3(1, 1, 0);
        Assert.Equal(Vector3.Zero, child.transform.LocalPosition);
    }
}
