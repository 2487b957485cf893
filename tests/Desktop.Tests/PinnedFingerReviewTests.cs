/*
 * Checks that a finger held down by a right click does not outlive its room. The test steps the
 * host frame by frame: it pins a finger, fades to a second room, then looks both at the host's
 * pinned fingers and at the game's touches.
 */
using System.Numerics;
using Portcullis.Desktop.Hosting;
using Portcullis.Platform;
using static Portcullis.Desktop.Tests.Fixtures;

namespace Portcullis.Desktop.Tests;

using Game = Portcullis.Platform.Game;

[Collection("window")]
public sealed class PinnedFingerReviewTests(SharedWindow window)
{
    [DisplayFact]
    public void A_finger_pinned_in_one_room_is_lifted_when_the_next_room_loads()
    {
        window.Ensure();
        var scenes = new CodeSceneSource()
            .Add("MANIVELAS", g => new GameObject(g, "Manivela"))
            .Add("PATIO", g => new GameObject(g, "Fuente"));
        var game = new Game(new GameOptions { Scenes = scenes, ScreenSize = Window.Size });
        using var host = Host(game);
        host.Start("MANIVELAS");
        host.Input.Fingers.RightClick(new Vector2(100, 100));
        host.Frame(1 / 60f);
        // Proves the finger was really down; without this the closing checks could pass on a
        // finger that never arrived.
        Assert.Contains(game.Input.Touches, t => t.fingerId == 1);

        game.Fade.To("PATIO", Color.Black, 10f);
        // Capped at 30 frames, half a second of game time, so a fade that never ends fails the
        // next assertion instead of hanging.
        for (int i = 0; i < 30 && game.Scenes.Current != "PATIO"; i++) host.Frame(1 / 60f);
        Assert.Equal("PATIO", game.Scenes.Current);
        host.Frame(1 / 60f);
        host.Frame(1 / 60f);

        Assert.Empty(host.Input.Fingers.Pinned);
        Assert.DoesNotContain(game.Input.Touches, t => t.fingerId == 1);
    }
}
