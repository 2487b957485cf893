using System.Numerics;

namespace Portcullis.Platform;

/// <summary>
/// The rectangle of a UI element in its canvas. Canvas space is the 1920x1080 reference widened to the
/// window's aspect (so nothing of the reference is ever cut off), origin bottom-left, y up. The object's
/// transform holds the element's pivot point in its parent's space; the anchor reference point is kept,
/// so when the canvas changes size an element moves with its anchor and tweens on it stay valid.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 100);

    Vector2? lastAnchorRef;

    /// <summary>Named anchors as scene files write them.</summary>
    public static Vector2 AnchorOf(string name) => name.ToLowerInvariant() switch
    {
        "bottom-left" => new(0, 0),
        "bottom" => new(0.5f, 0),
        "bottom-right" => new(1, 0),
        "left" => new(0, 0.5f),
        "center" or "centre" or "middle" => new(0.5f, 0.5f),
        "right" => new(1, 0.5f),
        "top-left" => new(0, 1),
        "top" => new(0.5f, 1),
        "top-right" => new(1, 1),
        _ => throw new ArgumentException($"unknown anchor '{name}' (bottom-left, bottom, bottom-right, left, center, right, top-left, top, top-right, stretch)"),
    };

    RectTransform? ParentRect => transform.Parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            var parentSize = parent?.Size ?? Vector2.Zero;
            return parentSize * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        var ps = parent.Size;
        var anchorCentre = (anchorMin + anchorMax) / 2f;
        return -parent.pivot * ps + anchorCentre * ps;
    }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            var lp = transform.LocalPosition;
            return new Vector2(lp.X, lp.Y) - (lastAnchorRef ?? AnchorReference());
        }
        set
        {
            var a = lastAnchorRef ?? AnchorReference();
            transform.LocalPosition = new Vector3(a + value, transform.LocalPosition.Z);
        }
    }

    /// <summary>Places the element after its parent changed size (first call: from the file's position).</summary>
    internal void Layout()
    {
        var a = AnchorReference();
        if (lastAnchorRef is { } old)
        {
            if (old != a) transform.LocalPosition += new Vector3(a - old, 0);
        }
        lastAnchorRef = a;
    }

    /// <summary>Sets the anchored position the element starts from, before the first layout.</summary>
    public void Place(Vector2 anchored)
    {
        var a = AnchorReference();
        lastAnchorRef = a;
        transform.LocalPosition = new Vector3(a + anchored, 0);
    }

    /// <summary>The rectangle in canvas space: (min corner, size), taking scale into account.</summary>
    public (Vector2 min, Vector2 size) CanvasRect
    {
        get
        {
            var s = transform.LossyScale;
            var size = Size * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
            var p = transform.Position;
            var min = new Vector2(p.X, p.Y) - pivot * size;
            return (min, size);
        }
    }

    public bool Contains(Vector2 canvasPoint)
    {
        var (min, size) = CanvasRect;
        return canvasPoint.X >= min.X && canvasPoint.Y >= min.Y && canvasPoint.X <= min.X + size.X && canvasPoint.Y <= min.Y + size.Y;
    }
}
