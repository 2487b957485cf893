using System.Numerics;

namespace Portcullis.Platform;

/// <summary>Lays out the canvases every frame and finds the UI element under a screen point.</summary>
public sealed class UiSystem
{
    readonly Game game;
    readonly List<Canvas> canvasBuffer = new();

    internal UiSystem(Game game) => this.game = game;

    /// <summary>
    /// The width of a text line in canvas units for a font size and font name; the window sets it from its
    /// fonts, and without one (headless) a generous estimate stands in.
    /// </summary>
    public Func<string, float, string, float> MeasureText { get; set; } = (text, size, _) => TextLayout.Estimate(text, size);

    /// <summary>
    /// The player's text size, 1 for the sizes the screens were laid out with (Settings offers 1.25 and
    /// 1.5). Every text grows by it as far as its box allows; a text that grows with its box (the message
    /// panel) grows by all of it.
    /// </summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>What every text is raised to where its box allows: lower-case letters 9 px high at 1280×800 (a canvas unit is then 0.67 px, and the font's x-height 0.4 of its size).</summary>
    public const float MinimumSize = 34f;

    /// <summary>The lines a text element shows in a box <paramref name="width"/> units wide, at the size it is shown.</summary>
    public List<string> Lines(Text text, float width) => Lines(text, width, ShownSize(text));

    List<string> Lines(Text text, float width, float size) =>
        TextLayout.Lines(text.text, width, text.wrap, s => MeasureText(s, size, text.font));

    /// <summary>
    /// The size <paramref name="text"/> is drawn at, in canvas units: its own size raised to the minimum and
    /// times <see cref="TextScale"/>, then brought down step by step (never below its own size) until its
    /// lines fit its box, so a larger text never spills over a clue beside it.
    /// </summary>
    public float ShownSize(Text text)
    {
        float want = MathF.Max(text.fontSize, MinimumSize) * TextScale;
        if (want <= text.fontSize || text.grows || text.GetComponent<RectTransform>() is not { } rt) return want;
        var box = rt.CanvasRect.size;
        if (text.shownFor == (text.text, want, box)) return text.shownSize;
        float size = want;
        while (size > text.fontSize && !Fits(text, size, box)) size = MathF.Max(text.fontSize, size * 0.95f);
        text.shownFor = (text.text, want, box);
        text.shownSize = size;
        return size;
    }

    bool Fits(Text text, float size, Vector2 box)
    {
        var lines = Lines(text, box.X, size);
        if (lines.Count * size * TextLayout.LineHeight > box.Y + 0.5f) return false;
        foreach (var l in lines)
            if (MeasureText(l, size, text.font) > box.X + 0.5f) return false;
        return true;
    }

    /// <summary>Active canvases, bottom first. The list is reused: copy it to keep it.</summary>
    public List<Canvas> Canvases()
    {
        canvasBuffer.Clear();
        foreach (var o in game.Objects.All)
        {
            if (o.IsDestroyed || o.transform.Parent is not null || !o.activeInHierarchy) continue;
            var c = o.GetComponent<Canvas>();
            if (c is not null && c.enabled) canvasBuffer.Add(c);
        }
        // insertion sort: stable (equal orders keep scene order) and allocation-free; canvases are few
        for (int i = 1; i < canvasBuffer.Count; i++)
        {
            var c = canvasBuffer[i];
            int j = i - 1;
            while (j >= 0 && canvasBuffer[j].sortingOrder > c.sortingOrder) { canvasBuffer[j + 1] = canvasBuffer[j]; j--; }
            canvasBuffer[j + 1] = c;
        }
        return canvasBuffer;
    }

    internal void Layout()
    {
        foreach (var o in game.Objects.All)
        {
            if (o.IsDestroyed || o.transform.Parent is not null) continue;
            var canvas = o.GetComponent<Canvas>();
            if (canvas is null) continue;
            var rt = o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.pivot = Vector2.Zero;
            rt.sizeDelta = canvas.CanvasSize;
            o.transform.LocalPosition = Vector3.Zero;
            LayoutChildren(o.transform);
        }
    }

    static void LayoutChildren(Transform t)
    {
        foreach (var child in t.Children)
        {
            child.gameObject.GetComponent<RectTransform>()?.Layout();
            LayoutChildren(child);
        }
    }

    /// <summary>The effective alpha of a UI object: the product of every canvas group above it.</summary>
    public static float GroupAlpha(GameObject o)
    {
        float a = 1f;
        for (var t = o.transform; t is not null; t = t.Parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.enabled) a *= g.alpha;
        }
        return a;
    }

    static bool GroupsAllowTaps(GameObject o)
    {
        for (var t = o.transform; t is not null; t = t.Parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.enabled && !g.blocksRaycasts) return false;
        }
        return true;
    }

    static bool TakesTaps(GameObject o)
    {
        foreach (var c in o.Components)
        {
            if (!c.enabled) continue;
            if (c is Graphic g && g.raycastTarget) return true;
            if (c is Button or Slider or Dropdown) return true;
        }
        return false;
    }

    /// <summary>The topmost UI element that takes taps under the screen point, or null.</summary>
    public GameObject? HitTest(Vector2 screen) => HitTestDetailed(screen).target;

    internal (GameObject? target, Dropdown? dropdown, int option) HitTestDetailed(Vector2 screen)
    {
        var canvases = Canvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            var p = canvas.ScreenToCanvas(screen);
            // expanded drop-down lists lie over everything of their canvas
            var dd = FindExpanded(canvas.transform);
            if (dd is not null)
            {
                var rt = dd.GetComponent<RectTransform>();
                if (rt is not null)
                {
                    var (min, size) = rt.CanvasRect;
                    for (int k = 0; k < dd.options.Count; k++)
                    {
                        var top = min.Y - k * size.Y;
                        if (p.X >= min.X && p.X <= min.X + size.X && p.Y <= top && p.Y >= top - size.Y)
                            return (dd.gameObject, dd, k);
                    }
                }
            }
            GameObject? hit = null;
            Walk(canvas.transform, p, ref hit);
            if (hit is not null) return (hit, null, -1);
        }
        return (null, null, -1);
    }

    static Dropdown? FindExpanded(Transform t)
    {
        if (!t.gameObject.activeSelf) return null;
        var d = t.gameObject.GetComponent<Dropdown>();
        if (d is not null && d.IsExpanded) return d;
        foreach (var c in t.Children)
        {
            var f = FindExpanded(c);
            if (f is not null) return f;
        }
        return null;
    }

    static void Walk(Transform t, Vector2 p, ref GameObject? hit)
    {
        var o = t.gameObject;
        if (!o.activeSelf || o.IsDestroyed) return;
        var rt = o.GetComponent<RectTransform>();
        if (rt is not null && o.GetComponent<Canvas>() is null && TakesTaps(o) && GroupsAllowTaps(o) && rt.Contains(p)) hit = o;
        var scroll = o.GetComponent<ScrollView>();
        if (scroll is not null && rt is not null && !rt.Contains(p)) return; // content outside its viewport is hidden
        foreach (var c in t.Children)
            Walk(c, scroll is not null && scroll.content == c.gameObject ? p - scroll.ContentOffset() : p, ref hit);
    }
}
