/*
 * Draws the fixture scene at three alphas of a group on its canvas root and reads one pixel of a
 * panel to see that the fade reaches the panel below.
 */
using System.Numerics;
using Portcullis.Platform;
using Portcullis.Desktop.Hosting;
using static Portcullis.Desktop.Tests.Fixtures;

namespace Portcullis.Desktop.Tests;

using Game = Portcullis.Platform.Game;

/// <summary>A canvas group on a canvas root fades the whole canvas: the inventory bar's canvas hides that way.</summary>
[Collection("window")]
public sealed class CanvasGroupRootTests(SharedWindow window)
{
    [DisplayFact]
    public void A_group_on_the_canvas_root_hides_or_fades_everything_on_that_canvas()
    {
        window.Ensure();
        var game = FixtureScene.NewGame(Window.Size);
        using var host = Host(game);
        host.Start(FixtureScene.Name);
        var group = game.Objects.Find("Canvas")!.AddComponent<CanvasGroup>();
        var panelAt = new Vector2(85, SharedWindow.Height - 47);

        // The panel's green is 204 at full alpha and so about 102 at half. The -1 marks the hidden
        // case, where the green only has to fall below 80.
        foreach (var (alpha, green) in new[] { (1f, 204), (0f, -1), (0.5f, 102) })
        {
            group.alpha = alpha;
            // The capture has to be asked for before the frame that it records.
            host.CaptureNextFrame();
            host.Frame(1f / 60f);
            var shot = host.TakeCaptured()!;
            var (r, g, b) = Pixel(shot, panelAt);
            if (green < 0) Assert.True(g < 80, $"alpha 0: the panel still shows ({r}, {g}, {b})");
            else Assert.InRange(g, green - 40, green + 40);
        }
    }
}
