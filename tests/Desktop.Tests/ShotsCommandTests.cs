/*
 * Runs the shots command on two throwaway rooms in the shared raylib window, then decodes the PNG
 * files it wrote and checks pixels, file names and sheet sizes. TwoRooms gives each room a flat
 * background of its own colour, so one pixel from the middle tells which room a picture shows. The
 * window has to be ensured first, because its size goes into the game's options. The other test
 * needs no window: it compares a rewritten play script as a whole text.
 */
using Portcullis.Desktop.Art;
using Portcullis.Desktop.Hosting;
using Portcullis.Platform;
using static Portcullis.Desktop.Tests.Fixtures;

namespace Portcullis.Desktop.Tests;

[Collection("window")]
public sealed class ShotsCommandTests(SharedWindow window)
{
    static readonly (byte, byte, byte) Red = (255, 0, 0), Blue = (0, 0, 255);

    // two rooms, one red and one blue, the red one leading to the blue one when tapped
    static string TwoRooms()
    {
        var content = TempDir();
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "SHOTA.yaml"), """
            scene: SHOTA
            camera: { size: 8.53, background: [1, 0, 0, 1] }
            objects:
              - name: Ir
                collider: { box: [6, 6] }
                components:
                  - navegar: { destino: SHOTB }
            """);
        File.WriteAllText(Path.Combine(content, "scenes", "SHOTB.yaml"), """
            scene: SHOTB
            camera: { size: 8.53, background: [0, 0, 1, 1] }
            objects:
              - name: Nada
            """);
        return content;
    }

    /// <summary>
    /// Pixel clamps the point into the image, so a coordinate past the border reads an edge pixel
    /// instead of throwing.
    /// </summary>
    static (byte r, byte g, byte b) Centre(RasterImage image, int x, int y) => Pixel(image, new System.Numerics.Vector2(x, y));

    [DisplayFact]
    public void A_scene_and_the_rooms_a_script_enters_and_leaves_are_shot_and_tiled_into_a_contact_sheet()
    {
        window.Ensure();
        var content = TwoRooms();
        var dir = TempDir();
        var script = Path.Combine(content, "walk.play");
        File.WriteAllText(script, "reset\nlanguage EN\nstart SHOTA\nwait 1.5\ntap Ir\nwait 2\n");
        // --scene and --script ask for two separate parts, a single room and a walkthrough, which
        // is why two sheets are expected further down.
        var options = LaunchOptions.Parse(["shots", dir, "--content", content, "--scene", "SHOTB", "--script", script, "--lang", "IT"]);
        var game = HeadlessHost.CreateGame(GameSetup.PlayOptions(options, options.Folders(), Window.Size));
        using var host = Host(game);
        host.MouseDrivesPointer = false;
        var output = new StringWriter();

        var pages = ShotsCommand.Shoot(host, options, options.Folders(), output);

        var scene = SvgRasterizer.Decode(File.ReadAllBytes(Path.Combine(dir, "scenes", "SHOTB.png")));
        Assert.Equal(SharedWindow.Width, scene.Width);
        AssertColour(Blue, Centre(scene, scene.Width / 2, scene.Height / 2), where: "the scene asked for");

        // the script enters the red room, leaves it by the tap and enters the blue one
        var walk = Directory.GetFiles(Path.Combine(dir, "walkthrough")).Select(Path.GetFileName).Order().ToList();
        // GetFiles promises no order; sorting by name works because each name starts with a
        // zero-padded number.
        Assert.Equal(["001-SHOTA-in.png", "002-SHOTA-out.png", "003-SHOTB-in.png"], walk);
        var leaving = SvgRasterizer.Decode(File.ReadAllBytes(Path.Combine(dir, "walkthrough", "002-SHOTA-out.png")));
        // The wider tolerance allows for what the fade has already mixed into the red.
        AssertColour(Red, Centre(leaving, leaving.Width / 2, leaving.Height / 2), tolerance: 20, where: "the room as the fade begins");
        Assert.Contains("walk.play: 3 shots", output.ToString());

        // one sheet per part; tiles left to right, each the shot it names
        Assert.Equal(2, pages.Count);
        var sheet = SvgRasterizer.Decode(File.ReadAllBytes(pages[1]));
        // A tile keeps the window's 960 to 540 shape, in whole pixels.
        int tileH = ContactSheet.TileWidth * SharedWindow.Height / SharedWindow.Width;
        // Each of the three tiles has a gap before it, and one more gap closes the row.
        Assert.Equal(3 * (ContactSheet.TileWidth + ContactSheet.Gap) + ContactSheet.Gap, sheet.Width);
        Assert.Equal(tileH + ContactSheet.Label + 2 * ContactSheet.Gap, sheet.Height);
        // Middle of a tile counted from 0: tile 2 lies two tile-and-gap steps to the right of tile
        // 0.
        int X(int tile) => ContactSheet.Gap + tile * (ContactSheet.TileWidth + ContactSheet.Gap) + ContactSheet.TileWidth / 2;
        AssertColour(Red, Centre(sheet, X(0), ContactSheet.Gap + tileH / 2), tolerance: 20, where: "first tile");
        AssertColour(Blue, Centre(sheet, X(2), ContactSheet.Gap + tileH / 2), tolerance: 20, where: "third tile");
    }

    [Fact]
    public void A_script_played_in_another_language_sets_that_language_for_the_device_and_the_store()
    {
        var script = ShotsCommand.InLanguage("reset\nlanguage EN\nstart\nset-language ES\ntap X\n", "FR");

        // Both EN and ES give way to FR, while start and tap X stay as they were. The Replace
        // keeps the comparison independent of the line endings this source is saved with.
        Assert.Equal("""
            reset
            store-set IdiomaActual "FR"
            language FR
            store-set IdiomaActual "FR"
            set-language FR
            start
            language FR
            store-set IdiomaActual "FR"
            set-language FR
            tap X

            """.Replace("\r\n", "\n"), script);
    }
}
