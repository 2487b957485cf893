/*
 * Loads each scene file into one game at 1280×800, steps it a frame, then asks the game's UI for
 * the shown size and line breaks of each non-blank text under a canvas, at each scale in
 * Ajustes.Tamanos. The painter supplies the widths, so the window has to be open and MeasureText
 * set before any line is broken. Faults gather in lists and are asserted after the last scene, so
 * a failure names the faults of all scenes at once.
 */
using Portcullis.Desktop.Hosting;
using Portcullis.Desktop.Rendering;
using Portcullis.Game;
using Portcullis.Platform;

namespace Portcullis.Desktop.Tests;

using Game = Portcullis.Platform.Game;

/// <summary>
/// Every shipped text, measured with the shipped font as the window would draw it at 1280×800: lower-case
/// letters at least 9 px high at the default size, and at each larger size the text still within its box.
/// </summary>
[Collection("window")]
public sealed class TextSizeTests(SharedWindow window)
{
    static string Content => ContentFolders.FindCheckoutContent()!;

    // the shipped font's x-height, as a share of its size
    const float XHeight = 0.4f;

    [DisplayFact]
    public void Every_text_is_9_px_lower_case_at_1280x800_and_larger_sizes_stay_in_their_boxes()
    {
        window.Ensure();
        using var fonts = new FontLibrary(new ContentFolders([Content]).Fonts(), _ => { });
        var painter = new Painter(fonts);
        ProcessState.Reset();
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
                // Objects kept alive come along into each later scene; counting them in one scene
                // only keeps a fault from being listed again for each room.
                if (o.KeptAlive && scene != "E01HABITACION") continue;
                foreach (var scale in Ajustes.Tamanos)
                {
                    game.Ui.TextScale = scale / 100f;
                    float size = game.Ui.ShownSize(t);
                    measured++;
                    // With a canvas scale of 1, size 22.5 gives 22.5 × 0.4 = 9 px.
                    float px = size * canvas.ScaleFactor * XHeight;
                    if (scale == 100 && px < 9f - 0.05f) small.Add($"{scene} {o.transform.Path}: {px:0.0} px (size {size:0.#})");
                    var (_, box) = o.GetComponent<RectTransform>()!.CanvasRect;
                    var lines = game.Ui.Lines(t, box.X);
                    // Only text shown larger than its own fontSize is checked for height, and text
                    // that grows is exempt.
                    if (size > t.fontSize && lines.Count * size * TextLayout.LineHeight > box.Y + 0.5f && !t.grows)
                        spills.Add($"{scene} {o.transform.Path} at {scale}%: {lines.Count} lines in a box {box.Y:0} high");
                }
                // The scale belongs to the game, not the text, so it would carry over into the
                // next scene.
                game.Ui.TextScale = 1;
            }
        }
        Assert.True(measured > 300, $"only {measured} texts measured");
        Assert.True(small.Count == 0, $"{small.Count} texts under 9 px lower-case at 1280×800:\n" + string.Join("\n", small));
        Assert.True(spills.Count == 0, "larger texts that spill out of their boxes:\n" + string.Join("\n", spills));
    }
}
