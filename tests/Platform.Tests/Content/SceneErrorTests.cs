/*
 * Feeds broken YAML to SceneLoader and checks that LoadScene throws a ContentException whose
 * errors carry the right file, line and wording. The table-driven tests find the expected line
 * with MarkedLine, which looks for the marker in the YAML itself, so those rows hold no line
 * numbers. The later tests cover faults inside templates, empty files, several faults in one load,
 * and a failed load over a scene that is already running. Each case builds its own library and
 * game, then loads, so no scene state passes from one case to another.
 */
using Portcullis.Platform;
using static Portcullis.Platform.Tests.Content.ContentFixture;

namespace Portcullis.Platform.Tests.Content;

/// <summary>Broken scene files: each must fail with a message naming its file and the marked line ("# &lt;-").</summary>
public class SceneErrorTests
{
    /// <summary>
    /// Each row is a description for the failure text, the YAML body, and a fragment the error
    /// message must contain. A body needs the marker on the line the loader should blame; being a
    /// YAML comment, it does not change the data. The raw strings lose the indentation of their
    /// closing quotes, so the YAML starts at column 0. Names in a row must fit the fixture: the
    /// file is loaded as scenes/E03.yaml, room-ui is the template that exists, and a "did you mean"
    /// hint needs a near match such as 'Otro' for 'Otra'.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        {
            "an unknown component class names the nearest one",
            """
            objects:
              - name: A
                components:
                  - TodoTipe: { b: true }   # <-
            """,
            "unknown component 'TodoTipe' (did you mean 'TodoTipo'?)"
        },
        {
            "class names are case-sensitive",
            """
            objects:
              - name: A
                components:
                  - todoTipo   # <-
            """,
            "unknown component 'todoTipo' (did you mean 'TodoTipo'?)"
        },
        {
            "an unknown field names the nearest one",
            """
            objects:
              - name: A
                components:
                  - TodoTipo:
                      b: true
                      conDefect: 2   # <-
            """,
            "component 'TodoTipo' has no field 'conDefect' (did you mean 'conDefecto'?)"
        },
        {
            "a float where an int goes",
            """
            objects:
              - name: A
                components:
                  - TodoTipo: { i: 2.5 }   # <-
            """,
            "component 'TodoTipo'.i must be a whole number (got '2.5')"
        },
        {
            "yes is not a bool",
            """
            objects:
              - name: A
                components:
                  - TodoTipo:
                      b: yes   # <-
            """,
            "component 'TodoTipo'.b must be true or false (got 'yes')"
        },
        {
            "an enum value that does not exist",
            """
            objects:
              - name: A
                components:
                  - TodoTipo:
                      humor: Inquieta   # <-
            """,
            "'Inquieta' is not one of Tranquilo, Inquieto (did you mean 'Inquieto'?)"
        },
        {
            "a colour with two components",
            """
            objects:
              - name: A
                components:
                  - TodoTipo:
                      color: [1, 0]   # <-
            """,
            "component 'TodoTipo'.color must be a colour [r, g, b, a] (got a list)"
        },
        {
            "a list where a text goes",
            """
            objects:
              - name: A
                components:
                  - TodoTipo:
                      s: [a, b]   # <-
            """,
            "component 'TodoTipo'.s must be a text"
        },
        {
            "a reference to no object",
            """
            objects:
              - name: Otro
              - name: A
                components:
                  - TodoTipo:
                      objeto: Otra   # <-
            """,
            "component 'TodoTipo'.objeto: no object named 'Otra' in the scene (did you mean 'Otro'?)"
        },
        {
            "a name used twice where it must be unique",
            """
            objects:
              - name: Gemelo
              - name: Padre
                children:
                  - name: Gemelo
              - name: A
                components:
                  - TodoTipo:
                      objeto: Gemelo   # <-
            """,
            "'Gemelo' names 2 objects (Gemelo, Padre/Gemelo); give a unique path"
        },
        {
            "a path to no child",
            """
            objects:
              - name: Padre
              - name: A
                components:
                  - TodoTipo:
                      hijo: Padre/Hijo   # <-
            """,
            "no object at path 'Padre/Hijo'"
        },
        {
            "a component reference to an object without that component",
            """
            objects:
              - name: Otro
                collider: { box: [1, 1] }
              - name: A
                components:
                  - TodoTipo:
                      imagen: Otro   # <-
            """,
            "object 'Otro' has no SpriteRenderer (it has BoxCollider)"
        },
        {
            "an unknown item",
            """
            objects:
              - name: A
                components:
                  - TodoTipo:
                      item: velas   # <-
            """,
            "unknown item 'velas' (did you mean 'vela'?)"
        },
        {
            "a missing image",
            """
            objects:
              - name: A
                sprite: { image: art/e01/cajn.svg, order: 2 }   # <-
            """,
            "image 'art/e01/cajn.svg' not found"
        },
        {
            "a missing sound",
            """
            objects:
              - name: A
                audio: { clip: sfx/drawr }   # <-
            """,
            "audio clip 'sfx/drawr' not found"
        },
        {
            "a missing sound in a component field",
            """
            objects:
              - name: A
                components:
                  - TodoTipo:
                      sonido: sfx/nada   # <-
            """,
            "audio clip 'sfx/nada' not found"
        },
        {
            "a path climbing out of the content folder",
            """
            objects:
              - name: A
                sprite: ../../etc/passwd.svg   # <-
            """,
            "'../../etc/passwd.svg' leads outside the content folder"
        },
        {
            "an absolute path",
            """
            objects:
              - name: A
                components:
                  - TodoTipo: { dibujo: /etc/passwd }   # <-
            """,
            "'/etc/passwd' is absolute"
        },
        {
            "a drive letter",
            """
            objects:
              - name: A
                sprite: "C:/Windows/win.svg"   # <-
            """,
            "names a drive or scheme"
        },
        {
            "a backslash trick",
            """
            objects:
              - name: A
                sprite: 'art\..\..\secret.svg'   # <-
            """,
            "uses a backslash"
        },
        {
            "an audio name climbing out",
            """
            objects:
              - name: A
                audio: { clip: ../../secret }   # <-
            """,
            "leads outside the content folder"
        },
        {
            "a template name that is a path",
            """
            include: [../scenes/E03]   # <-
            objects: []
            """,
            "is not a valid template name"
        },
        {
            "a misspelt object key",
            """
            objects:
              - name: A
                positon: [1, 2]   # <-
            """,
            "unknown object key 'positon' (did you mean 'position'?)"
        },
        {
            "a misspelt scene key",
            """
            scene: E03
            objetcs: []   # <-
            """,
            "unknown scene key 'objetcs' (did you mean 'objects'?)"
        },
        {
            "a scene line naming another scene",
            """
            scene: E04   # <-
            objects: []
            """,
            "scene: 'E04' does not match the file name 'E03'"
        },
        {
            "an object without a name",
            """
            objects:
              - name: A
              - tag: numero   # <-
            """,
            "object without a name"
        },
        {
            "a collider without a shape",
            """
            objects:
              - name: A
                collider: { offset: [1, 0] }   # <-
            """,
            "collider needs one shape"
        },
        {
            "a position with one number",
            """
            objects:
              - name: A
                position: [1]   # <-
            """,
            "position must be [x, y] or [x, y, z]"
        },
        {
            "a key given twice",
            """
            objects:
              - name: A
                tag: uno
                tag: dos   # <-
            """,
            "'tag' is given twice"
        },
        {
            "a missing template",
            """
            include: [room-uii]   # <-
            objects: []
            """,
            "template 'room-uii' not found (templates/room-uii.yaml) (did you mean 'room-ui'?)"
        },
        {
            "a YAML syntax error",
            """
            objects:
              - name: A
                sprite: { image: art/e01/cajon.svg
              - name: B   # <- where the parser finds the mapping unclosed
            """,
            "YAML syntax"
        },
        {
            "an alias",
            """
            objects:
              - name: A
                position: &p [1, 2]   # <-
              - name: B
                position: *p
            """,
            "YAML anchors (&name) are not allowed"
        },
        {
            "a button calling with a target that does not exist",
            """
            objects:
              - name: A
                rect: { size: [10, 10] }
                button: { target: Puerto, call: Abrir }   # <-
              - name: Puerta
            """,
            "button.target: no object named 'Puerto' in the scene (did you mean 'Puerta'?)"
        },
        {
            "an unknown rect anchor",
            """
            objects:
              - name: A
                rect: { anchor: arriba }   # <-
            """,
            "unknown anchor 'arriba'"
        },
        {
            "an animator default that is not a clip",
            """
            objects:
              - name: A
                animator:
                  default: cerrar   # <-
                  abrir: { keys: [ { time: 0 }, { time: 1, position: [0, 1] } ] }
            """,
            "animator.default 'cerrar' is not one of its clips"
        },
        {
            "a field of a plain data class misspelt",
            """
            objects:
              - name: A
                components:
                  - TodoTipo:
                      datos: { n: 1, etiquetaa: x }   # <-
            """,
            "Datos has no field 'etiquetaa' (did you mean 'etiqueta'?)"
        },
    };

    /// <summary>
    /// Gives the 1-based number of the first line holding the marker, to match the numbering of
    /// ContentError. A second marker in the same text would be ignored.
    /// </summary>
    static int MarkedLine(string text)
    {
        var lines = Text(text).Split('\n');
        // The index counts from 0 and reported lines from 1, hence i + 1: a marker in lines[4]
        // gives 5.
        for (int i = 0; i < lines.Length; i++) if (lines[i].Contains("# <-")) return i + 1;
        // A row without a marker stops here with its own message, instead of going on to compare
        // against a made-up line number.
        throw new InvalidOperationException("fixture has no marked line");
    }

    /// <summary>
    /// Runs one row of Broken through a full load and checks the message, the file, the line and
    /// the heading of the exception text, then that the failed load left nothing behind in the
    /// game.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_scene_names_file_line_and_fault(string why, string body, string message)
    {
        var yaml = body.StartsWith("scene:") ? body : "scene: E03\n" + body;
        // Must be taken from the completed yaml, not from body, or the added first line would
        // leave the expected number one too low.
        int line = MarkedLine(yaml);
        // The room-ui template is there for the row that misspells it as 'room-uii': the hint can
        // name a near match because that template exists. Creating the game does not load the
        // scene, so the exception can be caught around LoadScene alone.
        var game = SceneLoader.CreateGame(Library(("scenes/E03.yaml", yaml), ("templates/room-ui.yaml", "objects: []")), null, ContentFixture.TestAssembly);
        var e = Assert.Throws<ContentException>(() => game.LoadScene("E03"));
        // One slip may give several errors, so the one with the expected wording is looked for
        // among them. If none has it, the first error stands in, and the next assertion then fails
        // with the whole message in its text.
        var first = e.Errors.FirstOrDefault(x => x.Message.Contains(message)) ?? e.First;
        Assert.True(first.Message.Contains(message), $"{why}: expected '{message}', got '{e.Message}'");
        Assert.Equal("scenes/E03.yaml", first.File);
        // Written as Assert.True so that the failure can show the row's description and the full
        // error; Assert.Equal would print just the two numbers.
        Assert.True(line == first.Line, $"{why}: expected line {line}, got {first.Line} ({first})");
        // The exception text is headed by e.First, which need not be the error picked above, so
        // its own line number is used here.
        Assert.StartsWith($"scenes/E03.yaml:{e.First.Line}: ", e.Message);
        // not half-loaded: nothing of the broken scene stays registered
        Assert.DoesNotContain(game.Objects.All, o => !o.IsDestroyed && o.name != "Main Camera");
        // Audio sources and colliders are listed apart from Objects.All, so a clean object list
        // does not prove that these were emptied too. The row with a BoxCollider on 'Otro', for
        // example, has a valid collider beside its faulty reference.
        Assert.Empty(game.Audio.Sources);
        Assert.Empty(game.Physics.Colliders);
    }

    // the parser's own words ("did not find expected key") tell a designer nothing; each slip is named, on its line
    public static TheoryData<string, string, string> YamlSlips => new()
    {
        { "a tab used to indent", "scene: E03\nobjects:\n  - name: A\n\tposition: [1, 2]   # <-\n", "indentation: a tab" },
        { "a field indented less than the ones above it", "scene: E03\nobjects:\n  - name: A\n    position: [1, 2]\n   scale: [1, 1]   # <-\n", "indentation: 'scale' is indented 3 spaces" },
        { "a field indented more than the ones above it", "scene: E03\nobjects:\n  - name: A\n    position: [1, 2]\n      scale: [1, 1]   # <-\n", "indentation: 'scale' is indented 6 spaces" },
        { "a list item out of line with the others", "scene: E03\nobjects:\n  - name: A\n - name: B   # <-\n", "indentation" },
        { "a text holding ': ' without quotes", "scene: E03\nobjects:\n  - name: A\n    tag: Nota: abre   # <-\n", "put the value in quotes" },
        { "a quote never closed", "scene: E03\nobjects:\n  - name: \"A   # <-\n  - name: B\n", "the quote opened here is never closed" },
    };

    /// <summary>
    /// The rows of YamlSlips are complete files with their own scene line, written with explicit \n
    /// and \t so that tabs and odd indents stay visible. Nothing is put in front of them, so marker
    /// lines are file lines.
    /// </summary>
    [Theory]
    [MemberData(nameof(YamlSlips))]
    public void A_yaml_slip_is_named_in_plain_words_on_its_own_line(string why, string yaml, string message)
    {
        int line = MarkedLine(yaml);
        var game = SceneLoader.CreateGame(Library(("scenes/E03.yaml", yaml)), null, ContentFixture.TestAssembly);
        var e = Assert.Throws<ContentException>(() => game.LoadScene("E03"));
        // Stricter than the test above: the plain wording and the line must both belong to the
        // first error, the one a reader sees at the head of the message. It is not enough for them
        // to turn up further down the list.
        Assert.True(e.First.Message.Contains(message, StringComparison.Ordinal) && e.First.Line == line, $"{why}: expected line {line} '{message}', got {e.First}");
        // Looks at the whole message, so the parser's own phrase may not trail behind the plain
        // one either.
        Assert.DoesNotContain("did not find expected", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The two rows move the field 'i' out to different depths, and each depth has its own message:
    /// level with the class name it is still inside the list item, while level with 'components' it
    /// reads as a key of the object.
    /// </summary>
    [Theory]
    [InlineData("to the class name's level", "                  - TodoTipo:\n                      b: true\n                    i: 3\n", "'i' is a field of TodoTipo but is not indented under it")]
    [InlineData("to the object's level", "                  - TodoTipo:\n                      b: true\n                i: 3\n", "unknown object key 'i' (it is a field of TodoTipo: indent it under '- TodoTipo:'")]
    public void A_field_dedented_out_of_its_component_is_named_on_its_line(string where, string components, string message)
    {
        var yaml = "scene: E03\nobjects:\n  - name: A\n    components:\n" + components.Replace("                ", "    ");
        var game = SceneLoader.CreateGame(Library(("scenes/E03.yaml", yaml)), null, ContentFixture.TestAssembly);
        var e = Assert.Throws<ContentException>(() => game.LoadScene("E03"));
        Assert.True(e.Errors.Any(x => x.Line == 7 && x.Message.StartsWith(message, StringComparison.Ordinal)), $"{where}: {e.Message}");
    }

    /// <summary>
    /// The scene includes a, a includes b, and b includes a again. The load must end with an error
    /// instead of following the circle, and must still check the rest of a.
    /// </summary>
    [Fact]
    public void Errors_in_a_template_name_the_template_and_an_include_cycle_is_found()
    {
        var game = GameWith("""
            scene: E03
            include: [a]
            objects: []
            """,
            ("templates/a.yaml", "include: [b]\nobjects:\n  - name: A\n    sprite: art/nada.svg\n"),
            ("templates/b.yaml", "include: [a]\nobjects: []\n"));
        var e = Assert.Throws<ContentException>(() => game.LoadScene("E03"));
        Assert.Contains(new ContentError("templates/b.yaml", 1, "include cycle: a -> b -> a"), e.Errors);
        Assert.Contains(new ContentError("templates/a.yaml", 4, "image 'art/nada.svg' not found"), e.Errors);
    }

    [Fact]
    public void An_empty_scene_or_template_file_is_refused_with_its_name_rather_than_loaded_as_nothing()
    {
        var emptyScene = SceneLoader.CreateGame(Library(("scenes/E03.yaml", "")), null, ContentFixture.TestAssembly);
        var e = Assert.Throws<ContentException>(() => emptyScene.LoadScene("E03"));
        Assert.Equal("scenes/E03.yaml:1: the scene file is empty: it is a mapping (scene, include, objects, camera, background)", e.Message);

        // The scene itself is valid, so the error can come from the included template alone.
        var emptyTemplate = GameWith("scene: E03\ninclude: [room-ui]\nobjects: []\n", ("templates/room-ui.yaml", "# nothing here yet\n"));
        e = Assert.Throws<ContentException>(() => emptyTemplate.LoadScene("E03"));
        Assert.Contains(new ContentError("templates/room-ui.yaml", 1, "the template file is empty: it is a mapping (template, include, objects)"), e.Errors);
    }

    /// <summary>
    /// Loading must not stop at the first fault: a misspelt key, a bad number, a missing object and
    /// an unknown class all come back from a single exception.
    /// </summary>
    [Fact]
    public void One_load_reports_every_fault_of_the_file()
    {
        var game = GameWith("""
            scene: E03
            objects:
              - name: A
                positon: [1, 2]
                components:
                  - TodoTipo: { i: x, objeto: Nadie }
                  - Nada
            """);
        var e = Assert.Throws<ContentException>(() => game.LoadScene("E03"));
        Assert.Equal([4, 6, 6, 7], e.Errors.Select(x => x.Line));
        // the others are named after the first, by line
        Assert.Contains("(and 3 more: line 6: ", e.Message, StringComparison.Ordinal);
        Assert.Contains("; line 7: unknown component 'Nada'", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A scene switch must be all or nothing: when the new file fails, the running scene keeps its
    /// objects, sounds and name.
    /// </summary>
    [Fact]
    public void A_failed_load_leaves_the_current_scene_as_it_was()
    {
        // In MALA the object X is valid and brings a sound and a collider, while the missing image
        // sits on Y after it. Any part of X that got registered before Y failed would show up in
        // the checks below.
        var lib = Library(
            ("scenes/BUENA.yaml", "objects:\n  - name: Viva\n    audio: { clip: sfx/drawer }\n"),
            ("scenes/MALA.yaml", "objects:\n  - name: X\n    audio: { clip: sfx/drawer }\n    collider: { box: [1, 1] }\n  - name: Y\n    sprite: nada.svg\n"));
        var game = SceneLoader.CreateGame(lib, null, ContentFixture.TestAssembly);
        game.LoadScene("BUENA");
        Assert.Throws<ContentException>(() => game.LoadScene("MALA"));
        // Destroyed objects are let through, as Objects.All may still list them; what counts is
        // that no live X or Y remains.
        Assert.DoesNotContain(game.Objects.All, o => !o.IsDestroyed && (o.name == "X" || o.name == "Y"));
        Assert.Equal("BUENA", game.Scenes.Current);
        Assert.NotNull(game.Objects.Find("Viva"));
        // The one source is the sound of Viva. X asks for a sound as well, so a leftover would
        // make two.
        Assert.Single(game.Audio.Sources);
        Assert.Empty(game.Physics.Colliders);
        // Loading the same scene again after the failure must replace Viva's source, not add to
        // it, so the count stays at one.
        game.LoadScene("BUENA");
        Assert.Single(game.Audio.Sources);
    }
}
