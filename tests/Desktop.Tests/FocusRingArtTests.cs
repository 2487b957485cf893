using System.Numerics;
using Portcullis.Desktop.Hosting;
using Portcullis.Desktop.Rendering;
using Portcullis.Platform;
using static Portcullis.Desktop.Tests.Fixtures;

namespace Portcullis.Desktop.Tests;

using Game = Portcullis.Platform.Game;

/// <summary>
/// The focus ring drawn around every focusable thing of every shipped screen, read back from the window:
/// across the ring, at every stretch of it on screen, a light pixel stands beside a dark one, whatever art
/// lies under it (the sun dial's gold rim, the grey relief tiles).
/// </summary>
[Collection("window")]
public sealed class FocusRingArtTests(SharedWindow window)
{
    static string Content => ContentFolders.FindCheckoutContent()!;

    [DisplayFact]
    public void The_ring_reads_on_every_shipped_screen()
    {
        window.Ensure(1280, 720);
        var game = SceneLoader.CreateGame([Content], new GameOptions { Store = new MemoryProgressStore(), ScreenSize = Window.Size }, GameSetup.ComponentAssemblies);
        game.Store.Save("mensajeMostrado", true);
        game.Store.Save("notaAyudaMostrada", true);
        using var host = new DesktopHost(game, null, new ContentFolders([Content]), new Art.RasterCache(TempDir()), _ => { }, dev: false, audio: false);
        host.MouseDrivesPointer = false;
        var faults = new List<string>();
        int rings = 0, samples = 0;
        foreach (var file in Directory.GetFiles(Path.Combine(Content, "scenes"), "*.yaml").Order())
        {
            var scene = Path.GetFileNameWithoutExtension(file);
            host.Start(scene);
            for (int i = 0; i < 30; i++) host.Frame(1 / 60f);
            game.Input.TapKey("Tab");
            host.Frame(1 / 60f);
            game.Focus.Refresh();
            foreach (var target in game.Focus.Targets.ToArray())
            {
                if (!game.Focus.FocusOn(target.Object) || FocusRing.Outline(game, target.Object) is not { } ring) continue;
                host.CaptureNextFrame();
                host.Frame(1 / 60f, step: false);
                var shot = host.TakeCaptured()!;
                rings++;
                int seen = 0, faint = 0;
                for (int e = 0; e < ring.Length; e++)
                {
                    var a = ring[e];
                    var b = ring[(e + 1) % ring.Length];
                    if (Vector2.Distance(a, b) < 24) continue;
                    var along = Vector2.Normalize(b - a);
                    var across = new Vector2(-along.Y, along.X);
                    for (float f = 0.25f; f < 0.8f; f += 0.25f)
                    {
                        var p = Vector2.Lerp(a, b, f);
                        if (p.X < 12 || p.Y < 12 || p.X > shot.Width - 12 || p.Y > shot.Height - 12) continue;
                        // crossed by another stretch of the ring or not, a reading ring is light beside dark here
                        int light = 0, dark = 255;
                        for (int d = -8; d <= 8; d++)
                        {
                            var (r, g, bl) = Pixel(shot, p + across * d);
                            int l = (r * 30 + g * 59 + bl * 11) / 100;
                            light = Math.Max(light, l);
                            dark = Math.Min(dark, l);
                        }
                        seen++;
                        if (light < 200 || dark > 70) faint++;
                    }
                }
                samples += seen;
                // a stretch here and there lies under a corner of another stretch; a faint ring is faint along its length
                if (faint > 0 && faint * 10 > seen) faults.Add($"{scene} {target.Object.transform.Path}: {faint} of {seen} stretches faint");
            }
        }
        Assert.True(rings > 300 && samples > 3000, $"only {rings} rings and {samples} samples: the screens did not load");
        Assert.True(faults.Count == 0, "rings that do not read:\n" + string.Join("\n", faults));
    }
}
