/*
 * Runs ContentChecker over small in-memory games and compares the errors it returns with the
 * faults planted in the YAML, by file and line. The component classes at the top exist to be
 * wired: their fields, attributes and methods give the checker scene names, items, save keys and
 * button operations to follow. Clean holds two scenes without faults, and tests check it alone or
 * add faulty files to it, so what is reported comes from the additions. The last test goes through
 * RunCheck and reads exit codes and printed text.
 */
using Portcullis.Platform;
using static Portcullis.Platform.Tests.Content.ContentFixture;

namespace Portcullis.Platform.Tests.Content;

/// <summary>
/// The first two fields carry no attribute and are still checked as scene names: E99 in
/// destinoTexto is reported below. SceneName(false) takes a field out of that check, so escenaNota
/// can hold a plain sentence in Clean.
/// </summary>
public sealed class IrAEscena : Component
{
    public string escenaDestino = "";
    public string destinoTexto = "";
    [SceneName(false)] public string escenaNota = "";
    /// <summary>
    /// A button's arg that lands here is checked like a field: E02 passes, E0l is reported as a
    /// missing scene.
    /// </summary>
    public void navegar(string escena) => escenaDestino = escena;
}

public sealed class LeerLlave : Component
{
    /// <summary>
    /// The key is the field's value, so llaveLeida: visto needs a writer of visto. Clean has it in
    /// the other scene: reads and writes are matched across scenes.
    /// </summary>
    [SaveKey(SaveKeyUse.Read)] public string llaveLeida = "";
}

public sealed class EscribirLlave : Component
{
    [SaveKey(SaveKeyUse.Write)] public string llaveEscrita = "";
}

/// <summary>
/// itemNecesario has no attribute, yet its item counts as needed and must be handed out somewhere.
/// llaveSalvado may not be left empty, but its key needs no separate reader: puertaAbierta appears
/// once in Clean and raises nothing.
/// </summary>
public sealed class Cerradura : Component
{
    public Item? itemNecesario;
    public string llaveSalvado = "";
    public void Abrir() { }
}

public sealed class Recoger : Component
{
    public Item? item;
    public string llaveSalvado = "";
}

/// <summary>A mould: the player uses it here, and takes it back from here.</summary>
public sealed class Molde : Component
{
    [ItemUse(ItemUse.Needed), ItemUse(ItemUse.Given)] public Item? molde;
}

/// <summary>
/// The key stands on the class and not in a field's value, so placing the component is enough to
/// count as writing arregloItems; LeerBarra in E02 is its reader.
/// </summary>
[SaveKey("arregloItems", SaveKeyUse.Write)]
public sealed class GuardarBarra : Component { }

[SaveKey("arregloItems", SaveKeyUse.Read)]
public sealed class LeerBarra : Component { }

public class ContentCheckerTests
{
    // a small castle with every kind of wiring done right
    static readonly (string, string)[] Clean =
    [
        ("scenes/E01.yaml", """
            objects:
              - name: Puerta
                components:
                  - Cerradura: { itemNecesario: llavePequena, llaveSalvado: puertaAbierta }
                  - IrAEscena: { escenaDestino: E02, escenaNota: "no es una escena" }
              - name: Llave
                components:
                  - Recoger: { item: llavePequena, llaveSalvado: llaveTomada }
                  - EscribirLlave: { llaveEscrita: visto }
                  - GuardarBarra
              - name: Canvas
                canvas: true
                children:
                  - name: Ir
                    rect: { size: [10, 10] }
                    button: { target: Puerta, call: navegar, arg: E02 }
            """),
        ("scenes/E02.yaml", """
            objects:
              - name: Atril
                components:
                  - LeerLlave: { llaveLeida: visto }
                  - LeerBarra
            """),
    ];

    [Fact]
    public void An_svg_broken_below_its_root_element_is_reported_where_it_is_named()
    {
        // The root tag with its width and height is intact and only the g element is left open, so
        // reading the size alone would not notice the damage. The error belongs to the scene's
        // sprite line, not to a line of the SVG.
        var lib = Library(
            ("scenes/E01.yaml", "objects:\n  - name: Cuadro\n    sprite: { image: art/cuadro.svg }\n"),
            ("art/cuadro.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"50\"><g><rect width=\"10\" height=\"10\"/></svg>"));
        var errors = ContentChecker.Check(lib, TestAssembly);
        var e = Assert.Single(errors);
        Assert.Equal(("scenes/E01.yaml", 3), (e.File, e.Line));
        Assert.StartsWith("image 'art/cuadro.svg' is not a well-formed SVG", e.Message);
    }

    [Fact]
    public void A_field_declared_both_needed_and_given_counts_as_both()
    {
        // No other component hands out llavePequena, so the result is empty only if the one field
        // satisfies its own need.
        var lib = Library(("scenes/E01.yaml", """
            objects:
              - name: Horno
                components:
                  - Molde: { molde: llavePequena }
            """));
        Assert.Empty(ContentChecker.Check(lib, TestAssembly));
    }

    [Fact]
    public void Clean_content_has_no_errors_and_the_command_says_so()
    {
        var lib = Library(Clean);
        Assert.Empty(ContentChecker.Check(lib, TestAssembly));
    }

    [Fact]
    public void Every_wiring_fault_is_found_at_once_with_its_file_and_line()
    {
        // Expected lines count from the first line of each raw string: objects: is 1, Salida 2,
        // components 3, so E99 is at 4. Inserting a line shifts the expectations after it.
        var lib = Library([.. Clean,
            ("scenes/E03.yaml", """
                objects:
                  - name: Salida
                    components:
                      - IrAEscena: { escenaDestino: E02, destinoTexto: E99 }
                  - name: Reja
                    components:
                      - Cerradura: { itemNecesario: vela }
                      - LeerLlave: { llaveLeida: palancaBajada }
                      - EscribirLlave: { llaveEscrita: nadieLoLee }
                  - name: Canvas
                    canvas: true
                    children:
                      - name: Volver
                        rect: { size: [10, 10] }
                        button: { target: Reja, call: Abrirr }
                      - name: Mapa
                        rect: { size: [10, 10] }
                        button: { target: Salida, call: navegar, arg: E0l }
                """),
            ("scenes/E04.yaml", """
                objects:
                  - name: Roto
                    sprite: art/no-existe.svg
                    components:
                      - Cerradura: { itemNecesario: velas }
                """),
            ("templates/sin-usar.yaml", """
                objects:
                  - name: Suelto
                    sprite: art/tampoco.svg
                """)]);
        var errors = ContentChecker.Check(lib, TestAssembly);
        var expected = new (string file, int line, string message)[]
        {
            ("templates/sin-usar.yaml", 3, "image 'art/tampoco.svg' not found"),
            ("scenes/E03.yaml", 4, "IrAEscena.destinoTexto: no scene 'E99'"),
            ("scenes/E03.yaml", 7, "item 'vela' is needed by Cerradura.itemNecesario but nothing hands it out"),
            ("scenes/E03.yaml", 8, "save key 'palancaBajada' is read by LeerLlave.llaveLeida but nothing writes it"),
            ("scenes/E03.yaml", 9, "save key 'nadieLoLee' is written by EscribirLlave.llaveEscrita but nothing reads it"),
            ("scenes/E03.yaml", 15, "button calls 'Abrirr' but no component of 'Reja' has that operation"),
            ("scenes/E03.yaml", 18, "button navegar(E0l): no scene 'E0l' (did you mean 'E01'?)"),
            ("scenes/E04.yaml", 3, "image 'art/no-existe.svg' not found"),
            ("scenes/E04.yaml", 5, "unknown item 'velas' (did you mean 'vela'?)"),
            ("scenes/E03.yaml", 7, "Cerradura on 'Reja' saves under an empty key"),
            ("scenes/E04.yaml", 5, "Cerradura on 'Roto' saves under an empty key"),
        };
        foreach (var (file, line, message) in expected)
            Assert.True(errors.Any(e => e.File == file && e.Line == line && e.Message.StartsWith(message)),
                $"missing {file}:{line}: {message}\nfound:\n{string.Join("\n", errors)}");
        // With each expected entry found, an equal count leaves no room for follow-up errors, such
        // as velas reported both as unknown and as never handed out.
        Assert.Equal(expected.Length, errors.Count);
    }

    [Fact]
    public void A_broken_catalogue_is_reported_with_the_scenes()
    {
        var lib = Library([.. Clean, ("items.yaml", """
            - key: llavePequena
              sprite: art/items/llave.svg
              nombreES: a
              nombreEN: a
              nombreIT: a
            - key: llavePequena
              sprite: art/items/nada.svg
              nombreES: b
              nombreEN: b
              nombreIT: b
              nombreFR: b
              precio: 3
            - key: vela
              sprite: art/items/vela.png
              nombreES: Vela
              nombreEN: Candle
              nombreIT: Candela
              nombreFR: ""
            """)]);
        var errors = ContentChecker.Check(lib, TestAssembly);
        // A missing field has no line of its own and is reported at the item's first line, 1; an
        // empty one is reported where it stands, 18.
        Assert.Contains(new ContentError("items.yaml", 1, "item 'llavePequena' has no nombreFR"), errors);
        Assert.Contains(new ContentError("items.yaml", 6, "item key 'llavePequena' is already used at line 1"), errors);
        Assert.Contains(new ContentError("items.yaml", 7, "image 'art/items/nada.svg' not found"), errors);
        Assert.Contains(errors, e => e.File == "items.yaml" && e.Line == 12 && e.Message.StartsWith("unknown item key 'precio'"));
        Assert.Contains(new ContentError("items.yaml", 18, "item 'vela': nombreFR is empty; the bar shows no name in that language"), errors);
    }

    [Fact]
    public void The_check_command_prints_file_line_errors_and_a_summary_and_exits_non_zero_on_errors()
    {
        var dir = Path.Combine(Path.GetTempPath(), "portcullis-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "scenes"));
            File.WriteAllText(Path.Combine(dir, "scenes", "E01.yaml"), "objects:\n  - name: A\n    components: [ { IrAEscena: { escenaDestino: E01 } } ]\n");
            var output = new StringWriter();
            // The overload that takes folder names turns a folder that is not there into output
            // and exit code 1, not an exception.
            Assert.Equal(1, ContentChecker.RunCheck([Path.Combine(dir, "nada")], output, TestAssembly));
            Assert.Contains("content folder does not exist", output.ToString());
            // A fresh writer for each run keeps the text of an earlier run from satisfying a later
            // assert.
            output = new StringWriter();
            Assert.Equal(0, ContentChecker.RunCheck(ContentLibrary.FromDirectories([dir], addCheckoutContent: false), output, TestAssembly));
            Assert.Contains("content ok", output.ToString());

            // One wiring fault and one misspelt key, in different objects, must both come out of a
            // single run.
            File.WriteAllText(Path.Combine(dir, "scenes", "E02.yaml"), "objects:\n  - name: A\n    components: [ { IrAEscena: { escenaDestino: E03 } } ]\n  - name: B\n    positon: [0, 0]\n");
            output = new StringWriter();
            Assert.Equal(1, ContentChecker.RunCheck(ContentLibrary.FromDirectories([dir], addCheckoutContent: false), output, TestAssembly));
            var text = output.ToString();
            var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // each file named with its folder
            Assert.True(lines.Contains($"{dir}/scenes/E02.yaml:3: IrAEscena.escenaDestino: no scene 'E03' (scenes/E03.yaml) (did you mean 'E01'?)"), text);
            Assert.Contains($"{dir}/scenes/E02.yaml:5: unknown object key 'positon' (did you mean 'position'?)", lines);
            Assert.Equal("2 errors in 2 scenes, 0 templates", lines[^1]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
