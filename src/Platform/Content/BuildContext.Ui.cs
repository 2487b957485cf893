/*
 * Turns the UI keys of a scene object into components: it fills them from the node, attaches them
 * and reports bad values through Error. Text and image take a bare value as shorthand, and
 * otherwise the mapping goes through AddMapped with the rename table for that part. References to
 * other objects cannot be settled while objects are still being made, so scroll content and button
 * targets are queued in deferred, and button handlers are added from afterResolve. That queue has
 * to run after deferred, because resolving a target adds to it.
 */
using System.Numerics;

namespace Portcullis.Platform;

/// <summary>The UI parts of an object: canvas, rect, image, text and the controls.</summary>
internal sealed partial class BuildContext
{
    /// <summary>
    /// Accepts true, a bare sorting order or a mapping. The object also needs a RectTransform
    /// covering the canvas, which is set up at the end for all three forms.
    /// </summary>
    void AddCanvas(GameObject obj, YNode v, GameObject? parent)
    {
        if (parent is not null) { Error(v, "canvas goes on a root object"); return; }
        var canvas = new Canvas();
        if (v is YScalar s && !s.IsNull)
        {
            // The whole number is tried before the boolean, so 5 sets the sorting order to 5 and
            // true keeps the default order. Any other scalar is reported, yet the canvas is still
            // attached.
            if (int.TryParse(s.Value, out var order)) canvas.sortingOrder = order;
            else if (ValueBinder.Bool(s) != true) Error(v, "canvas is true, a sorting order or { order: N }");
            obj.AddComponent(canvas);
        }
        else if (AddMapped(obj, canvas, v, "canvas", CanvasKeys) is null) return;
        // Reuses a RectTransform the object already has, and adds one only when there is none.
        var rt = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = canvas.CanvasSize;
    }

    /// <summary>
    /// Fills a detached RectTransform first and attaches it at the end. Entries apply in turn, so
    /// an anchor key after anchorMin or anchorMax overwrites them both.
    /// </summary>
    void AddRect(GameObject obj, YNode v)
    {
        var map = AsMap(v, "rect");
        if (map is null) return;
        var rt = new RectTransform();
        Vector2 position = Vector2.Zero;
        bool stretch = false;
        foreach (var (k, val) in map.Entries)
        {
            switch (k.Value)
            {
                case "anchor":
                    if (val is YScalar { IsNull: false } s)
                    {
                        // Handled before AnchorOf because stretch needs two different corners,
                        // while AnchorOf gives one point that is used for both anchors.
                        if (s.Value == "stretch") { rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; stretch = true; }
                        else
                        {
                            // An unknown anchor name arrives as an ArgumentException; catching it
                            // turns it into an error on this node, and the remaining keys are
                            // still read.
                            try { rt.anchorMin = rt.anchorMax = RectTransform.AnchorOf(s.Value); }
                            catch (ArgumentException e) { Error(val, e.Message); }
                        }
                    }
                    else if (ValueBinder.Vector(val, 2, 2) is { } a) rt.anchorMin = rt.anchorMax = new Vector2(a[0], a[1]);
                    else Error(val, "rect.anchor is a name (bottom-left, top, center, stretch...) or [x, y]");
                    break;
                case "anchorMin":
                case "anchorMax":
                    if (ValueBinder.Vector(val, 2, 2) is { } m)
                    {
                        if (k.Value == "anchorMin") rt.anchorMin = new Vector2(m[0], m[1]); else rt.anchorMax = new Vector2(m[0], m[1]);
                    }
                    else Error(val, $"rect.{k.Value} must be [x, y]");
                    break;
                case "position":
                    if (ValueBinder.Vector(val, 2, 2) is { } p) position = new Vector2(p[0], p[1]); else Error(val, "rect.position must be [x, y]");
                    break;
                case "size":
                    if (ValueBinder.Vector(val, 2, 2) is { } sz) rt.sizeDelta = new Vector2(sz[0], sz[1]); else Error(val, "rect.size must be [w, h]");
                    break;
                case "pivot":
                    if (ValueBinder.Vector(val, 2, 2) is { } pv) rt.pivot = new Vector2(pv[0], pv[1]); else Error(val, "rect.pivot must be [x, y]");
                    break;
                default:
                    Error(k, $"rect has no key '{k.Value}'{NearestName.Hint(k.Value, ["anchor", "anchorMin", "anchorMax", "position", "size", "pivot"])}");
                    break;
            }
        }
        // A stretched rect without a size key gets no extra size beyond its anchors. This waits
        // until the loop is over so that size may come before or after anchor. Only the name
        // stretch triggers it, not the same corners written as anchorMin and anchorMax.
        if (stretch && map.Get("size") is null) rt.sizeDelta = Vector2.Zero;
        var existing = obj.GetComponent<RectTransform>();
        if (existing is not null) { Error(v, "rect given twice"); return; }
        obj.AddComponent(rt);
        // Position is held back until now so that Place runs with the anchors, pivot and size
        // final and the component on its object, whatever order the keys came in.
        rt.Place(position);
    }

    void AddImage(GameObject obj, YNode v)
    {
        if (v is YScalar { IsNull: false } path)
        {
            obj.AddComponent(new Image { sprite = SpriteAt(path.Value, path.Line) });
            return;
        }
        AddMapped(obj, new Image(), v, "image", ImageKeys);
    }

    void AddText(GameObject obj, YNode v)
    {
        if (v is YScalar { IsNull: false } s)
        {
            obj.AddComponent(new Text { text = s.Value });
            return;
        }
        AddMapped(obj, new Text(), v, "text", TextKeys);
    }

    /// <summary>
    /// The value is applied after AddMapped has set min, max and whole, so the slider has its range
    /// before it gets its value, even if the file lists value first.
    /// </summary>
    void AddSlider(GameObject obj, YNode v)
    {
        var slider = AddMapped(obj, new Slider(), v, "slider", SliderKeys, ValueKey);
        if (slider is null || (v as YMap)?.Get("value") is not { } val) return;
        if (ValueBinder.Number(val) is { } f) slider.SetValueWithoutNotify(f); else Error(val, "slider.value must be a number");
    }

    /// <summary>
    /// The options are filled before the index is applied. The index must parse as an integer: 2 is
    /// accepted, an option's text is not.
    /// </summary>
    void AddDropdown(GameObject obj, YNode v)
    {
        var dd = AddMapped(obj, new Dropdown(), v, "dropdown", DropdownKeys, ValueKey);
        if (dd is null || (v as YMap)?.Get("value") is not { } val) return;
        if (val is YScalar s && int.TryParse(s.Value, out var i)) dd.SetValueWithoutNotify(i); else Error(val, "dropdown.value must be a whole number (the option's index)");
    }

    void AddScroll(GameObject obj, YNode v)
    {
        var sv = AddMapped(obj, new ScrollView(), v, "scroll", ScrollKeys, ScrollSpecial);
        if (sv is null || (v as YMap)?.Get("content") is not { } content) return;
        // The content object may not have been created yet, so its path is queued with file and
        // line, and the callback fills in sv.content once it is resolved.
        if (content is YScalar { IsNull: false } s)
            deferred.Add(new Deferred(CurrentFile, s.Line, s.Value, typeof(GameObject), "scroll.content", x => sv.content = (GameObject?)x, obj));
        else Error(content, "scroll.content must be the path of the content object");
    }

    /// <summary>
    /// Each mapping with a call adds one click handler, and they share one Button: an existing one
    /// is reused, so several entries add up instead of making several components.
    /// </summary>
    void AddButton(GameObject obj, YNode v)
    {
        var button = obj.GetComponent<Button>();
        if (button is null) { button = new Button(); obj.AddComponent(button); }
        // Copied now because the callbacks below run later, when CurrentFile may name another
        // file.
        var file = CurrentFile;
        ForEach(v, n =>
        {
            var map = AsMap(n, "button");
            if (map is null) return;
            string? call = null, arg = null;
            YScalar? target = null;
            foreach (var (k, val) in map.Entries)
            {
                switch (k.Value)
                {
                    case "target":
                        if (val is YScalar { IsNull: false } t) target = t; else Error(val, "button.target must be an object name or path");
                        break;
                    case "call":
                        if (val is YScalar { IsNull: false } c) call = c.Value; else Error(val, "button.call must be an operation name");
                        break;
                    case "arg":
                        // An explicit null is the same as leaving arg out. Anything else stays
                        // text, so 3 is sent as the string "3".
                        if (val is YScalar a) arg = a.IsNull ? null : a.Value; else Error(val, "button.arg must be a single value");
                        break;
                    case "interactable":
                        if (val is YScalar i && ValueBinder.Bool(i) is { } b) button.interactable = b; else Error(val, "button.interactable must be true or false");
                        break;
                    default:
                        Error(k, $"button has no key '{k.Value}'{NearestName.Hint(k.Value, ["target", "call", "arg", "interactable"])}");
                        break;
                }
            }
            // An entry with only interactable, or with nothing at all, is valid and adds no
            // handler. A target or arg with no call has nothing to run and is reported.
            if (call is null)
            {
                if (target is not null || arg is not null) Error(n, "button without call: name the operation to run");
                return;
            }
            int line = n.Line;
            // Adds the handler, a readable line in Wiring and a Report.Buttons entry. The method
            // is kept as a name and sent at click time. With call Open and arg 3 the Wiring line
            // ends in ".Open(3)"; without arg it ends in ".Open()".
            void Wire(GameObject targetObj)
            {
                var method = call!;
                object? argument = arg;
                button.onClick.Add(() => Messages.Send(targetObj, method, argument));
                button.Wiring.Add(arg is null ? $"{targetObj.transform.Path}.{method}()" : $"{targetObj.transform.Path}.{method}({arg})");
                Report.Buttons.Add((file, line, targetObj, method, arg, obj));
            }
            // Without a target the button's own object receives the call. With one, wiring takes
            // two steps: the path is resolved, then Wire is queued. If the result is not a
            // GameObject, no handler is added.
            if (target is null) afterResolve.Add(() => Wire(obj));
            else deferred.Add(new Deferred(file, target.Line, target.Value, typeof(GameObject), "button.target", x => { if (x is GameObject g) afterResolve.Add(() => Wire(g)); }, null));
        });
    }
}
