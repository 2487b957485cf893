using System.Numerics;

namespace Portcullis.Platform;

/// <summary>The kind and variant of a tween. Two tweens conflict only when they share both (and the object).</summary>
public enum TweenType
{
    MoveTo, MoveBy, RotateTo, RotateBy, ScaleTo, ColorTo, Shake, PunchPosition, PunchRotation, PunchScale,
}

/// <summary>
/// Runs the game's tweens. They advance only by the frame time handed to them, in the order they were
/// started, after delayed calls and sequences. A tween created during a frame first moves on the next one,
/// as a delayed call does, so "time 1 s" takes exactly the frames that make up one second.
/// <para>
/// Conflicts are settled when a tween begins (after its delay): if a tween of the same type already runs on
/// the object, an identical newcomer is dropped and a different one replaces it where it stands. Types are
/// kept apart, so a move-to and a move-by of the same object run side by side: relative tweens (move-by,
/// rotate-by, shake, punches) add their own motion onto whatever else moves the object.
/// </para>
/// A tween pauses while its object is hidden, ends with its object, and a scene load ends the tweens of the
/// scene's objects (kept-alive objects keep theirs). Tween records are pooled: a running frame allocates nothing.
/// </summary>
public sealed partial class TweenRunner
{
    const double Epsilon = 1e-6;

    readonly Game game;
    readonly List<TweenState> tweens = new();
    readonly Stack<TweenState> pool = new();
    bool walking;
    bool dirty;
    uint nextSeed = 0x9E3779B9u;

    internal TweenRunner(Game game) => this.game = game;

    internal Game Game => game;

    /// <summary>Tweens started and not yet ended, including those still waiting out their delay.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (!t.Dead) n++;
            return n;
        }
    }

    /// <summary>True while any tween of the object runs or waits out its delay.</summary>
    public bool IsRunning(GameObject target)
    {
        foreach (var t in tweens) if (!t.Dead && t.Target == target) return true;
        return false;
    }

    /// <summary>True while a tween of this type runs or waits on the object.</summary>
    public bool IsRunning(GameObject target, TweenType type)
    {
        foreach (var t in tweens) if (!t.Dead && t.Target == target && t.Type == type) return true;
        return false;
    }

    /// <summary>Stops every tween of the object where it stands; no completion callback runs.</summary>
    public void Stop(GameObject target)
    {
        foreach (var t in tweens) if (t.Target == target) Kill(t);
    }

    /// <summary>Stops the object's tweens of one type where they stand.</summary>
    public void Stop(GameObject target, TweenType type)
    {
        foreach (var t in tweens) if (t.Target == target && t.Type == type) Kill(t);
    }

    /// <summary>Stops every tween of the object (it was destroyed).</summary>
    internal void KillAll(GameObject target) => Stop(target);

    /// <summary>A scene load ends the tweens of the scene's objects.</summary>
    internal void EndScene()
    {
        foreach (var t in tweens)
            if (t.Target.IsDestroyed || !t.Target.KeptAlive) Kill(t);
        if (!walking) Compact();
    }

    void Kill(TweenState t)
    {
        if (t.Dead) return;
        t.Dead = true;
        dirty = true;
    }

    TweenState Rent(GameObject target, TweenType type)
    {
        var t = pool.Count > 0 ? pool.Pop() : new TweenState();
        t.Reset();
        t.Target = target;
        t.Type = type;
        return t;
    }

    /// <summary>Adds a filled-in tween; one without a delay begins at once.</summary>
    void Launch(TweenState t)
    {
        ArgumentNullException.ThrowIfNull(t.Target);
        if (t.Target.IsDestroyed) { pool.Push(t); return; }
        if (float.IsNaN(t.Duration) || t.Duration < 0) t.Duration = 0;
        if (float.IsNaN(t.Delay) || t.Delay < 0) t.Delay = 0;
        t.CreatedFrame = game.Clock.FrameCount;
        t.CreatedInStep = game.InStep;
        t.DelayLeft = t.Delay;
        t.Seed = nextSeed = nextSeed * 1664525u + 1013904223u;
        if (t.Seed == 0) t.Seed = 1;
        tweens.Add(t);
        if (t.Delay <= 0) Begin(t);
    }

    internal void Advance(float dt)
    {
        long frame = game.Clock.FrameCount;
        walking = true;
        try
        {
            int n = tweens.Count; // tweens started during the walk join after it
            for (int i = 0; i < n; i++)
            {
                var t = tweens[i];
                if (t.Dead) continue;
                if (t.CreatedInStep && t.CreatedFrame == frame) continue;
                if (t.Target.IsDestroyed) { Kill(t); continue; }
                if (!t.Target.activeInHierarchy) continue;

                double step = dt;
                if (!t.Begun)
                {
                    t.DelayLeft -= step;
                    if (t.DelayLeft > Epsilon) continue;
                    step = Math.Max(0, -t.DelayLeft);
                    Begin(t);
                    if (t.Dead) continue;
                }
                Step(t, step);
            }
        }
        finally
        {
            walking = false;
            if (dirty) Compact();
        }
    }

    void Compact()
    {
        dirty = false;
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t.Dead) { t.Reset(); pool.Push(t); }
            else tweens[w++] = t;
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }

    /// <summary>The tween begins: the conflict rule, then its start values are taken from the object as it is now.</summary>
    void Begin(TweenState t)
    {
        foreach (var other in tweens)
        {
            if (other == t || other.Dead || !other.Begun || other.Target != t.Target || other.Type != t.Type) continue;
            if (other.SameAs(t)) { Kill(t); return; }
            Kill(other);
        }
        t.Begun = true;
        t.Elapsed = 0;
        t.Reverse = false;
        var tr = t.Target.transform;
        switch (t.Type)
        {
            case TweenType.MoveTo:
                t.Start = ReadPosition(t);
                t.End = AimAt(t.Start, t.Value, t.Mask);
                break;
            case TweenType.ScaleTo:
                t.Start = tr.LocalScale;
                t.End = AimAt(t.Start, t.Value, t.Mask);
                break;
            case TweenType.RotateTo:
                t.Start = ReadEuler(t);
                // the short way round, each axis on its own
                t.End = new Vector3(
                    t.Start.X + Angles.DeltaAngle(t.Start.X, t.Value.X),
                    t.Start.Y + Angles.DeltaAngle(t.Start.Y, t.Value.Y),
                    t.Start.Z + Angles.DeltaAngle(t.Start.Z, t.Value.Z));
                break;
            case TweenType.ColorTo:
                t.Painted = FindPainted(t.Target);
                if (t.Painted is null) { Kill(t); return; }
                t.StartColor = ToVector(ReadColor(t.Painted));
                break;
            case TweenType.MoveBy:
            case TweenType.Shake:
            case TweenType.PunchPosition:
                t.Base = t.LastWritten = ReadPosition(t);
                break;
            case TweenType.RotateBy:
            case TweenType.PunchRotation:
                t.Base = t.LastWritten = ReadEuler(t);
                break;
            case TweenType.PunchScale:
                t.Base = t.LastWritten = tr.LocalScale;
                break;
        }
    }

    static Vector3 AimAt(Vector3 start, Vector3 target, byte mask) => new(
        (mask & 1) != 0 ? target.X : start.X,
        (mask & 2) != 0 ? target.Y : start.Y,
        (mask & 4) != 0 ? target.Z : start.Z);

    void Step(TweenState t, double dt)
    {
        t.Elapsed += dt;
        double d = t.Duration;
        if (t.Elapsed + Epsilon < d)
        {
            float p = (float)(t.Elapsed / d);
            Apply(t, t.Reverse ? 1f - p : p, atEnd: false);
            return;
        }

        switch (t.Loop)
        {
            case LoopType.None:
                Apply(t, 1f, atEnd: true);
                Kill(t);
                try { Complete(t); }
                catch (Exception e) { game.Fault(e); }
                return;
            case LoopType.Loop:
                t.Elapsed = d > 0 ? t.Elapsed % d : 0;
                if (t.Elapsed + Epsilon >= d) t.Elapsed = 0;
                break;
            case LoopType.PingPong:
                long halves = d > 0 ? (long)Math.Floor(t.Elapsed / d) : 1;
                t.Elapsed = d > 0 ? t.Elapsed - halves * d : 0;
                if (t.Elapsed < 0 || t.Elapsed + Epsilon >= d) { t.Elapsed = 0; halves++; }
                if ((halves & 1) != 0) t.Reverse = !t.Reverse;
                break;
        }
        float q = d > 0 ? (float)(t.Elapsed / d) : 0f;
        Apply(t, t.Reverse ? 1f - q : q, atEnd: false);
    }

    void Complete(TweenState t)
    {
        var action = t.OnComplete;
        var message = t.Message;
        var target = t.MessageTarget ?? t.Target;
        var argument = t.MessageArgument;
        action?.Invoke();
        if (!string.IsNullOrEmpty(message)) Messages.Send(target, message, argument);
    }

    /// <summary>Writes the tween's value at progress <paramref name="p"/>; at the end the exact target (or start) is written.</summary>
    void Apply(TweenState t, float p, bool atEnd)
    {
        var tr = t.Target.transform;
        float e = atEnd ? Easing.EndValue(t.Ease) : Easing.Evaluate(t.Ease, p);
        bool endsOnTarget = atEnd && e == 1f;
        switch (t.Type)
        {
            case TweenType.MoveTo:
                WritePosition(t, Blend(ReadPosition(t), t.Start, t.End, t.Mask, e, endsOnTarget));
                break;
            case TweenType.ScaleTo:
                tr.LocalScale = Blend(tr.LocalScale, t.Start, t.End, t.Mask, e, endsOnTarget);
                break;
            case TweenType.RotateTo:
                {
                    var v = Blend(ReadEuler(t), t.Start, t.End, t.Mask, e, false);
                    if (endsOnTarget) v = AimAt(v, t.Value, t.Mask);
                    WriteEuler(t, v);
                    break;
                }
            case TweenType.ColorTo:
                {
                    if (t.Painted is null || t.Painted.IsRemoved) { Kill(t); return; }
                    var now = ToVector(ReadColor(t.Painted));
                    var end = t.ColorValue;
                    var c = new Vector4(
                        (t.Mask & 1) != 0 ? Channel(t.StartColor.X, end.X, e, endsOnTarget) : now.X,
                        (t.Mask & 2) != 0 ? Channel(t.StartColor.Y, end.Y, e, endsOnTarget) : now.Y,
                        (t.Mask & 4) != 0 ? Channel(t.StartColor.Z, end.Z, e, endsOnTarget) : now.Z,
                        (t.Mask & 8) != 0 ? Channel(t.StartColor.W, end.W, e, endsOnTarget) : now.W);
                    WriteColor(t.Painted, new Color(c.X, c.Y, c.Z, c.W));
                    break;
                }
            case TweenType.MoveBy:
                Rebase(t, ReadPosition(t), angles: false);
                WritePosition(t, t.LastWritten = endsOnTarget ? t.Base + t.Value : t.Base + t.Value * e);
                break;
            case TweenType.RotateBy:
                Rebase(t, ReadEuler(t), angles: true);
                WriteEuler(t, t.LastWritten = endsOnTarget ? t.Base + t.Value : t.Base + t.Value * e);
                break;
            case TweenType.Shake:
                Rebase(t, ReadPosition(t), angles: false);
                WritePosition(t, t.LastWritten = atEnd ? t.Base : t.Base + ShakeOffset(t, p));
                break;
            case TweenType.PunchPosition:
                Rebase(t, ReadPosition(t), angles: false);
                WritePosition(t, t.LastWritten = atEnd ? t.Base : t.Base + t.Value * Easing.PunchCurve(p));
                break;
            case TweenType.PunchRotation:
                Rebase(t, ReadEuler(t), angles: true);
                WriteEuler(t, t.LastWritten = atEnd ? t.Base : t.Base + t.Value * Easing.PunchCurve(p));
                break;
            case TweenType.PunchScale:
                Rebase(t, tr.LocalScale, angles: false);
                tr.LocalScale = t.LastWritten = atEnd ? t.Base : t.Base + t.Value * Easing.PunchCurve(p);
                break;
        }
    }

    static float Channel(float from, float to, float e, bool exactEnd) => exactEnd ? to : from + (to - from) * e;

    static Vector3 Blend(Vector3 now, Vector3 from, Vector3 to, byte mask, float e, bool exactEnd) => new(
        (mask & 1) != 0 ? Channel(from.X, to.X, e, exactEnd) : now.X,
        (mask & 2) != 0 ? Channel(from.Y, to.Y, e, exactEnd) : now.Y,
        (mask & 4) != 0 ? Channel(from.Z, to.Z, e, exactEnd) : now.Z);

    /// <summary>
    /// A relative tween carries along whatever else moved the object since its last write, so it adds its
    /// motion to the other tweens' instead of pulling the object back.
    /// </summary>
    static void Rebase(TweenState t, Vector3 now, bool angles)
    {
        if (now == t.LastWritten) return;
        t.Base += angles
            ? new Vector3(Angles.DeltaAngle(t.LastWritten.X, now.X), Angles.DeltaAngle(t.LastWritten.Y, now.Y), Angles.DeltaAngle(t.LastWritten.Z, now.Z))
            : now - t.LastWritten;
    }

    // a fresh random offset within the amount each frame, shrinking to nothing at the end
    static Vector3 ShakeOffset(TweenState t, float p)
    {
        float fade = 1f - p;
        return new Vector3(
            t.Value.X * fade * NextSigned(t),
            t.Value.Y * fade * NextSigned(t),
            t.Value.Z * fade * NextSigned(t));
    }

    static float NextSigned(TweenState t)
    {
        uint x = t.Seed;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        t.Seed = x;
        return (x >> 8) * (2f / (1 << 24)) - 1f;
    }

    static bool Local(TweenState t) => t.IsLocal || t.Target.transform.Parent is null;

    static Vector3 ReadPosition(TweenState t) => Local(t) ? t.Target.transform.LocalPosition : t.Target.transform.Position;

    static void WritePosition(TweenState t, Vector3 v)
    {
        if (Local(t)) t.Target.transform.LocalPosition = v;
        else t.Target.transform.Position = v;
    }

    static Vector3 ReadEuler(TweenState t) => Local(t) ? t.Target.transform.LocalEulerAngles : t.Target.transform.EulerAngles;

    static void WriteEuler(TweenState t, Vector3 v)
    {
        if (Local(t)) t.Target.transform.LocalEulerAngles = v;
        else t.Target.transform.EulerAngles = v;
    }

    /// <summary>The colour a colour tween changes: the sprite colour of the renderer, else the UI image or text colour.</summary>
    static Component? FindPainted(GameObject o) => (Component?)o.GetComponent<SpriteRenderer>() ?? o.GetComponent<Graphic>();

    static Color ReadColor(Component c) => c is SpriteRenderer sr ? sr.color : ((Graphic)c).color;

    static void WriteColor(Component c, Color value)
    {
        if (c is SpriteRenderer sr) sr.color = value;
        else ((Graphic)c).color = value;
    }

    static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);
}

/// <summary>One tween, pooled and reused.</summary>
internal sealed class TweenState
{
    public GameObject Target = null!;
    public TweenType Type;
    public Vector3 Value;
    public Vector4 ColorValue;
    public byte Mask;
    public float Duration;
    public float Delay;
    public Ease Ease;
    public LoopType Loop;
    public bool IsLocal;
    public Action? OnComplete;
    public string? Message;
    public GameObject? MessageTarget;
    public object? MessageArgument;

    public bool Begun;
    public bool Dead;
    public bool Reverse;
    public bool CreatedInStep;
    public long CreatedFrame;
    public double DelayLeft;
    public double Elapsed;
    public Vector3 Start, End, Base, LastWritten;
    public Vector4 StartColor;
    public Component? Painted;
    public uint Seed;

    public void Reset()
    {
        Target = null!;
        Type = default;
        Value = default;
        ColorValue = default;
        Mask = 0;
        Duration = 1f;
        Delay = 0f;
        Ease = Ease.EaseOutExpo;
        Loop = LoopType.None;
        IsLocal = false;
        OnComplete = null;
        Message = null;
        MessageTarget = null;
        MessageArgument = null;
        Begun = Dead = Reverse = CreatedInStep = false;
        CreatedFrame = 0;
        DelayLeft = Elapsed = 0;
        Start = End = Base = LastWritten = default;
        StartColor = default;
        Painted = null;
        Seed = 0;
    }

    /// <summary>Same target values and the same parameters: a second such tween is dropped.</summary>
    public bool SameAs(TweenState o) =>
        Type == o.Type && Value == o.Value && ColorValue == o.ColorValue && Mask == o.Mask
        && Duration == o.Duration && Delay == o.Delay && Ease == o.Ease && Loop == o.Loop && IsLocal == o.IsLocal
        && Equals(OnComplete, o.OnComplete) && Message == o.Message && MessageTarget == o.MessageTarget
        && Equals(MessageArgument, o.MessageArgument);
}
