namespace Portcullis.Platform;

/// <summary>What a timed sequence waits for between two of its steps.</summary>
public readonly struct Wait
{
    Wait(float seconds, bool frame)
    {
        this.seconds = seconds;
        this.frame = frame;
    }

    internal readonly float seconds;
    internal readonly bool frame;

    /// <summary>Wait at least this long; a wait shorter than a frame lasts one frame.</summary>
    public static Wait Seconds(float seconds) => new(seconds, false);

    /// <summary>Wait until the next frame.</summary>
    public static Wait Frame => new(0, true);

    public override string ToString() => frame ? "one frame" : $"{seconds} s";
}

/// <summary>A running timed sequence, stoppable by name or by handle.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator<Wait> steps, string? name, long order)
    {
        Owner = owner;
        Steps = steps;
        Name = name;
        Order = order;
    }

    public Component Owner { get; }
    public string? Name { get; }
    internal IEnumerator<Wait> Steps { get; }
    internal long Order { get; }
    internal double ResumeAt { get; set; }
    internal long ResumeAfterFrame { get; set; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}
