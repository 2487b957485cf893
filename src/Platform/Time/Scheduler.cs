using System.Reflection;

namespace Portcullis.Platform;

/// <summary>
/// Delayed calls and timed sequences. Both belong to their component and end with it (a scene load ends
/// those of the scene's objects; kept-alive objects keep theirs). They advance after the physics steps,
/// each kind in the order it was started; ones started while the lists are walked join after the walk.
/// </summary>
public sealed class Scheduler
{
    sealed class Call
    {
        public required Component Owner;
        public required string Method;
        public required MethodInfo Target;
        public double Due;
        public float Interval;
        public bool Cancelled;
        public GameObject? DestroyTarget;
    }

    readonly Game game;
    readonly List<Call> calls = new();
    readonly List<Sequence> sequences = new();
    long sequenceOrder;
    bool callsDirty, sequencesDirty;

    internal Scheduler(Game game) => this.game = game;

    public int PendingCalls => calls.Count(c => !c.Cancelled);
    public int RunningSequences => sequences.Count(s => s.IsRunning);

    internal void Invoke(Component owner, string method, float delay, float interval)
    {
        var m = Messages.Lookup(owner.GetType(), method, 0)
            ?? throw new MissingMethodException($"delayed call '{method}' not found on {owner.GetType().Name} (object {owner.gameObject.name})");
        calls.Add(new Call { Owner = owner, Method = method, Target = m, Due = game.Clock.Now + Math.Max(0, delay), Interval = interval });
    }

    internal void DestroyLater(Component owner, GameObject target, float delay) =>
        calls.Add(new Call { Owner = owner, Method = "Destroy", Target = null!, Due = game.Clock.Now + Math.Max(0, delay), DestroyTarget = target });

    internal void CancelInvokes(Component owner, string? method)
    {
        foreach (var c in calls)
            if (c.Owner == owner && (method is null || c.Method == method) && c.DestroyTarget is null)
            { c.Cancelled = true; callsDirty = true; }
    }

    internal bool IsInvoking(Component owner, string? method)
    {
        foreach (var c in calls)
            if (!c.Cancelled && c.Owner == owner && c.DestroyTarget is null && (method is null || c.Method == method)) return true;
        return false;
    }

    internal Sequence StartSequence(Component owner, string method)
    {
        var m = Messages.Lookup(owner.GetType(), method, 0)
            ?? throw new MissingMethodException($"sequence '{method}' not found on {owner.GetType().Name} (object {owner.gameObject.name})");
        if (Messages.Call(owner, m, null) is not IEnumerator<Wait> steps)
            throw new InvalidOperationException($"'{method}' of {owner.GetType().Name} is not a timed sequence");
        return StartSequence(owner, steps, method);
    }

    internal Sequence StartSequence(Component owner, IEnumerator<Wait> steps, string? name)
    {
        var s = new Sequence(owner, steps, name, sequenceOrder++);
        // the first steps run at once, up to the first wait
        if (Resume(s)) sequences.Add(s);
        return s;
    }

    internal void StopSequences(Component owner, string? name)
    {
        foreach (var s in sequences)
            if (s.Owner == owner && (name is null || s.Name == name)) { s.IsRunning = false; sequencesDirty = true; }
    }

    /// <summary>Ends every call and sequence of a component (its object was destroyed).</summary>
    internal void CancelAll(Component owner)
    {
        foreach (var c in calls) if (c.Owner == owner) { c.Cancelled = true; callsDirty = true; }
        foreach (var s in sequences) if (s.Owner == owner) { s.IsRunning = false; sequencesDirty = true; }
    }

    /// <summary>Runs a sequence up to its next wait. False when it has ended.</summary>
    bool Resume(Sequence s)
    {
        if (!s.IsRunning) return false;
        bool more;
        try
        {
            more = s.Steps.MoveNext();
        }
        catch
        {
            s.IsRunning = false;
            sequencesDirty = true;
            throw;
        }
        if (!more || !s.IsRunning) { s.IsRunning = false; sequencesDirty = true; return false; }
        var w = s.Steps.Current;
        s.ResumeAfterFrame = game.Clock.FrameCount;
        s.ResumeAt = w.frame ? 0 : game.Clock.Now + w.seconds;
        return true;
    }

    internal void Advance()
    {
        double now = game.Clock.Now;
        long frame = game.Clock.FrameCount;

        int n = calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = calls[i];
            if (c.Cancelled || c.Due > now + GameClock.Epsilon) continue;
            if (c.DestroyTarget is not null)
            {
                c.Cancelled = true; callsDirty = true;
                game.Objects.Destroy(c.DestroyTarget);
                continue;
            }
            if (c.Owner.IsRemoved) { c.Cancelled = true; callsDirty = true; continue; }
            if (c.Interval > 0) c.Due += c.Interval;
            else { c.Cancelled = true; callsDirty = true; }
            // delayed calls run even when the component is disabled or its object hidden
            try { Messages.Call(c.Owner, c.Target, null); }
            catch (Exception e) { game.Fault(e); }
        }

        n = sequences.Count;
        for (int i = 0; i < n; i++)
        {
            var s = sequences[i];
            if (!s.IsRunning) continue;
            if (s.ResumeAfterFrame >= frame) continue; // a wait lasts at least one frame
            if (s.ResumeAt > now + GameClock.Epsilon) continue;
            if (!s.Owner.gameObject.activeInHierarchy || s.Owner.IsRemoved) continue; // paused while hidden
            try { Resume(s); }
            catch (Exception e) { game.Fault(e); }
        }

        if (callsDirty) { calls.RemoveAll(c => c.Cancelled); callsDirty = false; }
        if (sequencesDirty) { sequences.RemoveAll(s => !s.IsRunning); sequencesDirty = false; }
    }

    /// <summary>A scene load ends the calls and sequences of the scene's objects.</summary>
    internal void EndScene()
    {
        foreach (var c in calls) if (c.Owner.IsRemoved || !c.Owner.gameObject.KeptAlive) { c.Cancelled = true; callsDirty = true; }
        foreach (var s in sequences) if (s.Owner.IsRemoved || !s.Owner.gameObject.KeptAlive) { s.IsRunning = false; sequencesDirty = true; }
        calls.RemoveAll(c => c.Cancelled);
        sequences.RemoveAll(s => !s.IsRunning);
        callsDirty = sequencesDirty = false;
    }
}
