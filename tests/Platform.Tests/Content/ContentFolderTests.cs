/*
 * Layers a designer's folder over the game's folder, both in memory, and checks the merged result.
 * Over puts the designer's files in front of Game(), so a designer's file either adds to the game
 * file of the same path, when it says extends, or hides it. Tests load the room through
 * SceneLoader and look at its objects or at the refusal; the last one asks ContentChecker for
 * warnings. Messages about the game's files carry its folder name, memory, while those about the
 * designer's files carry disenio only in RunCheck's output.
 */
using System.Numerics;
using Portcullis.Platform;
using static Portcullis.Platform.Tests.Content.ContentFixture;

namespace Portcullis.Platform.Tests.Content;

/// <summary>
/// A designer's folder over the game's content: it adds to a room and to the catalogue without copying
/// them, and a whole copy that hides the game's file is pointed out.
/// </summary>
public class ContentFolderTests
{
    // the game's folder: a room with a component, a child and a template
    const string Sala = """
        scene: E05
        include: [marco]
        objects:
          - name: Cofre
            position: [1, 1]
            components:
              - TodoTipo: { b: true, i: 3, s: cerrado }
            children:
              - name: Tapa
        """;

    static MemoryContentRoot Game() => Root()
        .Add("scenes/E05.yaml", Sala)
        .Add("templates/marco.yaml", "objects:\n  - name: Marco\n");

    static (ContentLibrary lib, MemoryContentRoot designer) Over(params (string path, string text)[] files)
    {
        // This folder has to come first in the library: extends looks for the file it adds to in
        // later folders only.
        var designer = new MemoryContentRoot { Name = "disenio" };
        foreach (var (p, t) in files) designer.Add(p, t);
        return (new ContentLibrary(designer, Game()), designer);
    }

    [Fact]
    public void An_addition_adds_objects_children_and_components_and_changes_fields_without_copying_the_room()
    {
        var (lib, _) = Over(("scenes/E05.yaml", """
            extends: E05
            include: [extra]
            objects:
              - name: Trampilla
                components:
                  - TodoTipo: { item: cuerda, objeto: Cofre/Tapa }
            change:
              - path: Cofre
                position: [2, 1]
                components:
                  - TodoTipo: { i: 7 }
                  - Contador: {}
                children:
                  - name: Candado
              - path: Tapa
                active: false
            """),
            ("templates/extra.yaml", "objects:\n  - name: Antorcha\n"),
            ("items.yaml", """
            extends: items
            items:
              - key: cuerda
                sprite: art/items/llave.svg
                nombreES: Cuerda
                nombreEN: Rope
                nombreIT: Corda
                nombreFR: Corde
            """));
        var game = SceneLoader.CreateGame(lib, null, TestAssembly);
        game.LoadScene("E05");

        // the room's own objects first, then what the addition brings; fields not named keep the room's values
        Assert.Equal(["Marco", "Cofre", "Antorcha", "Trampilla"], game.Objects.All.Where(o => o.transform.Parent is null && o.name != "Main Camera").Select(o => o.name));
        var cofre = game.Obj("Cofre");
        Assert.Equal(new Vector3(2, 1, 0), cofre.transform.Position);
        var todo = cofre.GetComponent<TodoTipo>()!;
        Assert.Equal((true, 7, "cerrado"), (todo.b, todo.i, todo.s));
        Assert.Single(cofre.Components.OfType<TodoTipo>());
        Assert.NotNull(cofre.GetComponent<Contador>());
        Assert.NotNull(game.Obj("Cofre/Candado"));
        Assert.False(game.Obj("Cofre/Tapa").activeSelf);

        // the catalogue keeps the ids of the game's items and adds after them
        Assert.Equal(["llavePequena", "vela", "cuerda"], game.Catalog.Items.Select(i => i.key));
        var trampilla = game.Obj("Trampilla").GetComponent<TodoTipo>()!;
        // Ids follow the list position from 0: llavePequena 0, vela 1, cuerda 2. Putting the added
        // item first would move the ids of the other two.
        Assert.Equal(2, trampilla.item!.id);
        Assert.Same(game.Obj("Cofre/Tapa"), trampilla.objeto);
    }

    [Fact]
    public void A_template_is_added_to_the_same_way_in_every_room_that_includes_it()
    {
        // The designer's folder holds only the template, and the room still comes from the game's
        // folder. Reloj lands between Marco and Cofre, with the template's objects and ahead of
        // the room's own.
        var (lib, _) = Over(("templates/marco.yaml", "extends: marco\nobjects:\n  - name: Reloj\nchange:\n  - path: Marco\n    tag: numero\n"));
        var game = SceneLoader.CreateGame(lib, null, TestAssembly);
        game.LoadScene("E05");
        Assert.Equal(["Marco", "Reloj", "Cofre"], game.Objects.All.Where(o => o.transform.Parent is null && o.name != "Main Camera").Select(o => o.name));
        Assert.Equal("numero", game.Obj("Marco").tag);
    }

    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "an addition to a room no later folder has", "scenes/E06.yaml", "extends: E06\nobjects:\n  - name: A\n", "scenes/E06.yaml:1: extends: E06, but no later content folder has scenes/E06.yaml" },
        { "an addition naming another room", "scenes/E05.yaml", "extends: E04\nobjects:\n  - name: A\n", "scenes/E05.yaml:1: extends: 'E04' does not match the file name 'E05'" },
        { "a change to an object the room lacks", "scenes/E05.yaml", "extends: E05\nchange:\n  - path: Cofer\n    active: false\n", "scenes/E05.yaml:3: change: no object at 'Cofer' in the scene it adds to (did you mean 'Cofre'?)" },
        { "a change to a part", "scenes/E05.yaml", "extends: E05\nchange:\n  - path: Cofre\n    sprite: art/e01/cajon.svg\n", "scenes/E05.yaml:4: change cannot set 'sprite' on an object that is there already" },
        { "a change without a path", "scenes/E05.yaml", "extends: E05\nchange:\n  - active: false\n", "scenes/E05.yaml:3: a change names the object it changes" },
        { "a field the component lacks", "scenes/E05.yaml", "extends: E05\nchange:\n  - path: Cofre\n    components:\n      - TodoTipo: { ii: 2 }\n", "scenes/E05.yaml:5: component 'TodoTipo' has no field 'ii' (did you mean 'i'?)" },
        { "an added item whose key the catalogue has", "items.yaml", "extends: items\nitems:\n  - key: vela\n    sprite: art/items/llave.svg\n    nombreES: a\n    nombreEN: a\n    nombreIT: a\n    nombreFR: a\n", "items.yaml:3: item key 'vela' is already in the catalogue (memory/items.yaml:" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_addition_is_refused_naming_its_file_and_line(string why, string path, string text, string expected)
    {
        var (lib, _) = Over((path, text));
        // A scene's fault needs that scene to be loaded, so E06 is asked for by name; a catalogue
        // fault belongs to no scene and E05 serves. Both calls below stand in the lambda, so
        // either may throw.
        var scene = path.StartsWith("scenes/", StringComparison.Ordinal) ? Path.GetFileNameWithoutExtension(path) : "E05";
        var e = Assert.ThrowsAny<ContentException>(() => SceneLoader.CreateGame(lib, null, TestAssembly).LoadScene(scene));
        Assert.True(e.Errors.Any(x => x.ToString().StartsWith(expected, StringComparison.Ordinal)), $"{why}: {e.Message}");
    }

    [Fact]
    public void A_fault_in_the_room_added_to_names_that_room_s_folder()
    {
        var game = Game().Add("scenes/E07.yaml", "objects:\n  - name: A\n    positon: [0, 0]\n");
        var designer = new MemoryContentRoot { Name = "disenio" }.Add("scenes/E07.yaml", "extends: E07\nobjects:\n  - name: B\n");
        var e = Assert.Throws<ContentException>(() => SceneLoader.CreateGame(new ContentLibrary(designer, game), null, TestAssembly).LoadScene("E07"));
        Assert.Equal("memory/scenes/E07.yaml:3: unknown object key 'positon' (did you mean 'position'?)", e.First.ToString());
    }

    [Fact]
    public void Check_warns_of_a_whole_copy_that_shadows_a_later_folder_and_names_every_file_s_folder()
    {
        // E05 and items.yaml repeat game files without extends and so hide them. E08 exists in the
        // designer's folder alone and hides nothing, but its misspelt key is the error that makes
        // RunCheck return 1.
        var (lib, _) = Over(
            ("scenes/E05.yaml", Sala.Replace("i: 3", "i: 4")),
            ("items.yaml", Items),
            ("scenes/E08.yaml", "objects:\n  - name: A\n    positon: [0, 0]\n"));
        var warnings = new List<ContentError>();
        ContentChecker.Check(lib, warnings, TestAssembly);
        var shadows = warnings.Where(w => w.Message.Contains("shadows", StringComparison.Ordinal)).Select(w => w.ToString()).ToList();
        Assert.Equal(2, shadows.Count);
        Assert.Contains(shadows, w => w.StartsWith("scenes/E05.yaml:1: this copy shadows memory/scenes/E05.yaml", StringComparison.Ordinal) && w.Contains("write extends: E05", StringComparison.Ordinal));
        Assert.Contains(shadows, w => w.StartsWith("items.yaml:1: this copy shadows memory/items.yaml", StringComparison.Ordinal) && w.Contains("extends: items", StringComparison.Ordinal));

        var output = new StringWriter();
        Assert.Equal(1, ContentChecker.RunCheck(lib, output, TestAssembly));
        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries);
        Assert.Contains("disenio/scenes/E08.yaml:3: unknown object key 'positon' (did you mean 'position'?)", lines);
        Assert.Contains(lines, l => l.StartsWith("disenio/scenes/E05.yaml:1: warning: this copy shadows memory/scenes/E05.yaml", StringComparison.Ordinal));

        // an addition shadows nothing
        var (added, _) = Over(("scenes/E05.yaml", "extends: E05\nobjects:\n  - name: B\n"));
        // Check adds to the list it is given, so the two earlier warnings would otherwise fail the
        // next assert.
        warnings.Clear();
        ContentChecker.Check(added, warnings, TestAssembly);
        Assert.DoesNotContain(warnings, w => w.Message.Contains("shadows", StringComparison.Ordinal));
    }
}
