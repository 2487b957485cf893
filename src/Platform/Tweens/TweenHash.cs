/*
 * Turns loosely typed key/value parameters into the same TweenState the typed calls fill, so both
 * styles end in Launch. A TweenHash only stores its pairs; their values are first checked when a
 * tween method passes the hash to LaunchHash, together with the key names that tween type takes.
 * LaunchHash refuses unknown keys, rents a state, converts each value through the static helpers
 * and launches the result. A helper that can't convert a value throws ArgumentException, which
 * reaches the caller before anything is launched. The hash is only read on the way, so one
 * instance can serve several calls.
 */
using System.Globalization;
using System.Numerics;

namespace Portcullis.Platform;

/// <summary>
/// Tween parameters as key/value pairs, the way ported components write their tween calls. Keys are
/// matched without regard to letter case ("X", "easeType", "LOOPTYPE"); an unknown key is an error that
/// lists the ones the tween takes, so a typo is found at the first run instead of silently ignored.
/// </summary>
public sealed class TweenHash
{
    readonly Dictionary<string, object?> values = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Pairs go through the indexer, so a repeated key keeps its last value, also when only the
    /// case differs: "x", 1f, "X", 2f leaves one entry holding 2.
    /// </summary>
    public TweenHash(params object?[] pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        if (pairs.Length % 2 != 0) throw new ArgumentException("tween parameters come in key, value pairs; the last key has no value");
        for (int i = 0; i < pairs.Length; i += 2)
        {
            // The number in the message counts pairs from 1: a bad key at index 2 is reported as
            // parameter 2.
            if (pairs[i] is not string key || key.Length == 0)
                throw new ArgumentException($"tween parameter {i / 2 + 1}: the key must be a non-empty string, not {pairs[i] ?? "null"}");
            this[key] = pairs[i + 1];
        }
    }

    public object? this[string key]
    {
        // A missing key and a key stored with null both read as null, so LaunchHash treats either
        // as not given.
        get => values.TryGetValue(key, out var v) ? v : null;
        set => values[key] = value;
    }

    public bool ContainsKey(string key) => values.ContainsKey(key);

    public IEnumerable<string> Keys => values.Keys;

    public override string ToString() =>
        string.Join(", ", values.Select(kv => $"{kv.Key}: {kv.Value}"));
}

public sealed partial class TweenRunner
{
    /// <summary>Builds hash-style parameters: <c>Hash("y", 2f, "time", 0.5f, "easetype", "easeInOutSine")</c>.</summary>
    public TweenHash Hash(params object?[] pairs) => new(pairs);

    /// <summary>
    /// Must stay lower case, like the vector and local keys passed to LaunchHash, because they are
    /// compared with the lower-cased key by exact match.
    /// </summary>
    static readonly string[] CommonKeys = { "time", "delay", "easetype", "looptype", "oncomplete", "oncompletetarget", "oncompleteparams" };

    /// <summary>
    /// Each overload names the key holding its main value and, where world and local space differ,
    /// the key choosing between them. A null there makes "islocal" an unknown key for that tween
    /// and leaves IsLocal false.
    /// </summary>
    public void MoveTo(GameObject target, TweenHash args) => LaunchHash(target, TweenType.MoveTo, args, "position", "islocal");
    public void MoveBy(GameObject target, TweenHash args) => LaunchHash(target, TweenType.MoveBy, args, "amount", "islocal");
    public void RotateTo(GameObject target, TweenHash args) => LaunchHash(target, TweenType.RotateTo, args, "rotation", "islocal");
    public void RotateBy(GameObject target, TweenHash args) => LaunchHash(target, TweenType.RotateBy, args, "amount", "islocal");
    public void ScaleTo(GameObject target, TweenHash args) => LaunchHash(target, TweenType.ScaleTo, args, "scale", null);
    public void ColorTo(GameObject target, TweenHash args) => LaunchHash(target, TweenType.ColorTo, args, "color", null);
    public void Shake(GameObject target, TweenHash args) => LaunchHash(target, TweenType.Shake, args, "amount", "islocal");
    public void PunchPosition(GameObject target, TweenHash args) => LaunchHash(target, TweenType.PunchPosition, args, "amount", "islocal");
    public void PunchRotation(GameObject target, TweenHash args) => LaunchHash(target, TweenType.PunchRotation, args, "amount", "islocal");
    public void PunchScale(GameObject target, TweenHash args) => LaunchHash(target, TweenType.PunchScale, args, "amount", null);

    void LaunchHash(GameObject target, TweenType type, TweenHash args, string vectorKey, string? localKey)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(args);
        bool color = type == TweenType.ColorTo;
        // Runs before Rent, so a mistyped key throws while there is no state to give back.
        foreach (var key in args.Keys)
        {
            var k = key.ToLowerInvariant();
            if (Array.IndexOf(CommonKeys, k) >= 0 || k == vectorKey || k == localKey) continue;
            if (!color && k is "x" or "y" or "z") continue;
            if (color && k is "r" or "g" or "b" or "a" or "alpha") continue;
            var known = new List<string> { vectorKey };
            known.AddRange(color ? new[] { "r", "g", "b", "a" } : new[] { "x", "y", "z" });
            if (localKey is not null) known.Add(localKey);
            known.AddRange(CommonKeys);
            throw new ArgumentException($"{TypeName(type)} tween on '{target.name}': unknown parameter '{key}' (known: {string.Join(", ", known)})");
        }

        bool punch = type is TweenType.PunchPosition or TweenType.PunchRotation or TweenType.PunchScale;
        var t = Rent(target, type);
        try
        {
            t.Duration = Number(args, "time", 1f);
            t.Delay = Number(args, "delay", 0f);
            // Punch and shake tweens have a fixed curve; "easetype" is read only for the other
            // types.
            t.Ease = punch ? Ease.Punch : type == TweenType.Shake ? Ease.Linear : EaseOf(args["easetype"], Ease.EaseOutExpo);
            t.Loop = LoopOf(args["looptype"]);
            t.IsLocal = localKey is not null && Flag(args, localKey);
            // One key serves both kinds of completion: a string becomes the message name, an
            // Action the callback. Another delegate type, such as Action<int>, is refused.
            switch (args["oncomplete"])
            {
                case null: break;
                case string m: t.Message = m; break;
                case Action a: t.OnComplete = a; break;
                case var other: throw new ArgumentException($"'oncomplete' takes an operation name or an Action, not {other.GetType().Name}");
            }
            t.MessageTarget = args["oncompletetarget"] switch
            {
                null => null,
                GameObject o => o,
                Component c => c.gameObject,
                var other => throw new ArgumentException($"'oncompletetarget' takes an object, not {other.GetType().Name}"),
            };
            t.MessageArgument = args["oncompleteparams"];

            if (color)
            {
                var c = args["color"] is { } cv ? ColorOf(cv) : (Color?)null;
                t.ColorValue = c is { } cc ? new Vector4(cc.R, cc.G, cc.B, cc.A) : default;
                // A whole colour selects all four channels; without one the mask starts empty and
                // each channel given adds its bit. With only "a" at 0.5 the value is (0, 0, 0,
                // 0.5) and the mask 8, so the zeros for red, green and blue aren't selected.
                t.Mask = c is null ? (byte)0 : Rgba;
                t.ColorValue = Channel(args, "r", t.ColorValue, 0, ref t.Mask);
                t.ColorValue = Channel(args, "g", t.ColorValue, 1, ref t.Mask);
                t.ColorValue = Channel(args, "b", t.ColorValue, 2, ref t.Mask);
                t.ColorValue = Channel(args, "a", t.ColorValue, 3, ref t.Mask);
                // Shares index 3 with "a" and is applied after it, so "alpha" wins when both are
                // given.
                t.ColorValue = Channel(args, "alpha", t.ColorValue, 3, ref t.Mask);
            }
            else
            {
                var v = args[vectorKey] is { } vv ? VectorOf(vv, type) : (Vector3?)null;
                // relative tweens count a missing axis as 0; absolute ones leave it alone
                bool relative = type is not (TweenType.MoveTo or TweenType.RotateTo or TweenType.ScaleTo);
                t.Value = v ?? Vector3.Zero;
                // For move-to, "y" alone gives mask 2, while "position" plus "y" gives mask 7 with
                // Y replaced. For move-by, "x" alone at 3 gives (3, 0, 0) with mask 7.
                t.Mask = v is not null || relative ? Xyz : (byte)0;
                if (args["x"] is not null) { t.Value.X = Number(args, "x", 0); t.Mask |= 1; }
                if (args["y"] is not null) { t.Value.Y = Number(args, "y", 0); t.Mask |= 2; }
                if (args["z"] is not null) { t.Value.Z = Number(args, "z", 0); t.Mask |= 4; }
            }
        }
        catch
        {
            // Reset comes before the push so that the half-filled values don't go back into the
            // pool with the state.
            t.Reset();
            pool.Push(t);
            throw;
        }
        // Stays outside the try: a state that has been handed to Launch must not also be pushed to
        // the pool by the catch.
        Launch(t);
    }

    /// <summary>
    /// The last arm stands for punch-scale, so a new tween type needs its own arm or errors will
    /// call it "punch-scale".
    /// </summary>
    static string TypeName(TweenType type) => type switch
    {
        TweenType.MoveTo => "move-to",
        TweenType.MoveBy => "move-by",
        TweenType.RotateTo => "rotate-to",
        TweenType.RotateBy => "rotate-by",
        TweenType.ScaleTo => "scale-to",
        TweenType.ColorTo => "colour-to",
        TweenType.Shake => "shake",
        TweenType.PunchPosition => "punch-position",
        TweenType.PunchRotation => "punch-rotation",
        _ => "punch-scale",
    };

    /// <summary>
    /// Strings are parsed with the invariant culture, so "0.5" reads the same on every machine and
    /// "0,5" throws. Numeric types without an arm, such as short, throw too.
    /// </summary>
    static float Number(TweenHash args, string key, float fallback) => args[key] switch
    {
        null => fallback,
        float f => f,
        double d => (float)d,
        int i => i,
        long l => l,
        decimal m => (float)m,
        string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) => p,
        var other => throw new ArgumentException($"tween parameter '{key}' must be a number, not '{other}'"),
    };

    static bool Flag(TweenHash args, string key) => args[key] switch
    {
        null => false,
        bool b => b,
        string s when bool.TryParse(s, out var p) => p,
        var other => throw new ArgumentException($"tween parameter '{key}' must be true or false, not '{other}'"),
    };

    /// <summary>
    /// Returns the vector with one component replaced and sets the matching mask bit: index 2 sets
    /// 1 &lt;&lt; 2 = 4, the blue bit. An absent channel changes neither.
    /// </summary>
    static Vector4 Channel(TweenHash args, string key, Vector4 value, int index, ref byte mask)
    {
        if (args[key] is null) return value;
        float v = Number(args, key, 0);
        mask |= (byte)(1 << index);
        return index switch
        {
            0 => value with { X = v },
            1 => value with { Y = v },
            2 => value with { Z = v },
            _ => value with { W = v },
        };
    }

    /// <summary>
    /// A Vector2 gets z = 0 and still counts as a full vector, so LaunchHash selects z as well. An
    /// object works only for move-to, rotate-to and scale-to; FromTransform throws for the rest.
    /// </summary>
    static Vector3 VectorOf(object value, TweenType type) => value switch
    {
        Vector3 v => v,
        Vector2 v => new Vector3(v.X, v.Y, 0),
        Transform tr => FromTransform(tr, type),
        GameObject o => FromTransform(o.transform, type),
        Component c => FromTransform(c.transform, type),
        _ => throw new ArgumentException($"{TypeName(type)} tween: expected a vector or an object, not {value.GetType().Name}"),
    };

    // "position", "rotation" or "scale" given as an object means that object's value now
    static Vector3 FromTransform(Transform tr, TweenType type) => type switch
    {
        TweenType.MoveTo => tr.Position,
        TweenType.RotateTo => tr.EulerAngles,
        TweenType.ScaleTo => tr.LocalScale,
        _ => throw new ArgumentException($"{TypeName(type)} tween: the amount must be a vector"),
    };

    static Color ColorOf(object value) => value switch
    {
        Color c => c,
        Vector4 v => new Color(v.X, v.Y, v.Z, v.W),
        _ => throw new ArgumentException($"colour-to tween: 'color' must be a colour, not {value.GetType().Name}"),
    };

    /// <summary>
    /// The error lists the easing names with a lower-case first letter, as scene data writes them:
    /// EaseInSine appears as easeInSine.
    /// </summary>
    static Ease EaseOf(object? value, Ease fallback) => value switch
    {
        null => fallback,
        Ease e => e,
        string s when Easing.TryParse(s, out var e) => e,
        var other => throw new ArgumentException(
            $"unknown easing '{other}' (known: {string.Join(", ", Enum.GetNames<Ease>().Select(n => char.ToLowerInvariant(n[0]) + n[1..]))})"),
    };

    /// <summary>
    /// Lets "ping-pong" and "ping_pong" match PingPong, since the parse that follows ignores case
    /// but not separators.
    /// </summary>
    static string LoopName(string s) => s.Trim().Replace("-", "", StringComparison.Ordinal).Replace("_", "", StringComparison.Ordinal);

    /// <summary>
    /// Enum.TryParse also accepts numbers and comma-separated lists. The letter check turns away
    /// "1", and IsDefined turns away "loop,pingPong", which would combine to 3.
    /// </summary>
    static LoopType LoopOf(object? value) => value switch
    {
        null => LoopType.None,
        LoopType l => l,
        string s when LoopName(s) is { Length: > 0 } n && char.IsLetter(n[0])
                      && Enum.TryParse<LoopType>(n, ignoreCase: true, out var l) && Enum.IsDefined(l) => l,
        var other => throw new ArgumentException($"unknown loop type '{other}' (known: none, loop, pingPong)"),
    };
}
