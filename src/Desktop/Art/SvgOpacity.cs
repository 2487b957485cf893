using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;

namespace Portcullis.Desktop.Art;

/// <summary>
/// The rasteriser draws every element with an <c>opacity</c> in a layer of its own, composited over
/// the whole picture: a background with a few hundred translucent stones takes half a second. For a
/// shape painted once in a flat colour (filled and not stroked, or a straight line stroked) the same
/// pixels come from the paint's own opacity, so those shapes are handed over with <c>fill-opacity</c>
/// or <c>stroke-opacity</c> instead. Groups, shapes painted twice, gradients, curved strokes and files
/// with style sheets or style attributes are left as they are.
/// </summary>
public static class SvgOpacity
{
    static readonly HashSet<string> Shapes = new(StringComparer.Ordinal) { "rect", "circle", "ellipse", "path", "polygon", "polyline", "line" };

    /// <summary>The SVG with its single-paint shapes' opacity moved into their paint; the same bytes when nothing moves.</summary>
    public static byte[] Flatten(byte[] svg)
    {
        if (svg.AsSpan().IndexOf("opacity="u8) < 0) return svg;
        XDocument doc;
        try
        {
            using var stream = new MemoryStream(svg, writable: false);
            doc = XDocument.Load(stream, LoadOptions.PreserveWhitespace);
        }
        catch (XmlException) { return svg; } // the rasteriser reports it in its own words
        if (doc.Root is null || doc.Descendants().Any(e => e.Name.LocalName == "style" || e.Attribute("style") is not null || e.Attribute("class") is not null))
            return svg;
        int moved = 0;
        foreach (var e in doc.Descendants().ToList())
            if (Shapes.Contains(e.Name.LocalName) && Move(e)) moved++;
        if (moved == 0) return svg;
        using var output = new MemoryStream(svg.Length);
        using (var writer = XmlWriter.Create(output, new XmlWriterSettings { OmitXmlDeclaration = true, Indent = false, Encoding = new System.Text.UTF8Encoding(false) }))
            doc.Save(writer);
        return output.ToArray();
    }

    static bool Move(XElement shape)
    {
        var own = shape.Attribute("opacity");
        if (own is null || Number(own.Value) is not { } opacity) return false;
        bool fills = Inherited(shape, "fill") is not "none";
        bool strokes = Inherited(shape, "stroke") is { } s && s != "none";
        // a line, or a path of single straight strokes, encloses nothing: its fill paints no pixel
        if (shape.Name.LocalName == "line") fills = false;
        if (fills && strokes && shape.Name.LocalName == "path" && IsBareLines(shape.Attribute("d")?.Value)) fills = false;
        if (fills == strokes) return false; // painted twice, or not at all
        // what was seen to draw the same: a flat colour filling, or a flat colour stroking straight single
        // segments with plain ends (gradients, curves and round ends come out a little different)
        if (Inherited(shape, fills ? "fill" : "stroke") is { } colour && colour.StartsWith("url(", StringComparison.OrdinalIgnoreCase)) return false;
        if (strokes && !(shape.Name.LocalName == "line" || (shape.Name.LocalName == "path" && IsBareLines(shape.Attribute("d")?.Value)))) return false;
        if (strokes && Inherited(shape, "stroke-linecap") is { } cap && cap != "butt") return false;
        var paint = fills ? "fill-opacity" : "stroke-opacity";
        if (Number(Inherited(shape, paint) ?? "1") is not { } before) return false;
        shape.SetAttributeValue(paint, (before * opacity).ToString("0.####", CultureInfo.InvariantCulture));
        own.Remove();
        return true;
    }

    // the element's own presentation attribute, else the nearest ancestor's (fill, stroke and their opacities inherit)
    static string? Inherited(XElement e, string name)
    {
        for (var at = e; at is not null; at = at.Parent)
            if (at.Attribute(name) is { } a) return a.Value.Trim();
        return null;
    }

    static float? Number(string text)
    {
        text = text.Trim();
        bool percent = text.EndsWith('%');
        if (percent) text = text[..^1];
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)) return null;
        return Math.Clamp(percent ? v / 100 : v, 0, 1);
    }

    static readonly Regex PathToken = new(@"[A-Za-z]|[-+]?(?:\d*\.\d+|\d+\.?)(?:[eE][-+]?\d+)?", RegexOptions.CultureInvariant);

    // "M0 -75H3034" or "M457 800v100M497 800v100": every subpath a move and one straight segment
    static bool IsBareLines(string? d)
    {
        if (string.IsNullOrWhiteSpace(d)) return false;
        char command = ' ';
        int numbers = 0, segments = 0;
        bool Close()
        {
            // a move's numbers past its first pair are lines; L takes pairs, H and V one number each
            segments += command switch
            {
                'M' or 'm' => Math.Max(0, numbers / 2 - 1),
                'L' or 'l' => numbers / 2,
                'H' or 'h' or 'V' or 'v' => numbers,
                _ => 0,
            };
            return segments <= 1;
        }
        foreach (Match t in PathToken.Matches(d))
        {
            if (!char.IsLetter(t.Value[0])) { numbers++; continue; }
            if (!Close()) return false;
            char c = t.Value[0];
            if (c is not ('M' or 'm' or 'L' or 'l' or 'H' or 'h' or 'V' or 'v')) return false;
            if (c is 'M' or 'm') segments = 0;
            command = c;
            numbers = 0;
        }
        return Close() && command != ' ';
    }
}
