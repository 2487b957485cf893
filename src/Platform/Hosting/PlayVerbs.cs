using System.Numerics;

namespace Portcullis.Platform;

/// <summary>
/// One play-script verb: the forms its arguments may take and what the runner does with a line of it.
/// Forms are written as the usage line reads, each placeholder with its kind after a colon; a bare
/// lower-case word is a literal; [ ] marks the optional tail. Two forms: one of them must match.
/// </summary>
internal sealed record PlayVerb(string Name, string[] Forms, Action<PlayScriptRunner, PlayLine> Run);

public sealed partial class PlayScriptRunner
{
    // The one list of the language: the parser checks lines against these forms, the runner runs them,
    // docs/play-scripts.md lists them (a test holds the doc to it).
    internal static readonly PlayVerb[] Commands =
    [
        new("start", ["[SCENE:word]"], static (r, l) => r.Start(l.Has(0) ? l.Word(0) : TitleScene)),
        new("reset", [""], static (r, _) => r.Reset()),
        new("language", ["CODE:word"], static (r, l) => r.game.Device.SystemLanguage = l.Word(0)),
        new("set-language", ["CODE:word"], static (r, l) => r.game.Language = l.Word(0)),
        new("store-set", ["KEY:word VALUE:value"], static (r, l) => r.StoreSet(l.Word(0), l.Value(1))),
        new("screen", ["W:size H:size"], static (r, l) => r.driver.Resize(r.game, new Vector2(l.Int(0), l.Int(1)))),
        new("seed", ["N:int"], static (r, l) => r.game.Random.Reseed(l.Int(0))),
        new("device", ["mouse|touch:word"], static (r, l) => r.SetDevice(l)),
        new("tap", ["OBJECT:obj"], static (r, l) => r.Tap(r.TapPoint(l.Word(0)))),
        new("tap-at", ["X:num Y:num"], static (r, l) => r.TapAt(l)),
        new("hold", ["OBJECT:obj SECONDS:secs"], static (r, l) => r.Hold(r.TapPoint(l.Word(0)), l.Number(1))),
        new("drag", ["OBJECT:obj to TARGET:obj [SECONDS:secs]"], static (r, l) => r.Drag(l)),
        new("touch", ["N:finger down OBJECT:obj", "N:finger up"], static (r, l) => r.Touch(l)),
        new("key", ["KEY:word [SECONDS:secs]"], static (r, l) => r.Press(PlayKeys.Chord(l.Word(0)), l.Has(1) ? l.Number(1) : null)),
        new("pad", ["stick X:num Y:num SECONDS:secs", "BUTTON:word [SECONDS:secs]"], static (r, l) => r.Pad(l)),
        new("select", ["ITEM:word"], static (r, l) => r.Select(l.Word(0))),
        new("wait", ["SECONDS:secs"], static (r, l) => r.Frames(FramesFor(l.Number(0)))),
        new("frames", ["N:count"], static (r, l) => r.Frames(l.Int(0))),
        new("screenshot", ["FILE.png:png"], static (r, l) => r.driver.Screenshot(r.game, l.Word(0))),
    ];

    /// <summary>What may follow <c>expect</c>; a line's verb is "expect NAME".</summary>
    internal static readonly PlayVerb[] Expectations =
    [
        new("scene", ["NAME:word"], static (r, l) => r.ExpectScene(l)),
        new("store", ["KEY:word VALUE:value"], static (r, l) => r.ExpectStore(l, l.Word(0), l.Value(1))),
        new("missing", ["KEY:word"], static (r, l) => r.ExpectMissing(l)),
        new("active", ["OBJECT:obj true|false:bool"], static (r, l) => r.ExpectActive(l)),
        new("collider", ["OBJECT:obj true|false:bool"], static (r, l) => r.ExpectCollider(l)),
        new("renderer", ["OBJECT:obj true|false:bool"], static (r, l) => r.ExpectRenderer(l)),
        new("sprite", ["OBJECT:obj IMAGE:word"], static (r, l) => r.ExpectSprite(l)),
        new("message", ["\"TEXT\"|none:text"], static (r, l) => r.ExpectMessage(l)),
        new("inventory", ["ITEM...:rest"], static (r, l) => r.ExpectInventory(l)),
        new("selected", ["ITEM|none:word"], static (r, l) => r.ExpectSelected(l)),
        new("position", ["OBJECT:obj X:num Y:num [TOLERANCE:tol]"], static (r, l) => r.ExpectPosition(l)),
        new("rotation", ["OBJECT:obj Z:num [TOLERANCE:tol]"], static (r, l) => r.ExpectRotation(l)),
        new("scale", ["OBJECT:obj X:num Y:num [TOLERANCE:tol]"], static (r, l) => r.ExpectScale(l)),
        new("color", ["OBJECT:obj R:num G:num B:num A:num [TOLERANCE:tol]"], static (r, l) => r.ExpectColor(l)),
        new("playing", ["OBJECT:obj [CLIP:word]"], static (r, l) => r.ExpectPlaying(l)),
        new("field", ["OBJECT:obj COMPONENT.FIELD:member VALUE:any"], static (r, l) => r.ExpectField(l)),
        new("language", ["CODE:word"], static (r, l) => r.ExpectLanguage(l)),
        new("camera-size", ["VALUE:num [TOLERANCE:tol]"], static (r, l) => r.ExpectCameraSize(l)),
        new("frost", ["VALUE:num [TOLERANCE:tol]"], static (r, l) => r.ExpectFrost(l)),
    ];

    static readonly Dictionary<string, PlayVerb> VerbsByName =
        Commands.Concat(Expectations.Select(e => e with { Name = "expect " + e.Name })).ToDictionary(v => v.Name, StringComparer.Ordinal);
}
