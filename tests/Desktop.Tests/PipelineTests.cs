/*
 * Exercises the desktop program's parts through their public entry points: SVG drawing and its
 * disk cache, pinned fingers as touches, command-line parsing, headless script runs, the component
 * reference, content lookup, text wrapping and sound names. The test classes don't depend on one
 * another and share only the Fixtures helpers. Tests that write files do so under a folder from
 * Fixtures.TempDir, while the drawing and sound tests read files that belong to the checkout.
 * Where order matters, as in the cache, touch and script tests, one test body walks through the
 * whole sequence, with each step relying on the state left by the one before.
 */
using System.Numerics;
using Portcullis.Desktop.Art;
using Portcullis.Desktop.Audio;
using Portcullis.Desktop.Hosting;
using Portcullis.Desktop.Input;
using Portcullis.Desktop.Rendering;
using Portcullis.Platform;

namespace Portcullis.Desktop.Tests;

using Game = Portcullis.Platform.Game;

public sealed class RasterTests
{
    static byte[] Svg(string name) => File.ReadAllBytes(Path.Combine(Fixtures.Root, "art", name));

    [Fact]
    public void An_svg_is_drawn_at_the_pixel_size_asked_for_stretched_to_fill_it()
    {
        // The samples fit an 80-pixel width: x = 10 lies well inside the blue part and x = 75
        // inside the last quarter, which runs from 60 to 79.
        var image = SvgRasterizer.RasterizeSvg(Svg("blue-bar.svg"), 80, 20);
        Assert.Equal((80, 20), (image.Width, image.Height));
        Assert.Equal((byte)255, image.At(10, 10).b);
        Assert.Equal((byte)255, image.At(75, 10).g); // the green quarter stays at the right end
        // An opaque corner shows that the drawing reaches the edge; fitting it with its
        // proportions kept could leave transparent bars.
        Assert.Equal((byte)255, image.At(0, 0).a);
    }

    /// <summary>
    /// Walks one cache folder through a miss, a hit, a second size and a damaged entry. Each step
    /// uses a new RasterCache where the counters matter, since Hits and Misses belong to the
    /// instance and start at zero.
    /// </summary>
    [Fact]
    public void The_disk_cache_is_hit_on_the_second_call_and_a_damaged_entry_is_drawn_again()
    {
        var dir = Fixtures.TempDir();
        var svg = Svg("chest.svg");
        var first = new RasterCache(dir);
        var a = first.GetOrRasterize(svg, 120, 88);
        Assert.Equal((0, 1), (first.Hits, first.Misses));
        // Assert.Single also returns the path, taken while the 120x88 entry is the only one, so
        // the damage done later hits that entry and not the 60x44 one.
        var file = Assert.Single(Directory.GetFiles(dir, "*" + RasterFile.Extension));

        // This instance has drawn nothing itself, so its hit can only come from the file the first
        // one left on disk.
        var second = new RasterCache(dir);
        var b = second.GetOrRasterize(svg, 120, 88);
        Assert.Equal((1, 0), (second.Hits, second.Misses));
        Assert.Equal(a.Pixels.ToArray(), b.Pixels.ToArray());

        // another size is another entry
        second.GetOrRasterize(svg, 60, 44);
        Assert.Equal(2, Directory.GetFiles(dir, "*" + RasterFile.Extension).Length);

        // Three bytes cannot hold a 120x88 picture. The bad entry must count as a miss and be
        // drawn again, not raise an error or return wrong pixels.
        File.WriteAllBytes(file, [1, 2, 3]);
        var third = new RasterCache(dir);
        var c = third.GetOrRasterize(svg, 120, 88);
        Assert.Equal((0, 1), (third.Hits, third.Misses));
        Assert.Equal(a.Pixels.ToArray(), c.Pixels.ToArray());
        Assert.Equal(a.Pixels.ToArray(), new RasterCache(dir).GetOrRasterize(svg, 120, 88).Pixels.ToArray());
    }

    [Fact]
    public void A_broken_svg_is_reported_as_bad_data_not_a_crash()
    {
        // Measuring answers null for a broken drawing while rasterizing throws, so callers of the
        // two must handle failure differently.
        Assert.Null(SvgRasterizer.MeasureSvg(Svg("broken.svg")));
        // ThrowsAny accepts whatever exception type comes, so the test fixes that drawing fails
        // but not how.
        Assert.ThrowsAny<Exception>(() => SvgRasterizer.RasterizeSvg(Svg("broken.svg"), 10, 10));
        Assert.Equal((100f, 100f), SvgRasterizer.MeasureSvg(Svg("red.svg")));
    }

    [Fact]
    public void Png_round_trip_keeps_the_pixels()
    {
        var image = SvgRasterizer.RasterizeSvg(Svg("chest.svg"), 64, 47);
        var back = SvgRasterizer.Decode(SvgRasterizer.EncodePng(image));
        Assert.Equal((64, 47), (back.Width, back.Height));
        // opaque pixels survive exactly; edge pixels within premultiplication rounding
        for (int i = 0; i < image.Pixels.Length; i++) Assert.InRange(back.Pixels[i] - image.Pixels[i], -2, 2);
    }
}

public sealed class InputTests
{
    /// <summary>
    /// Follows one pinned finger from press to lift beside a moving mouse. Each change goes through
    /// the same order: RightClick or SetPointer, then Feed for the pins, then Step, after which the
    /// touches are read.
    /// </summary>
    [Fact]
    public void A_pinned_finger_and_the_mouse_give_two_touches_until_the_finger_is_lifted()
    {
        var game = new Game();
        var fingers = new PinnedFingers();
        fingers.RightClick(new Vector2(300, 200));
        fingers.Feed(game.Input);
        game.Input.SetPointer(new Vector2(700, 400), true);
        game.Step(1f / 60f);
        Assert.Equal(2, game.Input.touchCount);
        // The mouse is finger 0 and the first pinned finger is 1, so the pin keeps its id when the
        // mouse comes and goes.
        Assert.Equal([0, 1], game.Input.Touches.Select(t => t.fingerId));
        Assert.Equal(new Vector2(300, 200), game.Input.GetTouch(1).position);

        // the finger stays down while the mouse lets go and presses again elsewhere
        game.Input.SetPointer(new Vector2(700, 400), false);
        fingers.Feed(game.Input);
        // Two steps are needed: a lifted touch is still listed as Ended after the first and is
        // gone after the second, as the finger's own lift shows below.
        game.Step(1f / 60f);
        game.Step(1f / 60f);
        Assert.Equal(1, Assert.Single(game.Input.Touches).fingerId);
        // GetTouch takes a place in the list, not a finger id: with the mouse gone, finger 1 is at
        // index 0.
        Assert.Equal(TouchPhase.Stationary, game.Input.GetTouch(0).phase);

        // a second right click near it lifts it
        fingers.RightClick(new Vector2(310, 195));
        // The click at (310, 195) is about 11 pixels from the pin at (300, 200), near enough to
        // lift it instead of pinning a second finger.
        fingers.Feed(game.Input);
        game.Step(1f / 60f);
        Assert.Equal(TouchPhase.Ended, Assert.Single(game.Input.Touches).phase);
        game.Step(1f / 60f);
        Assert.Equal(0, game.Input.touchCount);
        Assert.Empty(fingers.Pinned);
    }

    [Fact]
    public void Pinned_fingers_take_the_lowest_free_number()
    {
        var f = new PinnedFingers();
        f.RightClick(new(10, 10));
        f.RightClick(new(200, 10));
        f.RightClick(new(10, 10)); // lifts 1
        // The lift is fed to an input state before the next pin is made, so number 1 is free again
        // by then.
        f.Feed(new InputState());
        f.RightClick(new(400, 10));
        // The list is in pinning order, not number order: finger 2 was already there when the new
        // pin took number 1.
        Assert.Equal([2, 1], f.Pinned.Select(p => p.id));
    }
}

public sealed class CommandLineTests
{
    /// <summary>
    /// A line with no command word selects Window. The script comes from the argument after play,
    /// but from --script for shots.
    /// </summary>
    [Theory]
    [InlineData("", "Window", null, null)]
    [InlineData("--scene E01HABITACION --dev", "Window", "E01HABITACION", null)]
    [InlineData("--screenshot out.png --frames 30", "Window", null, null)]
    [InlineData("play content/walkthrough.play --headless --store :memory: --seed 7 --lang es", "Play", null, "content/walkthrough.play")]
    [InlineData("check --content a --content b", "Check", null, null)]
    [InlineData("shots /tmp/s --lang it --scene E410CISTERNA --script none", "Shots", "E410CISTERNA", "none")]
    [InlineData("components manejadorPiedra", "Components", null, null)]
    public void Accepted_command_lines(string line, string command, string? scene, string? script)
    {
        // Dropping empty entries turns the empty line into no arguments at all; a plain split
        // would pass one empty string.
        var o = LaunchOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(command, o.Command.ToString());
        Assert.Equal(scene, o.Scene);
        Assert.Equal(script, o.Script);
    }

    /// <summary>
    /// Checks values that parsing changes as well as those it copies: the language code is put in
    /// capitals and sizes, seeds and times become numbers.
    /// </summary>
    [Fact]
    public void Options_keep_their_values()
    {
        var o = LaunchOptions.Parse("play s.play --headless --store :memory: --seed 7 --lang es --content x --content y".Split(' '));
        Assert.True(o.Headless);
        Assert.Equal(":memory:", o.Store);
        Assert.Equal(7, o.Seed);
        Assert.Equal("ES", o.Language);
        Assert.Equal(["x", "y"], o.Content);
        var shot = LaunchOptions.Parse("--screenshot a.png --frames 12 --size 800x600".Split(' '));
        Assert.Equal(("a.png", 12, (800, 600)), (shot.Screenshot, shot.Frames, shot.Size!.Value));
        var items = LaunchOptions.Parse("--scene E01HABITACION --dev --items llave,gema,,llave --lang fr".Split(' '));
        // Empty names and repeats are dropped and the first order is kept, so llave,gema,,llave
        // gives two items.
        Assert.Equal(["llave", "gema"], items.Items);
        Assert.Equal("FR", items.Language);
        var shots = LaunchOptions.Parse("shots out --at 0.5,3 --size 1440x1080".Split(' '));
        Assert.Equal(("out", (1440, 1080)), (shots.ShotsDir, shots.Size!.Value));
        Assert.Equal([0.5f, 3f], shots.ShotTimes);
        // Without --at there is one shot, at 1.5 seconds.
        Assert.Equal([1.5f], LaunchOptions.Parse(["shots", "out"]).ShotTimes);
    }

    [Fact]
    public void Play_takes_every_script_up_to_the_first_option()
    {
        var o = LaunchOptions.Parse("play a.play b.play c.play --headless --seed 3".Split(' '));
        Assert.Equal(["a.play", "b.play", "c.play"], o.Scripts);
        // Script is the first entry of Scripts, so code that reads only one script still gets
        // a.play.
        Assert.Equal(("a.play", true, 3), (o.Script, o.Headless, o.Seed));
    }

    [Fact]
    public void Several_scripts_run_in_one_process_each_on_a_new_game_and_every_failing_one_is_named()
    {
        var dir = Fixtures.TempDir();
        // Writes one script into the test's folder and returns its full path, the form in which
        // the report must name it.
        string Script(string name, string text)
        {
            var path = Path.Combine(dir, name);
            File.WriteAllText(path, text);
            return path;
        }
        // the second script would see the first one's key if the game were shared
        var sets = Script("sets.play", "store-set visto true\nexpect store visto true\n");
        var fresh = Script("fresh.play", "expect missing visto\n");
        // Fails because nothing sets visto in this script's own game, although sets.play did so in
        // an earlier one.
        var fails = Script("fails.play", "expect store visto true\n");
        // Never written, so this path stands for a script that cannot be run, as opposed to one
        // whose check fails.
        var missing = Path.Combine(dir, "none.play");

        var output = new StringWriter();
        var code = Program.PlayHeadless(LaunchOptions.Parse(["play", sets, fresh, fails, missing, "--headless"]), output);

        var text = output.ToString();
        // A failed check alone gives 1, as the single run below shows; a script that cannot run
        // outranks it even among passing ones.
        Assert.Equal(PlayCommand.CannotRun, code); // the worst of the four
        foreach (var s in new[] { sets, fresh, fails, missing }) Assert.Contains($"== {s}", text);
        // The line break straight after the path tells a failed check from the "(could not run)"
        // form, and line endings are evened out first so the match holds on every system.
        Assert.Contains($"FAIL {fails}\n", text.ReplaceLineEndings("\n"));
        Assert.Contains($"FAIL {missing} (could not run)", text);
        Assert.DoesNotContain($"FAIL {sets}", text);
        Assert.DoesNotContain($"FAIL {fresh}", text);
        // A script that could not run counts as failed: sets and fresh pass, fails and missing do
        // not.
        Assert.EndsWith("4 scripts: 2 passed, 2 failed", text.TrimEnd());

        // one script alone prints what it always did and keeps its own exit code
        var single = new StringWriter();
        Assert.Equal(1, Program.PlayHeadless(LaunchOptions.Parse(["play", fails, "--headless"]), single));
        Assert.EndsWith("0 passed, 1 failed", single.ToString().TrimEnd());
        Assert.DoesNotContain("==", single.ToString());
    }

    /// <summary>
    /// The same option can be refused for different reasons: --items without --dev is told to add
    /// it, but under play it is unknown. In the --at -1 row the value starts with a dash and is
    /// still read as the option's value, then refused as a time.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed x", "whole number")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("play", "needs a script")]
    [InlineData("check --seed 3", "only --content")]
    [InlineData("--headless", "unknown option")]
    [InlineData("--size 10x10", "WIDTHxHEIGHT")]
    [InlineData("stray", "unexpected argument")]
    [InlineData("--scene E01HABITACION --items llave", "add --dev")]
    [InlineData("play s.play --dev --items llave", "unknown option --items")]
    [InlineData("shots", "needs a folder")]
    [InlineData("shots out --at 1,x", "--at wants seconds")]
    [InlineData("shots out --at -1", "--at wants seconds")]
    [InlineData("--script a.play", "unknown option --script")]
    [InlineData("components --content x", "components takes only a class name and --update")]
    public void Rejected_command_lines_say_why(string line, string message)
    {
        // Assert.Throws wants exactly ArgumentException, so a derived type would fail the test
        // too.
        var e = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(line.Split(' ')));
        Assert.Contains(message, e.Message);
    }
}

public sealed class ComponentsCommandTests
{
    /// <summary>
    /// The whole reference opens with its title, a single class with its own heading. A misspelt
    /// name gives exit code 1 and a suggestion. The closing check runs only for the row ending in
    /// "Piedra", since the full reference may list other classes and the misspelt row ends in
    /// "Piedr".
    /// </summary>
    [Theory]
    [InlineData("components", 0, "### `manejadorPiedra`", "# Component reference")]
    [InlineData("components manejadorPiedra", 0, "| `pasaje` | an object name or path | none | **needed** |", "### `manejadorPiedra`")]
    [InlineData("components manejadorPiedr", 1, "no component 'manejadorPiedr' (did you mean 'manejadorPiedra'?)", "no component")]
    public void The_program_prints_the_reference_or_one_class_of_it(string line, int exit, string holds, string startsWith)
    {
        // The "no component" message is expected on this same writer, not on a separate error
        // stream.
        var output = new StringWriter();
        Assert.Equal(exit, ComponentsCommand.Run(LaunchOptions.Parse(line.Split(' ')), output));
        var text = output.ToString();
        Assert.StartsWith(startsWith, text);
        Assert.Contains(holds, text);
        // one class is that class alone
        if (line.EndsWith("Piedra", StringComparison.Ordinal)) Assert.DoesNotContain("### `manejadorTrono`", text);
    }
}

public sealed class ContentFolderTests
{
    [Fact]
    public void A_players_build_reads_the_content_beside_its_program_or_in_its_app_bundle()
    {
        // The argument is the folder that holds the program, here with content directly beside it.
        var plain = Fixtures.TempDir();
        Directory.CreateDirectory(Path.Combine(plain, "content"));
        Assert.Equal(Path.Combine(plain, "content"), ContentFolders.InstalledContent(plain));

        var app = Path.Combine(Fixtures.TempDir(), "Portcullis.app", "Contents");
        Directory.CreateDirectory(Path.Combine(app, "MacOS"));
        Directory.CreateDirectory(Path.Combine(app, "Resources", "content"));
        // In a bundle the program sits in Contents/MacOS, so content is found one level up, in
        // Resources. The added slash must not upset that step up.
        Assert.Equal(Path.Combine(app, "Resources", "content"), ContentFolders.InstalledContent(Path.Combine(app, "MacOS") + "/"));

        // a folder that merely has a Resources/content beside it is not a bundle
        var other = Fixtures.TempDir();
        Directory.CreateDirectory(Path.Combine(other, "bin"));
        Directory.CreateDirectory(Path.Combine(other, "Resources", "content"));
        Assert.Null(ContentFolders.InstalledContent(Path.Combine(other, "bin")));
    }

    /// <summary>
    /// Earlier folders win: x.svg is in both and comes from a, while y.svg is only in b and is
    /// found there.
    /// </summary>
    [Fact]
    public void Names_resolve_in_folder_order_and_never_outside_the_folders()
    {
        var a = Fixtures.TempDir();
        var b = Fixtures.TempDir();
        Directory.CreateDirectory(Path.Combine(a, "art"));
        Directory.CreateDirectory(Path.Combine(b, "art"));
        File.WriteAllText(Path.Combine(a, "art", "x.svg"), "a");
        File.WriteAllText(Path.Combine(b, "art", "x.svg"), "b");
        File.WriteAllText(Path.Combine(b, "art", "y.svg"), "b");
        // The file really exists one level above a, so "../secret.txt" and "art/../../secret.txt"
        // give null because they leave the folder, not because nothing is there.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(a)!, "secret.txt"), "no");
        var folders = new ContentFolders([a, b]);

        Assert.Equal(Path.Combine(a, "art", "x.svg"), folders.Resolve("art/x.svg"));
        Assert.Equal(Path.Combine(b, "art", "y.svg"), folders.Resolve("art/y.svg"));
        // Absolute paths, a drive letter, the empty name and a missing file get the same answer as
        // climbing out: null, with no exception.
        foreach (var bad in new[] { "../secret.txt", "art/../../secret.txt", "/etc/passwd", "C:/x", "", "art/none.svg" })
            Assert.Null(folders.Resolve(bad));
    }

    [Fact]
    public void A_link_that_leads_outside_the_folder_resolves_to_nothing_and_one_inside_is_followed()
    {
        var a = Fixtures.TempDir();
        var outside = Fixtures.TempDir();
        File.WriteAllText(Path.Combine(outside, "secret.svg"), "no");
        File.WriteAllText(Path.Combine(outside, "ajena.ttf"), "no");
        Directory.CreateDirectory(Path.Combine(a, "art"));
        Directory.CreateDirectory(Path.Combine(a, "fonts"));
        File.WriteAllText(Path.Combine(a, "art", "real.svg"), "yes");
        File.CreateSymbolicLink(Path.Combine(a, "art", "out.svg"), Path.Combine(outside, "secret.svg"));
        File.CreateSymbolicLink(Path.Combine(a, "art", "in.svg"), Path.Combine(a, "art", "real.svg"));
        // Here the folder is the link, so the file reached through it is ordinary; checking only
        // the last part of the path would miss it.
        Directory.CreateSymbolicLink(Path.Combine(a, "fuera"), outside);
        File.CreateSymbolicLink(Path.Combine(a, "fonts", "ajena.ttf"), Path.Combine(outside, "ajena.ttf"));
        // A link to itself has no final target, and resolving it must give null instead of
        // throwing.
        File.CreateSymbolicLink(Path.Combine(a, "art", "loop.svg"), Path.Combine(a, "art", "loop.svg"));
        var folders = new ContentFolders([a]);

        // A link that stays inside resolves to its own path, not to real.svg, which it points to.
        Assert.Equal(Path.Combine(a, "art", "in.svg"), folders.Resolve("art/in.svg"));
        foreach (var bad in new[] { "art/out.svg", "fuera/secret.svg", "art/loop.svg" })
            Assert.Null(folders.Resolve(bad));
        Assert.Null(folders.ResolveAny(["art/out.svg", "fuera/secret.svg"]));
        // The only font in the folder is a link to the outside, so the listing is empty and there
        // is no first font.
        Assert.Empty(folders.Fonts());
        Assert.Null(folders.FirstFont());
    }
}

/// <summary>
/// Each character measures 1 here, so widths are character counts and the expected lines can be
/// checked by counting.
/// </summary>
public sealed class TextLayoutTests
{
    /// <summary>
    /// With wrap off the width is ignored, and a word wider than the line stays whole. Plain
    /// filling would break "aa bb cc dd" at 8 into "aa bb cc" and "dd", so "cc" moves down. "aaa
    /// bbb ccc" at 7 stays as filled because the line above has only two words, and "cccccc dddddd"
    /// needs 13 where 10 are allowed.
    /// </summary>
    [Theory]
    [InlineData("uno dos tres", 100f, true, new[] { "uno dos tres" })]
    [InlineData("uno dos tres", 6f, true, new[] { "uno", "dos", "tres" })]
    [InlineData("uno dos tres", 7f, false, new[] { "uno dos tres" })]
    [InlineData("uno\ndos tres", 100f, true, new[] { "uno", "dos tres" })]
    [InlineData("larguísima", 3f, true, new[] { "larguísima" })]
    // French spacing: the closing sign keeps to its word, the opening guillemet to the next one
    [InlineData("roi. »", 4f, true, new[] { "roi. »" })]
    [InlineData("Mot du gardien : « Soleil et lune »", 16f, true, new[] { "Mot du gardien :", "« Soleil et", "lune »" })]
    [InlineData("lire ; si tu es bloqué ?", 6f, true, new[] { "lire ;", "si tu", "es", "bloqué ?" })]
    [InlineData("x « y", 1f, true, new[] { "x", "« y" })]
    // no paragraph ends on one word when the line above can spare one and the pair fits
    [InlineData("aa bb cc dd", 8f, true, new[] { "aa bb", "cc dd" })]
    [InlineData("aa bb cc dd\nee", 8f, true, new[] { "aa bb", "cc dd", "ee" })]
    [InlineData("aaa bbb ccc", 7f, true, new[] { "aaa bbb", "ccc" })]
    [InlineData("a b cccccc dddddd", 10f, true, new[] { "a b cccccc", "dddddd" })]
    [InlineData("D C A B C B.", 10f, true, new[] { "D C A B", "C B." })]
    public void Text_wraps_at_words_and_newlines(string text, float width, bool wrap, string[] lines) =>
        Assert.Equal(lines, Painter.Layout(text, width, wrap, s => s.Length));
}

public sealed class AudioAssetTests
{
    [Fact]
    public void Clip_names_find_their_sound_files_under_audio()
    {
        // Needs a checkout around the test program, since the expected castle.wav is the one in
        // its content folder.
        var checkout = ContentFolders.FindCheckoutContent()!;
        // With enabled false the backend never becomes ready, yet names still resolve, so the
        // lookup can be tested without sound.
        using var audio = new AudioBackend(new ContentFolders([checkout]), _ => { }, enabled: false);
        Assert.False(audio.Ready);
        Assert.Equal(Path.Combine(checkout, "audio", "music", "castle.wav"), audio.Resolve("music/castle"));
        Assert.Null(audio.Resolve("music/none"));
        // Clip names are relative to audio and may not climb out of it; the answer is null, as for
        // an unknown clip.
        Assert.Null(audio.Resolve("../fonts/EBGaramond-Regular"));
    }
}
