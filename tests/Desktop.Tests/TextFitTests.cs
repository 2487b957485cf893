using Portcullis.Desktop.Hosting;
using Portcullis.Desktop.Rendering;
using Portcullis.Game;
using Portcullis.Platform;

namespace Portcullis.Desktop.Tests;

using Game = Portcullis.Platform.Game;

/// <summary>
/// The shipped texts that sit in a box of fixed size (labels, notebook pages and their answers, the
/// selected item's name over the bar) measured with the shipped font in each of the four languages: a
/// translation longer than the one the box was drawn for spills out of it or is cut. The message panel
/// grows with its text and is not among them. And every text as the window draws it at 1280×800: lower-case
/// letters at least 9 px high at the default size, and at each larger size still within its box.
/// </summary>
[Collection("window")]
public sealed class TextFitTests(SharedWindow window)
{
    static readonly string[] Languages = ["ES", "EN", "IT", "FR"];
    const string ItemName = "CanvasInventario/Inventario/MarcoNombre/Nombre";

    static string Content => ContentFolders.FindCheckoutContent()!;

    // the four variants a component offers for the text it writes into the Text beside it
    static string[]? Variants(GameObject o) =>
        o.GetComponent<CambioIdioma>() is { } c ? [c.Texto["ES"], c.Texto["EN"], c.Texto["IT"], c.Texto["FR"]]
        : o.GetComponent<idiomaNotas>() is { } n ? [n.textos["ES"], n.textos["EN"], n.textos["IT"], n.textos["FR"]]
        : null;

    /// <summary>What is wrong with <paramref name="value"/> in the box of <paramref name="t"/>, or null when it fits.</summary>
    static string? Misfit(Painter painter, Text t, string value)
    {
        var (_, size) = t.GetComponent<RectTransform>()!.CanvasRect;
        float Width(string s) => painter.Measure(s, t.fontSize, t.font).X;
        var lines = TextLayout.Lines(value, size.X, t.wrap, Width);
        var widest = lines.Max(Width);
        float height = lines.Count * t.fontSize * TextLayout.LineHeight;
        if (widest > size.X + 0.5f) return $"a line {widest:0} wide in a box {size.X:0} wide";
        if (height > size.Y + 0.5f) return $"{lines.Count} lines, {height:0} high, in a box {size.Y:0} high";
        return null;
    }

    [DisplayFact]
    public void Every_fixed_box_holds_its_text_and_every_item_name_fits_the_bar_in_each_language()
    {
        window.Ensure();
        using var fonts = new FontLibrary(new ContentFolders([Content]).Fonts(), _ => { });
        var painter = new Painter(fonts);
        var faults = new List<string>();
        int measured = 0;

        var game = SceneLoader.CreateGame([Content], new GameOptions { Store = new MemoryProgressStore() }, GameSetup.ComponentAssemblies);
        foreach (var file in Directory.GetFiles(Path.Combine(Content, "scenes"), "*.yaml").Order())
        {
            var scene = Path.GetFileNameWithoutExtension(file);
            game.LoadScene(scene);
            game.Step(1 / 60f);
            foreach (var o in game.Objects.All)
            {
                if (o.KeptAlive || o.GetComponent<Text>() is not { } t || Variants(o) is not { } variants) continue;
                for (int i = 0; i < Languages.Length; i++)
                {
                    measured++;
                    if (Misfit(painter, t, variants[i]) is { } why) faults.Add($"{scene} {o.transform.Path} ({Languages[i]}) \"{variants[i]}\": {why}");
                }
            }
        }

        // the bar is kept alive from room to room: its name box is measured once, with every item
        var name = game.Objects.Find(ItemName)!.GetComponent<Text>()!;
        foreach (var item in game.Catalog!.Items)
        {
            string[] names = [item.nombre["ES"], item.nombre["EN"], item.nombre["IT"], item.nombre["FR"]];
            for (int i = 0; i < Languages.Length; i++)
            {
                measured++;
                if (Misfit(painter, name, names[i]) is { } why) faults.Add($"item {item.key} ({Languages[i]}) \"{names[i]}\": {why}");
            }
        }

        Assert.True(measured > 400, $"only {measured} texts measured: the scenes or the catalogue did not load");
        Assert.True(faults.Count == 0, "texts that do not fit their box:\n" + string.Join("\n", faults));
    }

    // the shipped font's x-height, as a share of its size
    const float XHeight = 0.4f;

    [DisplayFact]
    public void Every_text_is_9_px_lower_case_at_1280x800_and_larger_sizes_stay_in_their_boxes()
    {
        window.Ensure();
        using var fonts = new FontLibrary(new ContentFolders([Content]).Fonts(), _ => { });
        var painter = new Painter(fonts);
        var game = SceneLoader.CreateGame([Content], new GameOptions { Store = new MemoryProgressStore(), ScreenSize = new(1280, 800) }, GameSetup.ComponentAssemblies);
        game.Ui.MeasureText = (s, size, font) => painter.Measure(s, size, font).X;
        var small = new List<string>();
        var spills = new List<string>();
        int measured = 0;
        foreach (var file in Directory.GetFiles(Path.Combine(Content, "scenes"), "*.yaml").Order())
        {
            var scene = Path.GetFileNameWithoutExtension(file);
            game.LoadScene(scene);
            game.Step(1 / 60f);
            foreach (var o in game.Objects.All)
            {
                if (o.GetComponent<Text>() is not { } t || string.IsNullOrWhiteSpace(t.text) || o.GetComponentInParent<Canvas>() is not { } canvas) continue;
                if (o.KeptAlive && scene != "E01HABITACION") continue;
                foreach (var scale in Ajustes.Tamanos)
                {
                    game.Ui.TextScale = scale / 100f;
                    float size = game.Ui.ShownSize(t);
                    measured++;
                    float px = size * canvas.ScaleFactor * XHeight;
                    if (scale == 100 && px < 9f - 0.05f) small.Add($"{scene} {o.transform.Path}: {px:0.0} px (size {size:0.#})");
                    var (_, box) = o.GetComponent<RectTransform>()!.CanvasRect;
                    var lines = game.Ui.Lines(t, box.X);
                    if (size > t.fontSize && lines.Count * size * TextLayout.LineHeight > box.Y + 0.5f && !t.grows)
                        spills.Add($"{scene} {o.transform.Path} at {scale}%: {lines.Count} lines in a box {box.Y:0} high");
                }
                game.Ui.TextScale = 1;
            }
        }
        Assert.True(measured > 300, $"only {measured} texts measured");
        Assert.True(small.Count == 0, $"{small.Count} texts under 9 px lower-case at 1280×800:\n" + string.Join("\n", small));
        Assert.True(spills.Count == 0, "larger texts that spill out of their boxes:\n" + string.Join("\n", spills));
    }
}
