using System.Numerics;
using Portcullis.Desktop.Hosting;
using Portcullis.Desktop.Rendering;
using Portcullis.Platform;
using static Portcullis.Desktop.Tests.Fixtures;

namespace Portcullis.Desktop.Tests;

using Game = Portcullis.Platform.Game;

[Collection("window")]
public sealed class WindowTests(SharedWindow window)
{
    static readonly (byte, byte, byte) Red = (255, 0, 0), Blue = (0, 0, 255), Green = (0, 255, 0), Magenta = (255, 0, 255);

    static Art.RasterImage Shot(DesktopHost host, float dt = 1f / 60f)
    {
        host.CaptureNextFrame();
        host.Frame(dt);
        return host.TakeCaptured() ?? throw new InvalidOperationException("no frame was captured");
    }

    static Vector2 At(Game game, Vector2 world, float dx = 0) => game.Camera.WorldToScreenPoint(new Vector3(world.X + dx, world.Y, 0));

    [DisplayFact]
    public void Fixture_scene_draws_sprites_in_place_in_order_and_flipped_with_magenta_for_missing_or_broken_art()
    {
        window.Ensure();
        var game = FixtureScene.NewGame(Window.Size);
        using var host = Host(game);
        host.Start(FixtureScene.Name);
        var file = Path.Combine(TempDir(), "fixture.png");
        host.ScreenshotNextFrame(file);
        var shot = Shot(host);
        Assert.True(File.Exists(file), "the screenshot file was written");
        Assert.Equal(SharedWindow.Width, shot.Width);

        var cases = new (string where, Vector2 world, float dx, (byte, byte, byte) colour)[]
        {
            ("red square", FixtureScene.RedAt, 0, Red),
            ("bar, left part", FixtureScene.BarAt, -0.5f, Blue),
            ("bar, right end", FixtureScene.BarAt, 0.75f, Green),
            ("flipped bar, left end", FixtureScene.FlippedBarAt, -0.75f, Green),
            ("flipped bar, right part", FixtureScene.FlippedBarAt, 0.5f, Blue),
            ("missing image", FixtureScene.MissingAt, 0, Magenta),
            ("broken image", FixtureScene.BrokenAt, 0, Magenta),
            ("higher order on top", FixtureScene.StackAt, 0, Red),
            ("lower order beside it", FixtureScene.StackAt, -0.75f, Blue),
        };
        foreach (var (where, world, dx, colour) in cases)
            AssertColour(colour, Pixel(shot, At(game, world, dx)), where: where);

        // the UI panel: canvas (20..320, 20..170) at half scale, from the bottom-left corner
        AssertColour((0, 204, 0), Pixel(shot, new Vector2(85, SharedWindow.Height - 47)), where: "UI panel");
        Assert.Equal(9, host.World.DrawnSprites);
    }

    [DisplayFact]
    public void Camera_spin_turns_the_whole_view_and_frost_and_fade_cover_it()
    {
        window.Ensure();
        var game = FixtureScene.NewGame(Window.Size);
        using var host = Host(game);
        host.Start(FixtureScene.Name);
        Shot(host);

        game.Camera.transform.EulerAngles = new Vector3(0, 0, 180);
        var spun = Shot(host);
        // half a turn: the red square shows where the point opposite it would be without the spin
        game.Camera.transform.EulerAngles = Vector3.Zero;
        var opposite = At(game, -FixtureScene.RedAt);
        AssertColour(Red, Pixel(spun, opposite), where: "red square, half a turn round the centre");
        AssertColour(Green, Pixel(spun, At(game, -FixtureScene.BarAt, -0.75f)), where: "the bar's green end, now on the left");
        game.Camera.transform.EulerAngles = Vector3.Zero;

        var corner = new Vector2(30, 30);
        var clear = Pixel(Shot(host), corner);
        game.Frost.Intensity = 1;
        var frosted = Pixel(Shot(host), corner);
        Assert.True(frosted.r + frosted.g + frosted.b > clear.r + clear.g + clear.b + 150, $"frost lightens the corner: {clear} -> {frosted}");
        game.Frost.Intensity = 0;
        AssertColour(clear, Pixel(Shot(host), corner), tolerance: 2, where: "frost 0 is clear");

        // half covered by a white fade: magenta turns pale pink
        game.Fade.To(FixtureScene.Name, Color.White, 1f);
        var faded = Shot(host, 0.5f);
        AssertColour((255, 128, 255), Pixel(faded, At(game, FixtureScene.MissingAt)), tolerance: 6, where: "magenta under a half fade to white");
    }

    [DisplayFact]
    public void Resizing_the_window_feeds_the_screen_size_and_the_view_follows()
    {
        window.Ensure();
        var game = FixtureScene.NewGame(Window.Size);
        using var host = Host(game);
        host.Start(FixtureScene.Name);
        host.Frame(1f / 60f);
        Assert.Equal(new Vector2(SharedWindow.Width, SharedWindow.Height), game.ScreenSize);
        try
        {
            window.Ensure(640, 640);
            var shot = Shot(host);
            Assert.Equal(new Vector2(640, 640), game.ScreenSize);
            Assert.Equal(640, shot.Width);
            AssertColour(Red, Pixel(shot, At(game, FixtureScene.RedAt)), where: "red square in the square window");
            // a component that fits the camera on scene start sees the new size at the next load
            game.LoadScene(FixtureScene.Name);
            game.Camera.gameObject.AddComponent<CameraFitter>();
            host.Frame(1f / 60f);
            Assert.Equal(10.26f, game.Camera.orthographicSize);
        }
        finally
        {
            window.Ensure();
        }
    }

    [DisplayFact]
    public void Svg_textures_are_rasterised_again_only_when_the_size_moves_more_than_a_tenth_and_come_from_disk_next_time()
    {
        window.Ensure();
        var cache = TempDir();
        using (var host = Host(new Game(), cache))
        {
            var t = host.Textures;
            Assert.False(t.Get("art/red.svg", 100, 100).IsPlaceholder);
            Assert.Equal(1, t.Rasterisations);
            t.Get("art/red.svg", 106, 104);
            Assert.Equal(1, t.Rasterisations);
            var bigger = t.Get("art/red.svg", 130, 130);
            Assert.Equal(2, t.Rasterisations);
            Assert.Equal(130, bigger.Texture.Width);
        }
        using (var again = Host(new Game(), cache))
        {
            again.Textures.Get("art/red.svg", 100, 100);
            again.Textures.Get("art/red.svg", 130, 130);
            Assert.Equal(0, again.Textures.Rasterisations);
            Assert.Equal(2, again.Textures.Disk.Hits);
        }
    }

    [DisplayFact]
    public void The_shipped_font_carries_spanish_italian_and_french_letters()
    {
        window.Ensure();
        var checkout = ContentFolders.FindCheckoutContent();
        Assert.NotNull(checkout);
        var ttf = new ContentFolders([checkout!]).FirstFont();
        Assert.NotNull(ttf);
        using var fonts = new FontStore(ttf, _ => { });
        var (font, size) = fonts.Get(30);
        Assert.Equal(32, size);
        int unknown = Raylib_cs.Raylib.GetGlyphIndex(font, '?');
        foreach (var ch in "ñÑ¿¡áéíóúüàèìòùçœŒâêîôû")
            Assert.True(Raylib_cs.Raylib.GetGlyphIndex(font, ch) != unknown, $"glyph for '{ch}'");
    }

    [DisplayFact]
    public void A_missing_first_scene_shows_a_message_screen_instead_of_crashing()
    {
        window.Ensure();
        var scenes = new DesktopScenes(null);
        var game = new Game(new GameOptions { Scenes = scenes, ScreenSize = Window.Size });
        using var host = Host(game, scenes: scenes);
        host.Start("INICIO");
        var shot = Shot(host);
        Assert.Equal(DesktopScenes.MessageScene, game.Scenes.Current);
        Assert.Equal("scene INICIO not found", game.Objects.Find("Canvas/Title")!.GetComponent<Text>()!.text);
        // something was written on the dark screen
        int bright = 0;
        for (int y = 0; y < shot.Height; y += 2)
            for (int x = 0; x < shot.Width; x += 2)
                if (shot.At(x, y).r > 150) bright++;
        Assert.True(bright > 50, "the message is drawn");
    }

    [DisplayFact]
    public void A_play_script_runs_in_the_window_on_a_loaded_scene_and_writes_its_screenshot()
    {
        window.Ensure();
        var dir = TempDir();
        var script = Path.Combine(dir, "window.play");
        File.WriteAllText(script, File.ReadAllText(Path.Combine(Root, "window.play")).Replace("OUT/", dir + "/"));
        var options = LaunchOptions.Parse(["play", script, "--content", Root]);
        var game = HeadlessHost.CreateGame(GameSetup.PlayOptions(options, options.Folders(), Window.Size));
        using var host = Host(game);
        host.MouseDrivesPointer = false;
        var output = new StringWriter();

        int code = PlayCommand.Run(script, game, output, new WindowFrameDriver(host, realTime: false));

        Assert.True(code == 0, output.ToString());
        Assert.Contains("3 passed, 0 failed", output.ToString());
        Assert.True(game.Objects.Find("Canvas/Barra/Idioma")!.GetComponent<Dropdown>()!.IsExpanded, "the tap opened the drop-down");
        var shot = Art.SvgRasterizer.Decode(File.ReadAllBytes(Path.Combine(dir, "window-play.png")));
        AssertColour(Red, Pixel(shot, At(game, new Vector2(-5, 3))), where: "turned red square");
        AssertColour(Green, Pixel(shot, At(game, new Vector2(4, 3), -1.2f)), where: "flipped, scaled bar: green end on the left");
        AssertColour(Blue, Pixel(shot, At(game, new Vector2(4, 3), 0.8f)), where: "flipped, scaled bar: blue on the right");
    }

    [DisplayFact]
    public void The_pointer_over_a_tap_reacting_object_finds_it_and_over_bare_wall_finds_nothing()
    {
        window.Ensure();
        var game = FixtureScene.NewGame(Window.Size);
        using var host = Host(game);
        host.Start(FixtureScene.Name);
        host.Frame(1f / 60f);
        Assert.Equal("Cofre", Overlays.TappableAt(game, At(game, new Vector2(0, -4.5f)))?.name);
        Assert.Null(Overlays.TappableAt(game, At(game, FixtureScene.RedAt)));
    }
}

/// <summary>The room's camera rule: a tall or square screen shows more height.</summary>
public sealed class CameraFitter : Component
{
    protected override void OnSceneStart()
    {
        float ratio = Game.ScreenSize.X / Game.ScreenSize.Y;
        Camera.orthographicSize = ratio < 1.5f ? 10.26f : 8.53f;
    }
}
