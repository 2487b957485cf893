/*
 * Plays the inventory bar, item pick-up, item use and notices of the real room template inside two
 * fixture rooms. Biblioteca puts the rooms, a generated catalogue and simple icons in memory in
 * front of the checkout's content folder, Nuevo builds a game from it, and Jugar runs a script
 * whose expect lines do most of the checking. The store and the bar carry over from SALA1 to
 * SALA2, and scripts that need items beforehand write arregloItems before the first start.
 * Contenido also serves the panel tests.
 */
using Portcullis.Platform;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests;

/// <summary>Shows the bar at scene start, as the rooms' navigation does after a fade.</summary>
public sealed class MostrarBarraDePrueba : Component
{
    /// <summary>
    /// SALA1 names this component in its YAML, so the bar is showing from the start there. In a
    /// scene without a bar the lookup gives null and nothing happens.
    /// </summary>
    protected override void OnSceneStart() => FindObjectOfType<inventario>()?.mostrarInmediato();
}

/// <summary>
/// The room template itself (content/templates/room-ui.yaml), loaded by the scene loader into small
/// fixture rooms and played through play scripts the way the walkthrough plays the game.
/// </summary>
public class PlantillaTests
{
    /// <summary>
    /// The order matters: arregloItems stores positions in this list, so 0 is gema, 1 is vela and 7
    /// is llave. Reordering the keys would break the numbers written in the scripts below.
    /// </summary>
    static readonly string[] Claves = ["gema", "vela", "cuerda", "moneda", "pluma", "copa", "anillo", "llave"];

    /// <summary>
    /// Climbs from the test binaries' folder to the drive's root until a parent holds content with
    /// the template inside. Looking for the template file, not just the folder, passes over an
    /// unrelated folder of the same name; running out of parents throws.
    /// </summary>
    internal static string Contenido()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(c, "templates", "room-ui.yaml"))) return c;
        }
        throw new DirectoryNotFoundException("the checkout's content folder");
    }

    /// <summary>
    /// ColocarItem and colocarGenerico share the key huecoResuelto, which ties the solved slot to
    /// the Pieza it reveals. Pieza therefore has to start inactive, and the two keys must stay
    /// equal.
    /// </summary>
    const string Sala1 = """
        scene: SALA1
        include: [room-ui]
        objects:
          - name: Arranque
            components:
              - MostrarBarraDePrueba: {}
          - name: Llave
            position: [-4, 2]
            sprite: { image: art/items/llave.svg }
            collider: { box: [1, 1] }
            components:
              - tomarItem: { item: llave, llaveSalvado: llaveTomada }
          - name: Pieza
            active: false
            position: [3, 0]
            sprite: { image: art/items/gema.svg }
          - name: Hueco
            position: [3, 0]
            sprite: { image: art/items/copa.svg }
            collider: { box: [1.5, 1.5] }
            components:
              - ColocarItem:
                  itemNecesario: llave
                  llaveSalvado: huecoResuelto
                  mensajeNoResueltoEN: "Something goes here"
                  mensajeNoResueltoES: "Aquí va algo"
                  mensajeNoResueltoIT: "Qui va qualcosa"
                  mensajeNoResueltoFR: "Quelque chose va ici"
                  mensajeResueltoEN: "It fits"
                  mensajeResueltoES: "Encaja"
                  mensajeResueltoIT: "Entra"
                  mensajeResueltoFR: "Ça rentre"
                  alternativoEN: "Not that"
                  alternativoES: "Eso no"
                  alternativoIT: "Quello no"
                  alternativoFR: "Pas ça"
              - colocarGenerico: { llaveSalvado: huecoResuelto, objetos: [Pieza] }
          - name: Cartel
            position: [0, 3]
            sprite: { image: art/items/pluma.svg }
            collider: { box: [1, 1] }
            components:
              - Mensaje: { mensajeEN: "An old sign", mensajeES: "Un cartel viejo", mensajeIT: "Un vecchio cartello", mensajeFR: "Un vieux panneau" }
        """;

    /// <summary>
    /// Has no Arranque to show the bar, so it depends on being entered after SALA1. The door takes
    /// the gema carried over from there; the one lying in this room is left alone.
    /// </summary>
    const string Sala2 = """
        scene: SALA2
        include: [room-ui]
        objects:
          - name: Puerta
            position: [0, 1]
            sprite: { image: art/items/anillo.svg }
            collider: { box: [2, 3] }
            components:
              - puertaCerrada: { itemNecesario: gema, llaveSalvado: puertaAbierta, mensajeAbiertoEN: "Open", mensajeAbiertoES: "Abierta", mensajeAbiertoIT: "Aperta", mensajeAbiertoFR: "Ouverte" }
          - name: Gema
            position: [5, -2]
            sprite: { image: art/items/gema.svg }
            collider: { box: [1, 1] }
            components:
              - tomarItem: { item: gema, llaveSalvado: gemaTomada }
        """;

    static ContentLibrary Biblioteca()
    {
        var memoria = new MemoryContentRoot();
        memoria.Add("scenes/SALA1.yaml", Sala1).Add("scenes/SALA2.yaml", Sala2);
        // One entry per key, in the order of Claves, with names such as gema-en. Matching icons
        // are generated as well, so the tests do not hang on the real item art.
        var items = string.Join("\n", Claves.Select(k =>
            $"- key: {k}\n  sprite: art/items/{k}.svg\n  nombreES: {k}-es\n  nombreEN: {k}-en\n  nombreIT: {k}-it\n  nombreFR: {k}-fr"));
        memoria.Add("items.yaml", items);
        foreach (var k in Claves)
            memoria.Add($"art/items/{k}.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"><circle cx="50" cy="50" r="40" fill="#c8914a"/></svg>""");
        return new ContentLibrary(memoria, new DirectoryContentRoot(Contenido()));
    }

    static Juego Nuevo(string idioma = "EN")
    {
        // The test assembly is passed along with the game's so that the loader can find
        // MostrarBarraDePrueba by the name used in the YAML.
        var juego = SceneLoader.CreateGame(Biblioteca(), new GameOptions(), GameAssembly.Value, typeof(PlantillaTests).Assembly);
        // Set before a script starts a scene, so labels and messages come up in this language from
        // the first frame.
        juego.Language = idioma;
        return juego;
    }

    [Fact]
    public void The_content_check_finds_nothing_wrong_with_rooms_that_include_the_template()
    {
        // the real rooms are checked against the real catalogue by the content check itself; here only
        // the fixture rooms and the template they include count
        var errores = ContentChecker.Check(Biblioteca(), GameAssembly.Value, typeof(PlantillaTests).Assembly)
            .Where(e => e.File.StartsWith("scenes/SALA", StringComparison.Ordinal) || e.File.StartsWith("templates/", StringComparison.Ordinal))
            .ToList();
        // Puts every problem found into the failure message, one per line.
        Assert.True(errores.Count == 0, string.Join("\n", errores));
    }

    static void Jugar(Juego juego, string guion)
    {
        var ok = PlayScriptRunner.RunText(juego, guion, out var informe);
        Assert.True(ok, informe.Output);
    }

    [Fact]
    public void The_template_loads_with_its_panel_hidden_and_its_bar_laid_out()
    {
        var juego = Nuevo();
        Jugar(juego, """
            start SALA1
            expect active Canvas/Notificacion false
            expect message none
            expect inventory
            expect selected none
            expect sprite CanvasInventario/Inventario/Panel/Barra/Contenido/Casilla20 art/ui/slot-empty.svg
            expect sprite CanvasInventario/BotonInventario art/ui/bar-open.svg
            expect field CanvasInventario/BotonInventario/Etiqueta CambioIdioma.TextoEspanol "Objetos"
            """);
        var inv = juego.Objects.Find("Inventario")!.GetComponent<inventario>()!;
        // The 20 slots come from the template, while the 8 entries come from the fixture
        // catalogue, one for each key in Claves.
        Assert.Equal(20, inv.imagenesItems.Length);
        Assert.Equal(8, inv.baseDatos.Length);
        Assert.False(inv.MarcoNombre.enabled);
        // The label's Spanish text is Objetos, as the script checks, so reading Items here shows
        // that the English choice was applied.
        Assert.Equal("Items", juego.Objects.Find("CanvasInventario/BotonInventario/Etiqueta")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Taking_using_and_reading_through_the_template_as_a_player()
    {
        var juego = Nuevo();
        // Taking the llave also selects it, and tapping the bar's button clears that selection,
        // which is why the script selects it again before using it. Using it empties the bar and
        // removes the selection. The two waits add up to 3.7 s, the life of a message.
        Jugar(juego, """
            start SALA1
            tap Hueco
            expect message "Something goes here"
            tap Llave
            expect inventory llave
            expect selected llave
            expect store llaveTomada true
            expect store arregloItems [7]
            tap CanvasInventario/BotonInventario
            expect selected none
            select llave
            expect selected llave
            tap Hueco
            expect message "It fits"
            expect inventory
            expect selected none
            expect active Pieza true
            expect store huecoResuelto true
            wait 2.9
            expect message "It fits"
            wait 0.8
            expect message none
            tap Cartel
            expect message "An old sign"
            """);
    }

    [Fact]
    public void The_second_room_brings_a_copy_of_the_bar_that_gives_way_to_the_first()
    {
        var juego = Nuevo();
        // The stored 0 and 1 load as gema and vela. Opening the door uses up the gema, leaving
        // [1], which shows that the selection made in SALA1 still works on objects in SALA2.
        Jugar(juego, """
            store-set arregloItems [0, 1]
            start SALA1
            expect inventory gema vela
            select gema
            start SALA2
            expect inventory gema vela
            expect selected gema
            tap Puerta
            expect message "Open"
            expect inventory vela
            expect store arregloItems [1]
            expect store puertaAbierta true
            """);
        // SALA2 includes the template as well, so a single tagged object means that its own copy
        // of the bar is gone.
        Assert.Single(juego.Objects.FindAllWithTag("inventario"));
    }

    [Fact]
    public void A_slot_scrolled_out_of_view_is_brought_back_before_it_is_tapped()
    {
        var juego = Nuevo();
        // Eight stored items and the llave fill nine slots, and the pick-up scrolls the bar to
        // 0.6, away from gema in the first slot. The eighth stored id repeats vela, not llave, so
        // that the key is still there to be taken.
        Jugar(juego, """
            store-set arregloItems [0, 1, 2, 3, 4, 5, 6, 1]
            start SALA1
            tap Llave
            expect inventory gema vela cuerda moneda pluma copa anillo vela llave
            expect field Inventario inventario.barra.horizontalNormalizedPosition 0.6
            select gema
            expect selected gema
            select llave
            expect selected llave
            """);
    }

    [Fact]
    public void A_21st_item_in_the_template_gets_its_slot_and_can_be_selected_and_used()
    {
        var juego = Nuevo();
        // Gives 0 to 6 twice and then 0 to 5, which fills all 20 slots. Id 0 falls at positions 0,
        // 7 and 14, so gema lies in slots 1, 8 and 15; id 7 does not occur, so slot 21 holds the
        // one llave.
        var ids = string.Join(", ", Enumerable.Range(0, 20).Select(i => i % 7));
        // Casilla21 goes beyond the template's 20 slots and must appear when the item is taken.
        // After the llave is used, the store has to match the starting list exactly, so the other
        // twenty keep their order.
        Jugar(juego, $"""
            store-set arregloItems [{ids}]
            start SALA1
            tap Llave
            expect store arregloItems [{ids}, 7]
            expect sprite CanvasInventario/Inventario/Panel/Barra/Contenido/Casilla21 art/items/llave.svg
            expect selected llave
            expect sprite CanvasInventario/Inventario/Panel/Barra/Contenido/Casilla21/Marco art/ui/slot-rim-selected.svg
            select gema
            expect selected gema
            expect sprite CanvasInventario/Inventario/Panel/Barra/Contenido/Casilla21/Marco art/ui/slot-rim.svg
            # gema lies in three slots: the one tapped wears the rim
            expect sprite CanvasInventario/Inventario/Panel/Barra/Contenido/Casilla01/Marco art/ui/slot-rim-selected.svg
            expect sprite CanvasInventario/Inventario/Panel/Barra/Contenido/Casilla15/Marco art/ui/slot-rim.svg
            select llave
            expect selected llave
            tap Hueco
            expect message "It fits"
            expect store arregloItems [{ids}]
            """);
    }
}
