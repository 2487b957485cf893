using System.Numerics;

namespace Portcullis.Platform;

// The typed calls. Every tween takes the same tail: time (default 1 s), delay (default 0), easing
// (default easeOutExpo), loop type (default none) and what to do when it ends: an action, and/or an
// operation name sent as a message to onCompleteTarget (the tweened object unless given). Looping
// tweens never end, so their completion never runs. Positions and rotations are world values unless
// isLocal is set.
public sealed partial class TweenRunner
{
    const byte Xyz = 7;
    const byte Rgba = 15;

    public void MoveTo(GameObject target, Vector3 position, float time = 1f, float delay = 0f, Ease easing = Ease.EaseOutExpo,
        LoopType loop = LoopType.None, bool isLocal = false, Action? onComplete = null, string? onCompleteMessage = null,
        GameObject? onCompleteTarget = null, object? onCompleteArgument = null) =>
        Launch(Fill(Rent(target, TweenType.MoveTo), position, Xyz, time, delay, easing, loop, isLocal, onComplete, onCompleteMessage, onCompleteTarget, onCompleteArgument));

    /// <summary>Moves along the given axes only; the others stay free for anything else that moves the object.</summary>
    public void MoveTo(GameObject target, float? x = null, float? y = null, float? z = null, float time = 1f, float delay = 0f,
        Ease easing = Ease.EaseOutExpo, LoopType loop = LoopType.None, bool isLocal = false, Action? onComplete = null,
        string? onCompleteMessage = null, GameObject? onCompleteTarget = null, object? onCompleteArgument = null) =>
        Launch(Fill(Rent(target, TweenType.MoveTo), Axes(x, y, z), AxisMask(x, y, z), time, delay, easing, loop, isLocal, onComplete, onCompleteMessage, onCompleteTarget, onCompleteArgument));

    public void MoveBy(GameObject target, Vector3 amount, float time = 1f, float delay = 0f, Ease easing = Ease.EaseOutExpo,
        LoopType loop = LoopType.None, bool isLocal = false, Action? onComplete = null, string? onCompleteMessage = null,
        GameObject? onCompleteTarget = null, object? onCompleteArgument = null) =>
        Launch(Fill(Rent(target, TweenType.MoveBy), amount, Xyz, time, delay, easing, loop, isLocal, onComplete, onCompleteMessage, onCompleteTarget, onCompleteArgument));

    /// <summary>Turns to the given Euler angles (degrees), each axis the short way round.</summary>
    public void RotateTo(GameObject target, Vector3 angles, float time = 1f, float delay = 0f, Ease easing = Ease.EaseOutExpo,
        LoopType loop = LoopType.None, bool isLocal = false, Action? onComplete = null, string? onCompleteMessage = null,
        GameObject? onCompleteTarget = null, object? onCompleteArgument = null) =>
        Launch(Fill(Rent(target, TweenType.RotateTo), angles, Xyz, time, delay, easing, loop, isLocal, onComplete, onCompleteMessage, onCompleteTarget, onCompleteArgument));

    public void RotateTo(GameObject target, float? x = null, float? y = null, float? z = null, float time = 1f, float delay = 0f,
        Ease easing = Ease.EaseOutExpo, LoopType loop = LoopType.None, bool isLocal = false, Action? onComplete = null,
        string? onCompleteMessage = null, GameObject? onCompleteTarget = null, object? onCompleteArgument = null) =>
        Launch(Fill(Rent(target, TweenType.RotateTo), Axes(x, y, z), AxisMask(x, y, z), time, delay, easing, loop, isLocal, onComplete, onCompleteMessage, onCompleteTarget, onCompleteArgument));

    /// <summary>Adds degrees to the Euler angles (720 about z is two full turns).</summary>
    public void RotateBy(GameObject target, Vector3 degrees, float time = 1f, float delay = 0f, Ease easing = Ease.EaseOutExpo,
        LoopType loop = LoopType.None, bool isLocal = false, Action? onComplete = null, string? onCompleteMessage = null,
        GameObject? onCompleteTarget = null, object? onCompleteArgument = null) =>
        Launch(Fill(Rent(target, TweenType.RotateBy), degrees, Xyz, time, delay, easing, loop, isLocal, onComplete, onCompleteMessage, onCompleteTarget, onCompleteArgument));

    /// <summary>Scales the local scale to the given value.</summary>
    public void ScaleTo(GameObject target, Vector3 scale, float time = 1f, float delay = 0f, Ease easing = Ease.EaseOutExpo,
        LoopType loop = LoopType.None, Action? onComplete = null, string? onCompleteMessage = null,
        GameObject? onCompleteTarget = null, object? onCompleteArgument = null) =>
        Launch(Fill(Rent(target, TweenType.ScaleTo), scale, Xyz, time, delay, easing, loop, false, onComplete, onCompleteMessage, onCompleteTarget, onCompleteArgument));

    public void ScaleTo(GameObject target, float? x = null, float? y = null, float? z = null, float time = 1f, float delay = 0f,
        Ease easing = Ease.EaseOutExpo, LoopType loop = LoopType.None, Action? onComplete = null, string? onCompleteMessage = null,
        GameObject? onCompleteTarget = null, object? onCompleteArgument = null) =>
        Launch(Fill(Rent(target, TweenType.ScaleTo), Axes(x, y, z), AxisMask(x, y, z), time, delay, easing, loop, false, onComplete, onCompleteMessage, onCompleteTarget, onCompleteArgument));

    /// <summary>Tints the sprite colour of the object's renderer (or the colour of its UI image or text).</summary>
    public void ColorTo(GameObject target, Color color, float time = 1f, float delay = 0f, Ease easing = Ease.EaseOutExpo,
        LoopType loop = LoopType.None, Action? onComplete = null, string? onCompleteMessage = null,
        GameObject? onCompleteTarget = null, object? onCompleteArgument = null)
    {
        var t = Fill(Rent(target, TweenType.ColorTo), default, Rgba, time, delay, easing, loop, false, onComplete, onCompleteMessage, onCompleteTarget, onCompleteArgument);
        t.ColorValue = new Vector4(color.R, color.G, color.B, color.A);
        Launch(t);
    }

    /// <summary>Changes only the given channels (<c>a: 0f</c> fades out and keeps the tint).</summary>
    public void ColorTo(GameObject target, float? r = null, float? g = null, float? b = null, float? a = null, float time = 1f,
        float delay = 0f, Ease easing = Ease.EaseOutExpo, LoopType loop = LoopType.None, Action? onComplete = null,
        string? onCompleteMessage = null, GameObject? onCompleteTarget = null, object? onCompleteArgument = null)
    {
        var t = Fill(Rent(target, TweenType.ColorTo), default, 0, time, delay, easing, loop, false, onComplete, onCompleteMessage, onCompleteTarget, onCompleteArgument);
        t.ColorValue = new Vector4(r ?? 0, g ?? 0, b ?? 0, a ?? 0);
        t.Mask = (byte)((r.HasValue ? 1 : 0) | (g.HasValue ? 2 : 0) | (b.HasValue ? 4 : 0) | (a.HasValue ? 8 : 0));
        Launch(t);
    }

    /// <summary>Shakes the position by up to the amount on each axis, dying down, and leaves it where it was.</summary>
    public void Shake(GameObject target, Vector3 amount, float time = 1f, float delay = 0f, LoopType loop = LoopType.None,
        bool isLocal = false, Action? onComplete = null, string? onCompleteMessage = null, GameObject? onCompleteTarget = null,
        object? onCompleteArgument = null) =>
        Launch(Fill(Rent(target, TweenType.Shake), amount, Xyz, time, delay, Ease.Linear, loop, isLocal, onComplete, onCompleteMessage, onCompleteTarget, onCompleteArgument));

    /// <summary>Knocks the position towards the amount and lets it swing back to where it was.</summary>
    public void PunchPosition(GameObject target, Vector3 amount, float time = 1f, float delay = 0f, LoopType loop = LoopType.None,
        bool isLocal = false, Action? onComplete = null, string? onCompleteMessage = null, GameObject? onCompleteTarget = null,
        object? onCompleteArgument = null) =>
        Launch(Fill(Rent(target, TweenType.PunchPosition), amount, Xyz, time, delay, Ease.Punch, loop, isLocal, onComplete, onCompleteMessage, onCompleteTarget, onCompleteArgument));

    /// <summary>Knocks the angles by the amount (degrees) and lets them swing back.</summary>
    public void PunchRotation(GameObject target, Vector3 degrees, float time = 1f, float delay = 0f, LoopType loop = LoopType.None,
        bool isLocal = false, Action? onComplete = null, string? onCompleteMessage = null, GameObject? onCompleteTarget = null,
        object? onCompleteArgument = null) =>
        Launch(Fill(Rent(target, TweenType.PunchRotation), degrees, Xyz, time, delay, Ease.Punch, loop, isLocal, onComplete, onCompleteMessage, onCompleteTarget, onCompleteArgument));

    /// <summary>Knocks the local scale by the amount and lets it swing back.</summary>
    public void PunchScale(GameObject target, Vector3 amount, float time = 1f, float delay = 0f, LoopType loop = LoopType.None,
        Action? onComplete = null, string? onCompleteMessage = null, GameObject? onCompleteTarget = null,
        object? onCompleteArgument = null) =>
        Launch(Fill(Rent(target, TweenType.PunchScale), amount, Xyz, time, delay, Ease.Punch, loop, false, onComplete, onCompleteMessage, onCompleteTarget, onCompleteArgument));

    static TweenState Fill(TweenState t, Vector3 value, byte mask, float time, float delay, Ease easing, LoopType loop,
        bool isLocal, Action? onComplete, string? message, GameObject? messageTarget, object? messageArgument)
    {
        t.Value = value;
        t.Mask = mask;
        t.Duration = time;
        t.Delay = delay;
        t.Ease = easing;
        t.Loop = loop;
        t.IsLocal = isLocal;
        t.OnComplete = onComplete;
        t.Message = message;
        t.MessageTarget = messageTarget;
        t.MessageArgument = messageArgument;
        return t;
    }

    static Vector3 Axes(float? x, float? y, float? z) => new(x ?? 0, y ?? 0, z ?? 0);

    static byte AxisMask(float? x, float? y, float? z) =>
        (byte)((x.HasValue ? 1 : 0) | (y.HasValue ? 2 : 0) | (z.HasValue ? 4 : 0));
}
