/*
 * Provides what the physics tests share: components that record or react to contacts, and short
 * functions that build and drive a scene. A test passes a builder to Load, makes objects in it
 * with Obj, gives them shapes and bodies, then advances time with Run or Game.Step and reads a
 * ContactLog. Notes are made while the game steps, so a log stays empty until then.
 */
using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Platform.Tests.Physics;

/// <summary>Writes every trigger and collision hook it hears, with the physics step it came in.</summary>
public sealed class ContactLog : Component
{
    /// <summary>
    /// Events and Steps grow together in Note, so the same index in both describes one hook.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<long> Steps = new();
    public readonly List<Collision> Collisions = new();

    void Note(string what)
    {
        Events.Add(what);
        Steps.Add(Physics.StepCount);
    }

    protected override void OnTriggerEnter(Collider other) => Note("enter " + other.name);
    protected override void OnTriggerStay(Collider other) => Note("stay " + other.name);
    protected override void OnTriggerExit(Collider other) => Note("exit " + other.name);

    protected override void OnCollision(Collision collision)
    {
        Collisions.Add(collision);
        Note("hit " + collision.gameObject.name);
    }

    public int Count(string what) => Events.Count(e => e == what);
}

/// <summary>Makes the body of whatever enters its trigger static (an exit that holds a sliding block).</summary>
public sealed class FreezeOnEnter : Component
{
    /// <summary>
    /// The body may be absent, in which case the entry has no effect.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => other.attachedRigidbody?.SetBodyType(BodyType.Static);
}

/// <summary>Disables the collider that enters (a counter that must not count one piece twice).</summary>
public sealed class DisableOnEnter : Component
{
    protected override void OnTriggerEnter(Collider other) => other.enabled = false;
}

internal static class Scene
{
    /// <summary>
    /// Shorter than the 0.02 s that brings one physics step, so a single frame of this length may
    /// pass without one.
    /// </summary>
    public const float Frame = 1 / 60f;

    public static Game Load(Action<Game> build)
    {
        var game = new Game(new GameOptions { Scenes = new CodeSceneSource().Add("T", build) });
        game.LoadScene("T");
        return game;
    }

    public static GameObject Obj(Game g, string name, float x, float y, Transform? parent = null)
    {
        var o = new GameObject(g, name, parent);
        // Set after parenting and in world space, so x and y mean the same with or without a
        // parent.
        o.transform.Position = new Vector3(x, y, 0);
        return o;
    }

    public static BoxCollider Box(GameObject o, float w, float h, bool trigger = false)
    {
        var b = o.AddComponent<BoxCollider>();
        b.size = new Vector2(w, h);
        b.isTrigger = trigger;
        return b;
    }

    public static CircleCollider Circle(GameObject o, float r, bool trigger = false)
    {
        var c = o.AddComponent<CircleCollider>();
        c.radius = r;
        c.isTrigger = trigger;
        return c;
    }

    public static Rigidbody Body(GameObject o, BodyType type = BodyType.Dynamic, float gravity = 1f)
    {
        // Type and gravity are set before attaching, so the body never joins the object with
        // default values.
        var b = new Rigidbody { bodyType = type, gravityScale = gravity };
        o.AddComponent(b);
        return b;
    }

    public static void Run(Game g, float seconds)
    {
        // Rounded, not truncated: a quotient such as 5.9999 for 0.1 s must still give 6 frames.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) g.Step(Frame);
    }

    public static Vector2 Pos(GameObject o) => new(o.transform.Position.X, o.transform.Position.Y);
}
