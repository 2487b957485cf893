using System.Numerics;

namespace Portcullis.Platform;

/// <summary>The root of a UI tree, drawn over the world in its sorting order.</summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 Reference = new(1920, 1080);

    public int sortingOrder;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = Game.ScreenSize;
            return MathF.Min(s.X / Reference.X, s.Y / Reference.Y);
        }
    }

    /// <summary>The canvas size in canvas units: the reference widened to the screen's aspect.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            var f = ScaleFactor;
            return f <= 0 ? Reference : Game.ScreenSize / f;
        }
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var f = ScaleFactor;
        if (f <= 0) return Vector2.Zero;
        return new Vector2(screen.X / f, (Game.ScreenSize.Y - screen.Y) / f);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var f = ScaleFactor;
        return new Vector2(canvas.X * f, Game.ScreenSize.Y - canvas.Y * f);
    }
}

/// <summary>Alpha and tap blocking for a UI subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool blocksRaycasts = true;
    public bool interactable = true;
}

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A UI element that can take taps; <see cref="raycastTarget"/> off lets taps through.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;
}

public sealed class Image : Graphic
{
    public Sprite? sprite;
    public bool preserveAspect;
}

public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 36;
    public TextAlign alignment = TextAlign.Center;
    public string font = "";
    public bool wrap = true;

    /// <summary>The box grows with the text (the message panel): the text takes the player's whole text size.</summary>
    public bool grows;

    // the last size worked out by UiSystem.ShownSize, and for what
    internal (string text, float want, System.Numerics.Vector2 box) shownFor;
    internal float shownSize;

    public Text() => raycastTarget = false;
}

/// <summary>A tap target in the UI. Its listeners run when a press is released over it.</summary>
public sealed class Button : Component
{
    public bool interactable = true;
    public List<Action> onClick = new();

    /// <summary>What scene data wired, for tools ("Path.Method(arg)").</summary>
    public List<string> Wiring { get; } = new();

    public void Click()
    {
        if (!interactable) return;
        foreach (var a in onClick.ToArray()) a();
    }
}

public sealed class Slider : Component
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public List<Action<float>> onValueChanged = new();
    float current;

    public float value
    {
        get => current;
        set
        {
            var v = Clamp(value);
            if (v == current) return;
            current = v;
            foreach (var l in onValueChanged.ToArray()) l(v);
        }
    }

    public void SetValueWithoutNotify(float v) => current = Clamp(v);

    public float normalizedValue
    {
        get => maxValue == minValue ? 0 : (current - minValue) / (maxValue - minValue);
        set => this.value = minValue + Math.Clamp(value, 0, 1) * (maxValue - minValue);
    }

    float Clamp(float v)
    {
        v = Math.Clamp(v, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        return wholeNumbers ? MathF.Round(v) : v;
    }
}

public sealed class Dropdown : Component
{
    public List<string> options = new();
    public List<Action<int>> onValueChanged = new();
    int current;

    /// <summary>True while the option list is shown below the box.</summary>
    public bool IsExpanded { get; set; }

    public int value
    {
        get => current;
        set
        {
            var v = options.Count == 0 ? 0 : Math.Clamp(value, 0, options.Count - 1);
            if (v == current) return;
            current = v;
            foreach (var l in onValueChanged.ToArray()) l(v);
        }
    }

    public void SetValueWithoutNotify(int v) => current = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
}

/// <summary>A viewport that shows part of its content; positions run from 0 (start) to 1 (end).</summary>
public sealed class ScrollView : Component
{
    public GameObject? content;
    public bool horizontal = true;
    public bool vertical;
    public float horizontalNormalizedPosition;
    public float verticalNormalizedPosition = 1f;

    /// <summary>
    /// How far the content is shifted for the scroll position: 0 shows its start (left, top), 1 its end.
    /// Drawing and hit testing both apply it, so a tap lands on what is shown.
    /// </summary>
    public Vector2 ContentOffset()
    {
        var view = GetComponent<RectTransform>();
        var crt = content?.GetComponent<RectTransform>();
        if (view is null || crt is null) return Vector2.Zero;
        var viewSize = view.CanvasRect.size;
        var size = crt.CanvasRect.size;
        float dx = horizontal ? -Math.Max(0, size.X - viewSize.X) * Math.Clamp(horizontalNormalizedPosition, 0, 1) : 0;
        float dy = vertical ? Math.Max(0, size.Y - viewSize.Y) * (1 - Math.Clamp(verticalNormalizedPosition, 0, 1)) : 0;
        return new Vector2(dx, dy);
    }

    /// <summary>How far scrolling shifts <paramref name="o"/> from where it is laid out (every scroll view it lies in).</summary>
    public static Vector2 ShiftOf(GameObject o)
    {
        var shift = Vector2.Zero;
        for (var t = o.transform; t.Parent is not null; t = t.Parent)
            if (t.Parent.gameObject.GetComponent<ScrollView>() is { } sv && sv.content == t.gameObject) shift += sv.ContentOffset();
        return shift;
    }

    /// <summary>
    /// Scrolls the nearest scroll view holding <paramref name="o"/> just enough to show its centre, as a
    /// player drags a strip before tapping what is on it. False when nothing had to move.
    /// </summary>
    public static bool ScrollIntoView(GameObject o)
    {
        for (var t = o.transform; t.Parent is not null; t = t.Parent)
        {
            if (t.Parent.gameObject.GetComponent<ScrollView>() is not { } sv || sv.content != t.gameObject) continue;
            var view = sv.GetComponent<RectTransform>();
            var rt = o.GetComponent<RectTransform>();
            var crt = t.gameObject.GetComponent<RectTransform>();
            if (view is null || rt is null || crt is null) return false;
            var (vmin, vsize) = view.CanvasRect;
            var (cmin, csize) = crt.CanvasRect;
            var (omin, osize) = rt.CanvasRect;
            var centre = omin + osize / 2 + ShiftOf(o);
            bool moved = false;
            if (sv.horizontal && csize.X > vsize.X && (centre.X < vmin.X || centre.X > vmin.X + vsize.X))
            {
                // the content's left edge sits at the viewport's left at 0 and |overflow| further left at 1
                var wanted = (omin.X + osize.X / 2 - cmin.X - vsize.X / 2) / (csize.X - vsize.X);
                sv.horizontalNormalizedPosition = Math.Clamp(wanted, 0, 1);
                moved = true;
            }
            if (sv.vertical && csize.Y > vsize.Y && (centre.Y < vmin.Y || centre.Y > vmin.Y + vsize.Y))
            {
                var fromTop = cmin.Y + csize.Y - (omin.Y + osize.Y / 2) - vsize.Y / 2;
                sv.verticalNormalizedPosition = 1 - Math.Clamp(fromTop / (csize.Y - vsize.Y), 0, 1);
                moved = true;
            }
            return moved;
        }
        return false;
    }
}
