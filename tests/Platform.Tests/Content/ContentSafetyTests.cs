/*
 * Feeds hostile, damaged and merely unusual content to the loader and checks that it loads or ends
 * in a ContentException at the right place. Tests about links and paths need a real file system:
 * the constructor lays out a content and an outside folder under one temporary directory,
 * GameOnDisk writes scene E01 and builds a game over it, and Dispose removes the directory. Tests
 * about bytes, YAML structure and size use memory instead. A faulty scene does not stop a game
 * from being built; the refusal comes from LoadScene.
 */
using System.Text;
using Portcullis.Platform;
using static Portcullis.Platform.Tests.Content.ContentFixture;

namespace Portcullis.Platform.Tests.Content;

/// <summary>Scene files are outside input: paths stay in the content folders and hostile files fail fast and cleanly.</summary>
public sealed class ContentSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance of the class for each test case, so the random name keeps the
    /// links made by one case away from the next.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "portcullis-content-" + Guid.NewGuid().ToString("N"));
    readonly string content, outside;

    public ContentSafetyTests()
    {
        content = Path.Combine(dir, "content");
        outside = Path.Combine(dir, "outside");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "art"));
        Directory.CreateDirectory(outside);
        // This 100 by 50 image gets size (1, 0.5), which lets the alias test tell it from the 100
        // by 100 one outside.
        File.WriteAllText(Path.Combine(content, "art", "ok.svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="50"/>""");
        File.WriteAllText(Path.Combine(outside, "secret.svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"/>""");
    }

    public void Dispose()
    {
        // A folder that cannot be removed is left behind and does not fail a test that has passed.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    Game GameOnDisk(string sceneYaml)
    {
        // Writes over the E01 of an earlier call. With addCheckoutContent false the library has
        // this one folder, so no other can supply a missing file.
        File.WriteAllText(Path.Combine(content, "scenes", "E01.yaml"), sceneYaml);
        return SceneLoader.CreateGame(ContentLibrary.FromDirectories([content], addCheckoutContent: false), null, ContentFixture.TestAssembly);
    }

    [Theory]
    [InlineData("../outside/secret.svg", "leads outside the content folder")]
    [InlineData("art/../../outside/secret.svg", "leads outside the content folder")]
    [InlineData("ABSOLUTE", "is absolute")]
    [InlineData("art/link.svg", "is a link that leads outside the content folder")]
    [InlineData("art/out/secret.svg", "is a link that leads outside the content folder")]
    public void Paths_leading_out_of_a_folder_on_disk_are_refused(string path, string message)
    {
        // secret.svg exists and is a valid image, so a refusal is due to the route and not to a
        // missing file. link.svg is itself a link, while out is a linked folder with an ordinary
        // file at the end of the path, so a check of the last part alone would miss it.
        File.CreateSymbolicLink(Path.Combine(content, "art", "link.svg"), Path.Combine(outside, "secret.svg"));
        Directory.CreateSymbolicLink(Path.Combine(content, "art", "out"), outside);
        // Attribute arguments must be constants, so ABSOLUTE marks the case whose path is known
        // only at run time. The single quotes in the YAML keep backslashes in it literal.
        if (path == "ABSOLUTE") path = Path.Combine(outside, "secret.svg");
        var game = GameOnDisk($"objects:\n  - name: A\n    sprite: '{path}'\n");
        var e = Assert.Throws<ContentException>(() => game.LoadScene("E01"));
        Assert.Equal("scenes/E01.yaml", e.First.File);
        Assert.Equal(3, e.First.Line);
        Assert.Contains(message, e.First.Message);
    }

    // a file that would load with "�" in its texts, or with characters that show as nothing, is refused at the bad byte's line
    [Theory]
    [InlineData("a name saved as Latin-1", new byte[] { 0x43, 0x61, 0x66, 0xE9 }, "the file is not UTF-8: byte 0xE9")]
    [InlineData("a stray byte", new byte[] { 0x41, 0xFF, 0x42 }, "the file is not UTF-8: byte 0xFF")]
    [InlineData("a cut-off UTF-8 sequence", new byte[] { 0x41, 0xC3 }, "the file is not UTF-8: byte 0xC3")]
    [InlineData("a NUL byte", new byte[] { 0x41, 0x00, 0x42 }, "NUL byte")]
    [InlineData("a bell control character", new byte[] { 0x41, 0x07 }, "control character 0x07")]
    public void A_file_that_is_not_clean_UTF8_is_refused_at_the_line_of_the_bad_byte(string why, byte[] name, string message)
    {
        var bytes = Encoding.UTF8.GetBytes("scene: E01\nobjects:\n  - name: A\n  - name: ").Concat(name).Concat("\n"u8.ToArray()).ToArray();
        var lib = new ContentLibrary(new MemoryContentRoot().Add("scenes/E01.yaml", bytes));
        var game = SceneLoader.CreateGame(lib, null, ContentFixture.TestAssembly);
        var e = Assert.Throws<ContentException>(() => game.LoadScene("E01"));
        Assert.True(e.First.Line == 4 && e.First.Message.Contains(message, StringComparison.Ordinal), $"{why}: {e.First}");
    }

    [Fact]
    public void Accents_tabs_inside_texts_and_a_byte_order_mark_are_clean_UTF8()
    {
        // The opposite check, against refusing too much: a byte order mark, CRLF, a quoted tab and
        // characters of two, three and four bytes must come through unchanged.
        var bytes = new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.UTF8.GetBytes("scene: E01\r\nobjects:\r\n  - name: \"Caf\u00e9\tn\u00ba \u20ac \U0001F511\"\r\n")).ToArray();
        var game = SceneLoader.CreateGame(new ContentLibrary(new MemoryContentRoot().Add("scenes/E01.yaml", bytes)), null, ContentFixture.TestAssembly);
        game.LoadScene("E01");
        Assert.Contains(game.Objects.All, o => o.name == "Caf\u00e9\tn\u00ba \u20ac \U0001F511");
    }

    [Fact]
    public void A_link_that_stays_inside_the_folder_is_followed()
    {
        File.CreateSymbolicLink(Path.Combine(content, "art", "alias.svg"), Path.Combine(content, "art", "ok.svg"));
        var game = GameOnDisk("objects:\n  - name: A\n    sprite: art/alias.svg\n");
        game.LoadScene("E01");
        Assert.Equal(new System.Numerics.Vector2(1, 0.5f), game.Obj("A").GetComponent<SpriteRenderer>()!.sprite!.Size);
    }

    [Fact]
    public void A_link_loop_is_refused_and_a_byte_order_mark_is_ignored()
    {
        // Each link names the other, so following them has no end. Either wording passes below,
        // and the line is still 3: the mark at the start neither shifts lines nor becomes part of
        // the objects key.
        File.CreateSymbolicLink(Path.Combine(content, "art", "a.svg"), Path.Combine(content, "art", "b.svg"));
        File.CreateSymbolicLink(Path.Combine(content, "art", "b.svg"), Path.Combine(content, "art", "a.svg"));
        var game = GameOnDisk("\uFEFFobjects:\n  - name: A\n    sprite: art/a.svg\n");
        var e = Assert.Throws<ContentException>(() => game.LoadScene("E01"));
        Assert.Equal(3, e.First.Line);
        Assert.True(e.First.Message.Contains("cannot be resolved") || e.First.Message.Contains("not found"), e.Message);
    }

    [Fact]
    public void A_scene_file_that_is_itself_a_link_out_of_the_folder_is_refused()
    {
        // The linked file holds valid YAML, so the link is the only ground for refusal.
        File.WriteAllText(Path.Combine(outside, "E09.yaml"), "objects: []");
        File.CreateSymbolicLink(Path.Combine(content, "scenes", "E09.yaml"), Path.Combine(outside, "E09.yaml"));
        var game = GameOnDisk("objects: []");
        var e = Assert.Throws<ContentException>(() => game.LoadScene("E09"));
        Assert.Contains("leads outside the content folder", e.Message);
    }

    [Fact]
    public void Content_folders_are_searched_in_order_with_the_first_catalogue_winning()
    {
        var extra = Path.Combine(dir, "extra");
        Directory.CreateDirectory(Path.Combine(extra, "scenes"));
        File.WriteAllText(Path.Combine(extra, "scenes", "E01.yaml"), "objects:\n  - name: DeExtra\n");
        File.WriteAllText(Path.Combine(extra, "items.yaml"), "- { key: a, sprite: art/ok.svg, nombreES: a, nombreEN: a, nombreIT: a, nombreFR: a }\n");
        File.WriteAllText(Path.Combine(content, "items.yaml"), "[]");
        // Called for the E01 it writes into content; the game it returns is replaced below by one
        // that searches both folders.
        var game = GameOnDisk("objects:\n  - name: DeContent\n");
        var lib = ContentLibrary.FromDirectories([extra, content], addCheckoutContent: false);
        game = SceneLoader.CreateGame(lib, null, ContentFixture.TestAssembly);
        game.LoadScene("E01");
        Assert.NotNull(game.Objects.Find("DeExtra"));
        Assert.Null(game.Objects.Find("DeContent"));
        Assert.Equal("a", Assert.Single(game.Catalog.Items).key);   // the sprite came from the later folder
    }

    [Fact]
    public void The_checkout_content_is_found_above_the_program_or_the_working_folder()
    {
        var deep = Path.Combine(dir, "src", "Desktop", "bin", "Debug");
        Directory.CreateDirectory(deep);
        // The search climbs from a start folder: Debug, bin, Desktop, src, then dir, which has
        // content in it. In the second call the first start gives nothing and the next is tried;
        // when none succeeds the result is null.
        Assert.Equal(content, ContentLibrary.FindCheckoutContent([deep]));
        Assert.Equal(content, ContentLibrary.FindCheckoutContent([Path.GetTempPath(), dir]));
        Assert.Null(ContentLibrary.FindCheckoutContent([Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"))]));
    }

    [Fact]
    public void An_alias_bomb_is_refused_at_its_first_anchor()
    {
        var sb = new StringBuilder("scene: E01\na0: &a0 [lol, lol, lol, lol, lol, lol, lol, lol, lol]\n");
        for (int i = 1; i < 12; i++)
            sb.Append($"a{i}: &a{i} [{string.Join(", ", Enumerable.Repeat($"*a{i - 1}", 9))}]\n");
        sb.Append("objects: *a11\n");
        var game = GameWith(sb.ToString());
        var e = Assert.Throws<ContentException>(() => game.LoadScene("E01"));
        Assert.Equal(2, e.First.Line);
        Assert.Contains("anchors", e.First.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Deep_nesting_is_refused(bool flow)
    {
        // Covers both ways to nest: 100,000 brackets on one line, and 200 lines each indented two
        // spaces further. A stack overflow cannot be caught in .NET and would end the test
        // process, so depth has to be limited by count.
        var yaml = flow
            ? "scene: E01\nobjects: " + new string('[', 100_000) + new string(']', 100_000) + "\n"
            : "scene: E01\nobjects:\n" + string.Concat(Enumerable.Range(0, 200).Select(i => new string(' ', i * 2) + "- \n"));
        var e = Assert.Throws<ContentException>(() => GameWith(yaml).LoadScene("E01"));
        Assert.Contains("nesting deeper than 64 levels", e.Message);
    }

    [Fact]
    public void A_file_too_large_is_refused_before_parsing()
    {
        // MaxBytes characters of padding plus the text around them pass the limit by a few bytes.
        // The padding is a YAML comment, so size is the only ground for refusal.
        var yaml = "scene: E01\nobjects: []\n# " + new string('x', YamlTree.MaxBytes) + "\n";
        var e = Assert.Throws<ContentException>(() => GameWith(yaml).LoadScene("E01"));
        Assert.Contains("larger than 4 MB", e.Message);
    }

    [Fact]
    public void An_svg_with_a_dtd_or_external_entity_is_not_expanded()
    {
        // The entity stands in width, so a reader that expanded it would put the file's text
        // there. The error goes to the scene's sprite line, 4.
        var svg = """
            <?xml version="1.0"?>
            <!DOCTYPE svg [ <!ENTITY xxe SYSTEM "file:///etc/passwd"> ]>
            <svg xmlns="http://www.w3.org/2000/svg" width="&xxe;" height="10"/>
            """;
        var game = GameWith("scene: E01\nobjects:\n  - name: A\n    sprite: art/xxe.svg\n", ("art/xxe.svg", svg));
        var e = Assert.Throws<ContentException>(() => game.LoadScene("E01"));
        Assert.Equal(4, e.First.Line);
        Assert.Contains("image 'art/xxe.svg' cannot be read", e.First.Message);
    }

    /// <summary>Mutations of a valid scene (cut short, bytes changed) fail with a content error or load: nothing else.</summary>
    [Fact]
    public void Mutated_scene_files_only_ever_fail_with_a_content_error()
    {
        const string good = """
            scene: E01
            include: [room-ui]
            objects:
              - name: Cajon
                position: [3.5, -2.0]
                sprite: { image: art/e01/cajon.svg, order: 5, color: [1, 1, 1, 1] }
                collider: { box: [2.0, 1.0], offset: [0, 0], trigger: false }
                audio: { clip: sfx/drawer, loop: false }
                components:
                  - TodoTipo: { i: 3, objeto: Canvas/Marco, item: vela, enteros: [1, 2], humor: Inquieto }
                children:
                  - name: Contenido
                    active: false
            """;
        // Supplies the Canvas/Marco that objeto points to in the scene above.
        const string template = "objects:\n  - name: Canvas\n    canvas: { order: 2 }\n    children:\n      - name: Marco\n        rect: { anchor: top, size: [10, 10] }\n        button: { call: Pulsar, arg: 2 }\n        components: [Contador]\n";
        // A fixed seed repeats the same mutations, so a failing round can be found again.
        var random = new Random(7);
        const string alphabet = "-:[]{},&*!|>'\"#%@` \n\tab0.";
        int loaded = 0, refused = 0;
        for (int round = 0; round < 600; round++)
        {
            var chars = good.ToCharArray().ToList();
            // The first 150 rounds cut the text to a length from 0 to one less than the whole; the
            // other 450 make one to three edits, since the upper bound of Next is exclusive.
            if (round < 150) chars = chars.Take(random.Next(chars.Count)).ToList();
            else
                for (int k = 0, n = random.Next(1, 4); k < n; k++)
                {
                    int at = random.Next(chars.Count);
                    switch (random.Next(3))
                    {
                        case 0: chars[at] = alphabet[random.Next(alphabet.Length)]; break;
                        case 1: chars.Insert(at, alphabet[random.Next(alphabet.Length)]); break;
                        default: chars.RemoveAt(at); break;
                    }
                }
            var text = new string(chars.ToArray());
            var game = SceneLoader.CreateGame(Library(("scenes/E01.yaml", text), ("templates/room-ui.yaml", template)), null, ContentFixture.TestAssembly);
            try
            {
                game.LoadScene("E01");
                loaded++;
            }
            catch (ContentException e)
            {
                refused++;
                // Only ContentException is caught, so another type fails the test. A refused scene
                // must also leave nothing alive but the camera, not half a room.
                Assert.StartsWith("scenes/E01.yaml:", e.Message);
                Assert.DoesNotContain(game.Objects.All, o => !o.IsDestroyed && o.name != "Main Camera");
            }
        }
        // If all rounds loaded or all were refused, one of the two outcomes would have gone
        // untested.
        Assert.True(loaded > 0 && refused > 0, $"{loaded} loaded, {refused} refused");
    }
}
