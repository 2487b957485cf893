using System.Numerics;
using Portcullis.Desktop.Hosting;
using Portcullis.Platform;
using static Portcullis.Desktop.Tests.Fixtures;

namespace Portcullis.Desktop.Tests;

using Game = Portcullis.Platform.Game;

[Collection("window")]
public sealed class FocusRingTests(SharedWindow window)
{
    sealed class Timbre : Component
    {
        public int taps;
        protected override void OnTap() => taps++;
    }

    [DisplayFact]
    public void The_first_arrow_shows_the_ring_around_the_focused_thing_and_Enter_taps_it()
    {
        window.Ensure();
        var scenes = new CodeSceneSource().Add("TIMBRES", g =>
        {
            foreach (var (name, x) in new[] { ("Izquierdo", -5f), ("Derecho", 3f) })
            {
                var o = new GameObject(g, name);
                o.transform.Position = new Vector3(x, 0, 0);
                o.AddComponent<BoxCollider>().size = new Vector2(2, 2);
                o.AddComponent<Timbre>();
            }
        });
        var game = new Game(new GameOptions { Scenes = scenes, ScreenSize = Window.Size });
        using var host = Host(game);
        host.MouseDrivesPointer = false;
        host.Start("TIMBRES");
        host.Frame(1 / 60f);

        // just outside the right box's right edge, where the ring runs
        var edge = game.Camera.WorldToScreenPoint(new Vector3(4, 0, 0)) + new Vector2(8, 0);
        var before = Brightest(Shot(host), edge);

        game.Input.SetKey("RightArrow", true);
        host.Frame(1 / 60f);
        game.Input.SetKey("RightArrow", false);
        host.Frame(1 / 60f);
        // the first arrow shows the ring where the focus starts, on what lies nearest the middle
        Assert.Equal("Derecho", game.Focus.Current?.name);
        var after = Brightest(Shot(host), edge);
        // the ring pulses between half and full strength: at its faintest it still lifts the dark floor by 90
        Assert.True(after.r - before.r > 90 && after.g - before.g > 90 && after.b - before.b > 80, $"no ring at {edge}: {after} (before {before})");

        game.Input.SetKey("Return", true);
        host.Frame(1 / 60f);
        game.Input.SetKey("Return", false);
        for (int i = 0; i < 3; i++) host.Frame(1 / 60f);
        Assert.Equal(1, game.Objects.Find("Derecho")!.GetComponent<Timbre>()!.taps);
        Assert.Equal(0, game.Objects.Find("Izquierdo")!.GetComponent<Timbre>()!.taps);
    }

    // the ring is a few pixels wide: the brightest pixel across a short stretch of the row
    static (byte r, byte g, byte b) Brightest(Art.RasterImage shot, Vector2 at)
    {
        var best = Pixel(shot, at);
        for (int dx = -5; dx <= 5; dx++)
        {
            var p = Pixel(shot, at + new Vector2(dx, 0));
            if (p.r + p.g + p.b > best.r + best.g + best.b) best = p;
        }
        return best;
    }

    static Art.RasterImage Shot(DesktopHost host)
    {
        host.CaptureNextFrame();
        host.Frame(1 / 60f);
        return host.TakeCaptured() ?? throw new InvalidOperationException("no frame was captured");
    }
}
