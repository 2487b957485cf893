/*
 * Draws small rooms through a DesktopHost in the shared window and checks the outcome by reading
 * pixels, texture counters, logs and the game's own state. The usual path is to Ensure the window,
 * build a Game with Window.Size as its screen, wrap it in a host, Start a scene, then advance it
 * with Frame or Shot and turn world points into pixels through the game's camera. Ensure comes
 * first because textures and fonts need an open window. Hosts are disposed within each test, while
 * the window lives on for the next.
 */
using System.Numerics;
using Portcullis.Desktop.Art;
using Portcullis.Desktop.Hosting;
using Portcullis.Desktop.Rendering;
using Portcullis.Platform;
using static Portcullis.Desktop.Tests.Fixtures;

namespace Portcullis.Desktop.Tests;

using Game = Portcullis.Platform.Game;

/// <summary>
/// The window keeps whatever size the last test gave it, so each test calls Ensure itself and does
/// not rely on the order in which tests run.
/// </summary>
[Collection("window")]
public sealed class WindowTests(SharedWindow window)
{
    static readonly (byte, byte, byte) Red = (255, 0, 0), Blue = (0, 0, 255), Green = (0, 255, 0), Magenta = (255, 0, 255);

    /// <summary>
    /// The capture has to be asked for before the frame it should catch, and is taken out after it.
    /// Each shot therefore also advances the game by dt, which moves fades and anything else that
    /// runs on time.
    /// </summary>
    static Art.RasterImage Shot(DesktopHost host, float dt = 1f / 60f)
    {
        host.CaptureNextFrame();
        host.Frame(dt);
        return host.TakeCaptured() ?? throw new InvalidOperationException("no frame was captured");
    }

    /// <summary>
    /// Projects through the camera as it stands now, not as it stood when a shot was taken: a test
    /// that turned the camera must turn it back before asking for unturned positions. dx is in
    /// world units, before projection.
    /// </summary>
    static Vector2 At(Game game, Vector2 world, float dx = 0) => game.Camera.WorldToScreenPoint(new Vector3(world.X + dx, world.Y, 0));

    // a room made in code: a camera on a dark ground, and the sprites the test places
    static Game SpriteRoom(string name, Action<Game> sprites) =>
        new(new GameOptions
        {
            ScreenSize = Window.Size,
            Scenes = new CodeSceneSource().Add(name, game =>
            {
                var cam = new GameObject(game, "Main Camera");
                cam.transform.Position = new Vector3(0, 0, -10);
                cam.AddComponent<Camera>().backgroundColor = new Color(0.1f, 0.1f, 0.2f);
                sprites(game);
            }),
        });

    // pixels the whole picture drew as marks, and pixels where the other shot differs by more than 3 levels
    static (int marked, int off) Compare(RasterImage whole, RasterImage other, Func<byte, byte, byte, bool> isMark)
    {
        // The ground counts towards off as well as the marks. Callers also assert that marked is
        // large, since two blank pictures would differ nowhere. A channel may differ by 3 levels;
        // 4 makes the pixel count. The loops run over the size of whole, so both shots should come
        // from the same window size.
        int marked = 0, off = 0;
        for (int y = 0; y < whole.Height; y++)
            for (int x = 0; x < whole.Width; x++)
            {
                var (r, g, b, _) = whole.At(x, y);
                var (r2, g2, b2, _) = other.At(x, y);
                if (isMark(r, g, b)) marked++;
                if (Math.Abs(r - r2) > 3 || Math.Abs(g - g2) > 3 || Math.Abs(b - b2) > 3) off++;
            }
        return (marked, off);
    }

    [DisplayFact]
    public void A_picture_trimmed_of_its_empty_margins_draws_exactly_where_the_whole_sheet_would_turned_flipped_and_scaled()
    {
        window.Ensure();
        // the mark sits in one corner of its sheet; each sprite turns, flips, scales or pins it by another point
        static void Marks(Game game)
        {
            var size = new Vector2(4, 2);
            FixtureScene.Sprite(game, "Plain", "art/corner-mark.svg", size, new Vector2(-8, 4), 1);
            FixtureScene.Sprite(game, "FlipX", "art/corner-mark.svg", size, new Vector2(-2, 4), 1).flipX = true;
            FixtureScene.Sprite(game, "FlipY", "art/corner-mark.svg", size, new Vector2(4, 4), 1).flipY = true;
            FixtureScene.Sprite(game, "Turned", "art/corner-mark.svg", size, new Vector2(-8, -1), 1).transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
            var both = FixtureScene.Sprite(game, "TurnedFlipped", "art/corner-mark.svg", size, new Vector2(-1, -1), 1);
            both.flipX = both.flipY = true;
            both.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1.1f);
            // An uneven scale turns the 4 × 2 sheet into 6.8 × 1.6, so the offset of the trimmed
            // part has to be scaled on each axis by its own factor.
            FixtureScene.Sprite(game, "Scaled", "art/corner-mark.svg", size, new Vector2(6, -2), 1).transform.LocalScale = new Vector3(1.7f, 0.8f, 1);
            var pinned = FixtureScene.Sprite(game, "Pinned", "art/corner-mark.svg", size, new Vector2(0, -6), 1);
            // The sprite is replaced by one of the same art and size pinned near a corner of the
            // sheet. The turn then swings the picture round a point far from its middle, where an
            // offset taken from the wrong origin shows at once.
            pinned.sprite = new Sprite("art/corner-mark.svg", size, new Vector2(0.1f, 0.9f));
            pinned.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2.5f);
        }
        (RasterImage shot, long bytes) Draw(bool trim)
        {
            // Each drawing gets its own game and an empty cache folder, so the trimmed run cannot
            // pick up pictures that the whole run stored.
            var game = SpriteRoom("MARKS", Marks);
            using var host = new DesktopHost(game, null, Folders, new RasterCache(TempDir()) { TrimMargins = trim }, _ => { }, dev: false, audio: false);
            host.Start("MARKS");
            Shot(host);
            // Tuple parts are evaluated left to right, so the byte count is read after the shot
            // and includes whatever that frame uploaded.
            return (Shot(host), host.Textures.TextureBytes);
        }
        var (whole, wholeBytes) = Draw(trim: false);
        var (trimmed, trimmedBytes) = Draw(trim: true);
        // Proves that trimming took place, for otherwise two equal pictures would say nothing: the
        // trimmed textures must take less than a quarter of the bytes of the whole ones.
        Assert.True(trimmedBytes * 4 < wholeBytes, $"textures {trimmedBytes} trimmed against {wholeBytes} whole");
        // The ground is about (26, 26, 51), well under 100 in each channel, so only the marks are
        // counted.
        var (marked, off) = Compare(whole, trimmed, (r, g, b) => r > 100 || g > 100 || b > 100);
        Assert.True(marked > 2000, $"only {marked} pixels of marks drawn");
        Assert.True(off == 0, $"{off} pixels differ between the trimmed and the whole pictures");
    }

    [DisplayFact]
    public void A_picture_many_screens_tall_draws_from_strips_as_the_whole_one_would_and_its_first_frame_uploads_only_what_shows()
    {
        window.Ensure();
        // 5 x 40 units (strips of 8) on a view 18 units tall: each sprite shows a part of its sheet, turned,
        // flipped or scaled, and none the sheet's first strip
        static void Sheets(Game game)
        {
            var size = new Vector2(5, 40);
            FixtureScene.Sprite(game, "Plain", "art/tall-strip.svg", size, new Vector2(-13, 7), 1);
            FixtureScene.Sprite(game, "FlipY", "art/tall-strip.svg", size, new Vector2(-7, -7), 1).flipY = true;
            var turned = FixtureScene.Sprite(game, "Turned", "art/tall-strip.svg", size, new Vector2(-1, 10), 1);
            // One flip and a turn do not commute: mirrored after the turn, the sheet would lean
            // the other way. This sprite holds the strips to the same order as the whole sheet.
            turned.flipX = true;
            turned.transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f);
            // a sheet of its own size (its own strips), lying across the view
            FixtureScene.Sprite(game, "Lying", "art/tall-strip.svg", new Vector2(4, 30), new Vector2(6, -4), 1).transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            FixtureScene.Sprite(game, "Small", "art/tall-strip.svg", size, new Vector2(12, 9), 1).transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        }
        var game = SpriteRoom("TALL", Sheets);
        RasterImage whole;
        long wholeBytes;
        using (var host = new DesktopHost(game, null, Folders, new RasterCache(TempDir()), _ => { }, dev: false, audio: false))
        {
            // With the threshold out of reach no picture is cut into strips, which gives the
            // reference picture and its byte count.
            host.Textures.StripsFrom = int.MaxValue;
            host.Start("TALL");
            whole = Shot(host);
            wholeBytes = host.Textures.TextureBytes;
        }
        // The same scene code in a fresh game and a fresh cache folder, so the two runs differ
        // only in how the sheet is held.
        game = SpriteRoom("TALL", Sheets);
        using (var host = new DesktopHost(game, null, Folders, new RasterCache(TempDir()), _ => { }, dev: false, audio: false))
        {
            host.Start("TALL");
            // the frame gathered before it is drawn already knows which strips it shows: they are up
            // before the frame is drawn, and drawing it needs no other
            host.Warmer.BeforeDraw(game);
            // Read between gathering and drawing. An equal count after the shot shows that the
            // draw uploaded nothing more.
            long before = host.Textures.TextureBytes;
            var first = Shot(host);
            Assert.Equal(before, host.Textures.TextureBytes);
            Assert.True(host.Textures.PendingStripBytes > 0, "the sheet was not kept in strips");
            Assert.True(host.Textures.TextureBytes < wholeBytes, $"the first frame uploaded {host.Textures.TextureBytes} bytes of {wholeBytes}");
            // The ground's channels add up to about 103, so a sum over 200 can only be part of a
            // sheet.
            var (marked, off) = Compare(whole, first, (r, g, b) => r + g + b > 200);
            Assert.True(marked > 20000, $"only {marked} pixels of the sheets drawn");
            Assert.True(off == 0, $"{off} pixels differ between the strips and the whole sheet");
            // the strips not shown follow one a frame; then the decoded sheet is let go
            for (int i = 0; i < 10; i++) host.Frame(1f / 60f);
            Assert.Equal(0, host.Textures.PendingStripBytes);
            // With the last strip up, the strips together hold no less than the whole sheets did,
            // and at most a tenth more: for 1,000,000 bytes whole, up to 1,100,000.
            Assert.InRange(host.Textures.TextureBytes, wholeBytes, wholeBytes * 11 / 10);
        }
    }

    [DisplayFact]
    public void Fixture_scene_draws_sprites_in_place_in_order_and_flipped_with_magenta_for_missing_or_broken_art()
    {
        window.Ensure();
        var game = FixtureScene.NewGame(Window.Size);
        var log = new List<string>();
        using var host = Host(game, log: log);
        host.Start(FixtureScene.Name);
        var file = Path.Combine(TempDir(), "fixture.png");
        // Asked for before the shot, so one and the same frame is written to the file and captured
        // for the pixel checks.
        host.ScreenshotNextFrame(file);
        var shot = Shot(host);
        Assert.True(File.Exists(file), "the screenshot file was written");
        Assert.Equal(SharedWindow.Width, shot.Width);

        // Each case reads one pixel, dx world units to the side of a sprite's centre. The bar is
        // blue with a green right end, so the flipped one must show green on the left; on the
        // stack, -0.75 steps off the upper sprite onto the lower one.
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

        // each bad image is reported once, with its path, however often it is drawn
        Shot(host);
        Assert.Single(log, l => l.Contains("art/missing.svg") && l.Contains("not found"));
        Assert.Single(log, l => l.Contains("art/broken.svg") && l.Contains("cannot be read"));
    }

    [DisplayFact]
    public void Going_back_to_a_room_draws_from_memory_and_a_second_start_from_the_disk_cache()
    {
        window.Ensure();
        var cache = TempDir();
        // OTRA draws art/red.svg, which the fixture scene also uses, so visiting it should need no
        // new picture.
        var source = new CodeSceneSource().Add(FixtureScene.Name, FixtureScene.Build).Add("OTRA", g => FixtureScene.Sprite(g, "Solo", "art/red.svg", Vector2.One, Vector2.Zero, 0));
        var game = new Game(new GameOptions { Scenes = source, ScreenSize = Window.Size });
        using (var host = Host(game, cache))
        {
            host.Start(FixtureScene.Name);
            host.Frame(1f / 60f);
            int first = host.Textures.Rasterisations;
            // The missing and the broken picture of the fixture scene add nothing to this count.
            Assert.Equal(4, first); // wall, red, bar, chest
            game.LoadScene("OTRA");
            host.Frame(1f / 60f);
            game.LoadScene(FixtureScene.Name);
            host.Frame(1f / 60f);
            // Unchanged after two scene changes: the textures belong to the host and outlive the
            // scene that first drew them.
            Assert.Equal(first, host.Textures.Rasterisations);
        }
        // A new game and host start with no textures in memory, so the four pictures can only come
        // from the folder the first host filled. That host is disposed before this one opens the
        // cache.
        var again = new Game(new GameOptions { Scenes = source, ScreenSize = Window.Size });
        using (var host = Host(again, cache))
        {
            host.Start(FixtureScene.Name);
            host.Frame(1f / 60f);
            Assert.Equal(0, host.Textures.Rasterisations);
            Assert.Equal(4, host.Textures.Disk.Hits);
        }
    }

    [DisplayFact]
    public void A_fade_to_a_missing_scene_or_a_broken_first_scene_shows_the_message_screen()
    {
        window.Ensure();
        var scenes = new DesktopScenes(new CodeSceneSource().Add(FixtureScene.Name, FixtureScene.Build));
        var game = new Game(new GameOptions { Scenes = scenes, ScreenSize = Window.Size });
        using var host = Host(game, scenes: scenes);
        host.Start(FixtureScene.Name);
        // The last argument is a rate per second: at 4 the cover is complete after a quarter of a
        // second, about 15 frames of 1/60. The 20 frames below carry on past the point where the
        // scene change is tried.
        game.Fade.To("NINGUNA", Color.Black, 4f);
        for (int i = 0; i < 20; i++) host.Frame(1f / 60f);
        Assert.Equal(DesktopScenes.MessageScene, game.Scenes.Current);
        Assert.Equal("scene NINGUNA not found", game.Objects.Find("Canvas/Title")!.GetComponent<Text>()!.text);

        var dir = TempDir();
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        // The key ordr is unknown to the scene reader and stands on the file's fourth line, which
        // is where the ROTA.yaml:4 expected below comes from.
        File.WriteAllText(Path.Combine(dir, "scenes", "ROTA.yaml"), "scene: ROTA\nobjects:\n  - name: A\n    sprite: { image: art/red.svg, ordr: 2 }\n");
        // The folder with the broken scene comes first and the fixture folder second, so
        // art/red.svg exists and the scene's only fault is the key.
        var options = LaunchOptions.Parse(["--content", dir, "--content", Root, "--store", ":memory:"]);
        var setup = GameSetup.Create(options, options.Folders(), Window.Size, _ => { });
        using var broken = Host(setup.Game, scenes: setup.Scenes);
        broken.Start("ROTA");
        broken.Frame(1f / 60f);
        Assert.Equal(DesktopScenes.MessageScene, setup.Game.Scenes.Current);
        var detail = setup.Game.Objects.Find("Canvas/Detail")!.GetComponent<Text>()!.text;
        Assert.Contains("ROTA.yaml:4", detail);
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
        // Asked for only after the camera has been turned back, so this is the plain screen
        // position of the point opposite the square.
        var opposite = At(game, -FixtureScene.RedAt);
        AssertColour(Red, Pixel(spun, opposite), where: "red square, half a turn round the centre");
        // Half a turn takes the bar's right end, at BarAt + 0.75, to -BarAt - 0.75, hence the
        // negated position and the negative offset.
        AssertColour(Green, Pixel(spun, At(game, -FixtureScene.BarAt, -0.75f)), where: "the bar's green end, now on the left");
        game.Camera.transform.EulerAngles = Vector3.Zero;

        var corner = new Vector2(30, 30);
        var clear = Pixel(Shot(host), corner);
        game.Frost.Intensity = 1;
        var frosted = Pixel(Shot(host), corner);
        // The three channels add up to between 0 and 765; a rise of more than 150 is over 50
        // levels a channel on average, far beyond rounding.
        Assert.True(frosted.r + frosted.g + frosted.b > clear.r + clear.g + clear.b + 150, $"frost lightens the corner: {clear} -> {frosted}");
        game.Frost.Intensity = 0;
        AssertColour(clear, Pixel(Shot(host), corner), tolerance: 2, where: "frost 0 is clear");

        // half covered by a white fade: magenta turns pale pink
        game.Fade.To(FixtureScene.Name, Color.White, 1f);
        // Half a second at rate 1 covers half the picture: the green channel of magenta goes from
        // 0 to 255 × 0.5, about 128, while red and blue are already full. The fade is not yet
        // complete, so the old scene is still the one underneath.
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
            // This changes only the window. The game learns of the new size from the host during
            // the next frame, which is why the shot comes before the check.
            window.Ensure(640, 640);
            var shot = Shot(host);
            Assert.Equal(new Vector2(640, 640), game.ScreenSize);
            Assert.Equal(640, shot.Width);
            AssertColour(Red, Pixel(shot, At(game, FixtureScene.RedAt)), where: "red square in the square window");
            // a component that fits the camera on scene start sees the new size at the next load
            game.LoadScene(FixtureScene.Name);
            // Added after the load, so it sits on the camera of the new scene and its OnSceneStart
            // has run by the end of the next frame: 640 / 640 is 1, below 1.5, which gives 10.26.
            game.Camera.gameObject.AddComponent<CameraFitter>();
            host.Frame(1f / 60f);
            Assert.Equal(10.26f, game.Camera.orthographicSize);
        }
        finally
        {
            // Puts the shared window back to 960 × 540 even when an assertion above has failed.
            window.Ensure();
        }
    }

    [DisplayFact]
    public void Svg_textures_are_rasterised_again_only_when_the_size_moves_more_than_a_tenth_and_come_from_disk_next_time()
    {
        window.Ensure();
        var cache = TempDir();
        // Pictures are asked for directly from the host's textures, so an empty game without
        // scenes is enough.
        using (var host = Host(new Game(), cache))
        {
            var t = host.Textures;
            Assert.False(t.Get("art/red.svg", 100, 100).IsPlaceholder);
            Assert.Equal(1, t.Rasterisations);
            // 106 and 104 are within a tenth of the 100 already held, so that texture is reused
            // and drawn slightly stretched. The 130 asked for below is 30% more and forces a new
            // one, made at exactly that width.
            t.Get("art/red.svg", 106, 104);
            Assert.Equal(1, t.Rasterisations);
            var bigger = t.Get("art/red.svg", 130, 130);
            Assert.Equal(2, t.Rasterisations);
            Assert.Equal(130, bigger.Texture.Width);
        }
        using (var again = Host(new Game(), cache))
        {
            // Both sizes were stored on disk, each as its own entry: two requests, two hits and
            // nothing rasterised.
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
        // The store may answer with another size than the one asked for, here 32 for 30, so a
        // caller has to work with the size that comes back beside the font.
        Assert.Equal(32, size);
        // raylib answers with the index of '?' for a letter the font lacks, so a letter that
        // shares this index has no glyph of its own.
        int unknown = Raylib_cs.Raylib.GetGlyphIndex(font, '?');
        foreach (var ch in "ñÑ¿¡áéíóúüàèìòùçœŒâêîôû")
            Assert.True(Raylib_cs.Raylib.GetGlyphIndex(font, ch) != unknown, $"glyph for '{ch}'");

        // lining figures: every digit stands on the baseline as tall as a capital, so "1st" never reads "ist"
        var (big, _) = fonts.Get(64);
        var cap = Raylib_cs.Raylib.GetGlyphInfo(big, 'H');
        foreach (var digit in "0123456789")
        {
            var g = Raylib_cs.Raylib.GetGlyphInfo(big, digit);
            Assert.True(Math.Abs(g.OffsetY - cap.OffsetY) <= 3, $"'{digit}' reaches the capitals' height: top {g.OffsetY}, H {cap.OffsetY}");
            // OffsetY runs downwards from the top of the line, so adding the image height gives
            // the glyph's lower edge, which for H is the baseline. The 3 px allow for round digits
            // that reach slightly past flat letters.
            Assert.True(Math.Abs(g.OffsetY + g.Image.Height - (cap.OffsetY + cap.Image.Height)) <= 3, $"'{digit}' stands on the baseline");
        }

        // a text names its font by a word of the file name; an unknown name falls back, said once
        var log = new List<string>();
        using var library = new FontLibrary([ttf!], log.Add);
        Assert.Same(library.Default, library.Named("garamond"));
        Assert.Same(library.Default, library.Named("EB-Garamond"));
        // With a single file in the library a matched name and the fallback give the same font, so
        // the log line is what marks this name as unknown.
        Assert.Same(library.Default, library.Named("comic"));
        library.Named("comic");
        Assert.Single(log, l => l.Contains("'comic'"));
    }

    [DisplayFact]
    public void The_window_hears_each_press_and_release_through_glfw_on_linux()
    {
        window.Ensure();
        // raylib keeps only the state at the end of a frame; without the callbacks quick clicks are lost
        Assert.Equal(OperatingSystem.IsLinux(), Input.WindowEvents.Available);
        Assert.Equal(OperatingSystem.IsLinux() ? "glfw" : null, Input.WindowEvents.Path);
        Assert.True(Input.WindowEvents.CarriesKeys == Input.WindowEvents.Available);
    }

    [DisplayFact]
    public void A_missing_first_scene_shows_a_message_screen_instead_of_crashing()
    {
        window.Ensure();
        // Without any scene source no name can be found, while the message scene comes from
        // DesktopScenes itself.
        var scenes = new DesktopScenes(null);
        var game = new Game(new GameOptions { Scenes = scenes, ScreenSize = Window.Size });
        using var host = Host(game, scenes: scenes);
        host.Start("INICIO");
        var shot = Shot(host);
        Assert.Equal(DesktopScenes.MessageScene, game.Scenes.Current);
        Assert.Equal("scene INICIO not found", game.Objects.Find("Canvas/Title")!.GetComponent<Text>()!.text);
        // something was written on the dark screen
        int bright = 0;
        // Every second pixel each way is enough: 480 × 270 samples of a 960 × 540 shot, of which
        // more than 50 must be bright.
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
        // The script writes its screenshot under OUT/, which is pointed at this test's own folder
        // so that the file can be read back below.
        File.WriteAllText(script, File.ReadAllText(Path.Combine(Root, "window.play")).Replace("OUT/", dir + "/"));
        var options = LaunchOptions.Parse(["play", script, "--content", Root]);
        var game = HeadlessHost.CreateGame(GameSetup.PlayOptions(options, options.Folders(), Window.Size));
        using var host = Host(game);
        // The script moves the pointer itself; the real mouse over the window would otherwise
        // interfere with its taps.
        host.MouseDrivesPointer = false;
        var output = new StringWriter();

        int code = PlayCommand.Run(script, game, output, new WindowFrameDriver(host, realTime: false));

        // The script's own report is the failure message, so a failed step can be read straight
        // from the test result.
        Assert.True(code == 0, output.ToString());
        Assert.Contains("3 passed, 0 failed", output.ToString());
        Assert.True(game.Objects.Find("Canvas/Barra/Idioma")!.GetComponent<Dropdown>()!.IsExpanded, "the tap opened the drop-down");
        var shot = Art.SvgRasterizer.Decode(File.ReadAllBytes(Path.Combine(dir, "window-play.png")));
        // The colours come from the file the script wrote, but the positions from the game as the
        // script left it, so the camera must still stand as it did when the screenshot was taken.
        AssertColour(Red, Pixel(shot, At(game, new Vector2(-5, 3))), where: "turned red square");
        AssertColour(Green, Pixel(shot, At(game, new Vector2(4, 3), -1.2f)), where: "flipped, scaled bar: green end on the left");
        AssertColour(Blue, Pixel(shot, At(game, new Vector2(4, 3), 0.8f)), where: "flipped, scaled bar: blue on the right");
    }

    static GameObject Panel(Game game, Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Color colour)
    {
        var o = new GameObject(game, name, parent);
        var rt = o.AddComponent<RectTransform>();
        // With both anchors on one point the panel does not stretch with its parent: sizeDelta is
        // its full size, and the position is counted from that point of the parent.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.Place(at);
        o.AddComponent<Image>().color = colour;
        return o;
    }

    [DisplayFact]
    public void Scroll_views_clip_and_shift_their_content_and_canvas_groups_fade_their_subtree()
    {
        window.Ensure();
        // Set by the scene code below, which runs only once the host starts the scene; until then
        // both are null.
        ScrollView scroll = null!;
        CanvasGroup group = null!;
        var source = new CodeSceneSource().Add("UI", g =>
        {
            var cam = new GameObject(g, "Main Camera").AddComponent<Camera>();
            cam.backgroundColor = Color.Black;
            var canvas = new GameObject(g, "Canvas");
            canvas.AddComponent<Canvas>();
            // a 400-wide window on an 800-wide strip: red on its left half, blue on its right
            var view = new GameObject(g, "Vista", canvas.transform);
            var vrt = view.AddComponent<RectTransform>();
            vrt.sizeDelta = new Vector2(400, 200);
            vrt.Place(Vector2.Zero);
            scroll = view.AddComponent<ScrollView>();
            var strip = new GameObject(g, "Tira", view.transform);
            var srt = strip.AddComponent<RectTransform>();
            srt.anchorMin = srt.anchorMax = new Vector2(0, 0.5f);
            srt.sizeDelta = new Vector2(800, 200);
            // Counted from the view's left edge, the centre lies at 400 and the strip spans 0 to
            // 800, so at the start its red half exactly fills the view.
            srt.Place(new Vector2(400, 0));
            scroll.content = strip;
            Panel(g, strip.transform, "Rojo", new Vector2(0, 0.5f), new Vector2(200, 0), new Vector2(400, 200), Color.Red);
            Panel(g, strip.transform, "Azul", new Vector2(1, 0.5f), new Vector2(-200, 0), new Vector2(400, 200), new Color(0, 0, 1));
            // Centred 150 units in from the top-left corner and 200 wide, it covers 50 to 250
            // units, or 25 to 125 px at half scale. The pixel (75, 75) read below is its middle.
            var faded = Panel(g, canvas.transform, "Velo", new Vector2(0, 1), new Vector2(150, -150), new Vector2(200, 200), Color.White);
            group = faded.AddComponent<CanvasGroup>();
            group.alpha = 0.5f;
        });
        var game = new Game(new GameOptions { Scenes = source, ScreenSize = Window.Size });
        using var host = Host(game);
        host.Start("UI");
        // canvas centre is screen centre; half scale: the view spans 100 px each side of it
        var centre = new Vector2(SharedWindow.Width / 2f, SharedWindow.Height / 2f);
        var shot = Shot(host);
        AssertColour(Red, Pixel(shot, centre), where: "scrolled to the start");
        // 150 px right of the centre is 50 px past the view's edge. Unclipped, the blue half of
        // the strip would show here.
        AssertColour((0, 0, 0), Pixel(shot, centre + new Vector2(150, 0)), where: "strip clipped right of the view");
        AssertColour((128, 128, 128), Pixel(shot, new Vector2(75, 75)), tolerance: 3, where: "white at half group alpha");

        // Scrolled to the end, the content moves left by what does not fit, 800 - 400 = 400 units,
        // which brings the blue half into the view.
        scroll.horizontalNormalizedPosition = 1;
        group.alpha = 0;
        shot = Shot(host);
        shot = Shot(host);
        AssertColour(Blue, Pixel(shot, centre), where: "scrolled to the end");
        AssertColour((0, 0, 0), Pixel(shot, centre - new Vector2(150, 0)), where: "strip clipped left of the view");
        AssertColour((0, 0, 0), Pixel(shot, new Vector2(75, 75)), where: "group at alpha 0");
        // Hit testing has to follow the scroll as the drawing does: the view's centre is now 400 +
        // 200 = 600 units along the strip, inside the blue panel.
        Assert.Equal("Azul", game.Ui.HitTest(centre)?.name);
    }

    [DisplayFact]
    public void The_loop_ends_when_the_game_asks_to_quit()
    {
        window.Ensure();
        var game = FixtureScene.NewGame(Window.Size);
        using var host = Host(game);
        host.Start(FixtureScene.Name);
        var quit = game.Objects.Find("Cofre")!.AddComponent<QuitSoon>();
        host.RunUntilClosed();
        // Exactly five: the loop ends with the frame that asked to quit and does not start a
        // sixth.
        Assert.Equal(5, quit.frames);
        Assert.True(game.Device.QuitRequested);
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
        // The red square is drawn here, but being drawn is not enough: nothing on it reacts to a
        // tap.
        Assert.Null(Overlays.TappableAt(game, At(game, FixtureScene.RedAt)));

        // holding Tab outlines the chest's collider (3 x 2.2 around (0, -4.5)) in gold
        var edge = At(game, new Vector2(0, -4.5f + 1.1f));
        var before = Pixel(Shot(host), edge);
        host.RevealHotspots = true;
        var lit = Pixel(Shot(host), edge);
        // Gold raises red and green but leaves blue well below green; the last condition keeps a
        // white or grey outline from passing.
        Assert.True(lit.r - before.r > 100 && lit.g - before.g > 70 && lit.b < lit.g - 40, $"gold outline on the chest's top edge: {before} -> {lit}");

        // the development overlay outlines every collider in green, over the hotspots
        host.Overlays.DevOverlay = true;
        // The hotspots are still revealed, so the gold line is drawn on this edge too; red below
        // 160 shows that the green one lies over it.
        var dev = Pixel(Shot(host), edge);
        Assert.True(dev.g > 200 && dev.r < 160, $"green collider outline: {dev}");
    }
}

/// <summary>Asks the game to end after a few frames, as the back key on the title does.</summary>
public sealed class QuitSoon : Component
{
    /// <summary>
    /// Starts at 0 and is raised before the comparison, so the fifth frame asks to quit. The
    /// equality makes it ask once, and the test reads the count to see how many frames ran.
    /// </summary>
    public int frames;
    protected override void OnFrame()
    {
        if (++frames == 5) Device.Quit();
    }
}

/// <summary>The room's camera rule: a tall or square screen shows more height.</summary>
public sealed class CameraFitter : Component
{
    /// <summary>
    /// Runs at scene start only, so a window resized in the middle of a scene keeps the old view
    /// height until the next load.
    /// </summary>
    protected override void OnSceneStart()
    {
        float ratio = Game.ScreenSize.X / Game.ScreenSize.Y;
        // 960 × 540 has a ratio of 1.78 and gets 8.53; 640 × 640 has 1 and gets 10.26. A ratio of
        // exactly 1.5 counts as wide.
        Camera.orthographicSize = ratio < 1.5f ? 10.26f : 8.53f;
    }
}
