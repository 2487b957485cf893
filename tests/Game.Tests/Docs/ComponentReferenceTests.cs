/*
 * Regenerates the component reference from the game assembly and the sources under src/Game, then
 * checks the text in two ways. One test demands that the stored document equals the fresh text;
 * the other looks for particular entries in it, so a generator that writes wrong facts fails even
 * after the document is updated with it. Both need the test binaries to lie inside a checkout,
 * since paths start from the solution's folder.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Docs;

/// <summary>docs/components.md is written from the code: it must say what the code says now.</summary>
public class ComponentReferenceTests
{
    /// <summary>
    /// Climbs from the test binaries' folder to the nearest one holding the solution file; past the
    /// drive's root Parent is null and the search throws.
    /// </summary>
    static string Checkout()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Portcullis.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("the checkout");
    }

    static string Generated() => ComponentReference.Generate(GameAssembly.Value, Path.Combine(Checkout(), "src", "Game"));

    [Fact]
    public void The_reference_in_docs_is_the_one_the_code_writes_now()
    {
        // Only the stored side has its line ends normalised, so the generator must write bare \n.
        var written = File.ReadAllText(Path.Combine(Checkout(), ComponentReference.DocPath)).Replace("\r\n", "\n");
        var now = Generated();
        if (written == now) return;
        var a = written.Split('\n');
        var b = now.Split('\n');
        int i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i]) i++;
        Assert.Fail($"{ComponentReference.DocPath} is out of date (run: dotnet run --project src/Desktop -- components --update); first difference at line {i + 1}:\n" +
            $"  file: {(i < a.Length ? a[i] : "(end)")}\n  code: {(i < b.Length ? b[i] : "(end)")}");
    }

    [Fact]
    public void Each_class_says_what_a_scene_must_set_what_the_code_finds_itself_and_what_it_fixes()
    {
        var text = Generated();
        // Names that resolve to a type outside the game assembly are not counted, so the document
        // must hold entries for the game's own components alone.
        Assert.Equal(new ComponentTypes([GameAssembly.Value]).Names.Count(n => new ComponentTypes([GameAssembly.Value]).Find(n, out _)?.Assembly == GameAssembly.Value), ComponentReference.Names(text).Count());

        var piedra = ComponentReference.Section(text, "manejadorPiedra")!;
        Assert.Contains("| `pasaje` | an object name or path | none | **needed** |", piedra);
        Assert.Contains("Fixed in the code: `XAbierta = 7f`", piedra);
        Assert.Contains("Development keys (with `--dev` only): Space", piedra);

        Assert.Contains("Save key: `llaveSalvado` defaults to \"tronoAbierto\"", ComponentReference.Section(text, "manejadorTrono"));
        var mensaje = ComponentReference.Section(text, "Mensaje")!;
        Assert.Contains("| `notificacion` | an object name or path (its mostrarMensaje) | none | found at start |", mensaje);
        Assert.Contains("Finds \"Canvas\" (with mostrarMensaje) by name at scene start", mensaje);
        Assert.Contains("Save key: \"arregloItems\", fixed in the code", ComponentReference.Section(text, "inventario"));
        Assert.Contains("Leads to the scene \"EMENU\", fixed in the code", ComponentReference.Section(text, "ReiniciarJuego"));
        // grouped as the source is
        Assert.True(text.IndexOf("## puzzles/rotation", StringComparison.Ordinal) < text.IndexOf("### `manejadorPiedra`", StringComparison.Ordinal));
    }
}
