/*
 * Plays whole games through short scripts and checks how a clue is noted, how the notebook icon
 * and its book animate, and what the help screen AYUDA shows. Each test takes a new game, runs
 * script lines with Jugar or advances time with NavegacionTests.Avanzar, then reads the live
 * objects, the progress store and the histories of sounds and animation triggers. Order matters:
 * stored values go in before the scene that reads them starts, and handlers are attached before
 * the script runs. One test builds a small scene in code instead and presses its objects directly.
 */
using System.Numerics;
using Portcullis.Platform;
using static Portcullis.Game.Tests.Scenes.Pantallas;

namespace Portcullis.Game.Tests.Scenes;

/// <summary>The notebook icon of the room template, clues in a room, and the pages of the notebook.</summary>
public class LibretaTests
{
    [Fact]
    public void A_clue_tapped_twice_is_noted_once_the_icon_slides_out_opens_the_book_and_slides_back()
    {
        var juego = Nuevo();
        var guardados = new List<string>();
        // Attached before the first script line, so the count of pistaPrueba saves near the end
        // covers both taps on Pista.
        juego.Store.Saved += (k, _) => guardados.Add(k);
        Jugar(juego, "start SALA\nwait 0.6");
        var icono = juego.Objects.Find("CanvasInventario/LibroPistas")!.transform;
        var reposo = icono.Position;
        // LibretaNota marks the spot the icon slides out to. Its position and the icon's resting
        // one are read before a tap moves anything.
        var nota = juego.Objects.Find("CanvasInventario/LibretaNota")!.transform.Position;
        var libro = juego.Componente<Animator>("CanvasInventario/LibroPistas/Libro");
        var sonido = juego.Componente<AudioSource>("CanvasInventario/LibroPistas");

        Jugar(juego, """
            tap Pista
            expect store pistaPrueba true
            expect playing Pista sfx/pen-write
            tap Pista
            """);
        // the taps took four frames; the icon is out at 0.5 s
        NavegacionTests.Avanzar(juego, 0.38f);
        // Four frames are about 0.067 s, so with 0.38 s more the slide is near 0.447 s: the icon
        // is within 2 units of its goal and the book has not appeared. The next 0.1 s crosses the
        // 0.5 s mark, and the book must then be active.
        Assert.Equal(nota, icono.Position, new Cerca(2f));
        Assert.False(libro.gameObject.activeSelf);
        NavegacionTests.Avanzar(juego, 0.1f);
        Assert.True(libro.gameObject.activeSelf);
        Assert.Equal(["completo"], libro.TriggerHistory);
        Assert.Equal(["sfx/book-open", "sfx/pen-write"], sonido.History);
        NavegacionTests.Avanzar(juego, 1f);
        Assert.False(libro.gameObject.activeSelf);
        NavegacionTests.Avanzar(juego, 0.6f);
        Assert.Equal(reposo, icono.Position, new Cerca(2f));

        // Two taps, one save: the second tap finds the clue already noted and must not write the
        // store again.
        Assert.Single(guardados, k => k == "pistaPrueba");
        // noted for good: the next visit knows it and a tap does nothing
        Jugar(juego, "start SALA\nframes 1\nexpect field Pista anotarPistaNueva.anotado true\ntap Pista\nwait 2");
        Assert.Equal(["completo"], libro.TriggerHistory);
    }

    /// <summary>
    /// The bar is opened first, so finding inventarioActivo false later shows that tapping the icon
    /// closed it. The icon's picture is hidden while the book stands in for it, and is back once
    /// the book has gone.
    /// </summary>
    [Fact]
    public void Tapping_the_notebook_icon_opens_the_book_partly_hides_the_bar_and_leads_to_the_clue_pages()
    {
        var juego = Nuevo();
        Jugar(juego, "start SALA\nwait 0.6\ntap CanvasInventario/BotonInventario");
        var libro = juego.Componente<Animator>("CanvasInventario/LibroPistas/Libro");
        Jugar(juego, """
            tap CanvasInventario/LibroPistas
            expect field CanvasInventario/LibroPistas Image.enabled false
            expect active CanvasInventario/LibroPistas/Libro true
            expect playing CanvasInventario/LibroPistas sfx/book-open
            wait 0.5
            expect field Inventario inventario.inventarioActivo false
            expect field CanvasInventario CanvasGroup.alpha 0
            expect field CanvasInventario/LibroPistas Image.enabled true
            expect active CanvasInventario/LibroPistas/Libro false
            wait 0.4
            expect scene AYUDA
            """);
        // The trigger tells the two uses of the book apart: parcial when the icon is tapped,
        // completo when a clue is noted.
        Assert.Equal(["parcial"], libro.TriggerHistory);
    }

    /// <summary>
    /// Seeing the panel is not enough to retire it: it is up again on the second start of AYUDA,
    /// and it is the tap that stores notaAyudaMostrada. The key mensajeMostrado must stay missing,
    /// or dismissing this panel would also mark that other message as shown.
    /// </summary>
    [Fact]
    public void The_notes_opening_panel_shows_once_per_game_under_its_own_key()
    {
        var juego = Nuevo();
        Jugar(juego, """
            start AYUDA
            frames 1
            expect active CanvasAyuda/TextoInicial true
            start AYUDA
            frames 1
            expect active CanvasAyuda/TextoInicial true
            tap CanvasAyuda/TextoInicial
            expect active CanvasAyuda/TextoInicial false
            expect store notaAyudaMostrada true
            expect missing mensajeMostrado
            start SALA
            frames 1
            start AYUDA
            frames 1
            expect active CanvasAyuda/TextoInicial false
            """);
        // a new game shows it again
        Jugar(juego, "reset\nstart AYUDA\nframes 1\nexpect active CanvasAyuda/TextoInicial true");
    }

    [Fact]
    public void The_controls_page_opened_on_a_first_visit_lies_over_the_opening_panel_and_leaves_it_for_later()
    {
        var juego = Nuevo();
        // a tap in the middle of the open page reaches the page, not the panel under it
        Jugar(juego, """
            start AYUDA
            frames 1
            tap CanvasAyuda/Controles
            expect active CanvasAyuda/PaginaControles true
            tap CanvasAyuda/PaginaControles
            expect active CanvasAyuda/PaginaControles false
            expect active CanvasAyuda/TextoInicial true
            expect missing mensajeMostrado
            """);
    }

    [Fact]
    public void Only_the_clues_found_show_and_their_pages_open_and_close()
    {
        var juego = Nuevo();
        // The store is filled before AYUDA starts: pistaNota belongs to slot 1 and pistaPartitura
        // to slot 5. With notaAyudaMostrada set, the opening panel stays away and cannot catch the
        // taps meant for the thumbnails.
        juego.Store.Save("pistaNota", true);
        juego.Store.Save("pistaPartitura", true);
        juego.Store.Save("notaAyudaMostrada", true);
        Jugar(juego, "set-language FR\nstart AYUDA\nframes 1");
        // The :00 format turns 5 into Slot05/Miniatura05. Found clues keep their own slots, so the
        // result is 1 and 5 with a gap between, not 1 and 2.
        var visibles = Enumerable.Range(1, 5)
            .Where(i => juego.Objects.FindIncludingInactive($"CanvasAyuda/Slot{i:00}/Miniatura{i:00}")!.activeSelf)
            .ToList();
        Assert.Equal([1, 5], visibles);
        Jugar(juego, """
            expect field CanvasAyuda/Slot05/Miniatura05/Nombre Text.text "La partition"
            tap Miniatura05
            expect active CanvasAyuda/Pagina05 true
            expect field CanvasAyuda/Pagina05/Texto Text.text "Une partition de six notes sous des dessins de stalactites : D C A B C B."
            expect field CanvasAyuda/Pagina05/Tapa Text.text "Besoin d'aide ? Brise le sceau pour voir la réponse."
            tap Respuesta05
            expect active CanvasAyuda/Pagina05/Tapa false
            expect active CanvasAyuda/Pagina05/Solucion true
            expect active CanvasAyuda/Pagina05 true
            tap CanvasAyuda/Pagina05/Titulo
            expect active CanvasAyuda/Pagina05 false
            expect field Miniatura05 Image.enabled true
            expect playing Miniatura05 sfx/page-turn
            """);
    }

    [Fact]
    public void A_page_closes_its_additional_object_and_an_answer_in_the_list_still_shows()
    {
        var escenas = new CodeSceneSource().Add("CUADERNO", g =>
        {
            var miniatura = Sala.Cosa(g, "Miniatura", -5, 0);
            var pagina = Sala.Cosa(g, "Pagina", 3, 0, audio: false);
            pagina.GetComponent<SpriteRenderer>()!.sortingOrder = 10;
            var extra = new GameObject(g, "Extra");
            var a = new GameObject(g, "A");
            var b = new GameObject(g, "B");
            var boton = Sala.Cosa(g, "Boton", 8, 5, audio: false);
            // The right answer b is also in the list to hide, so the list has to be switched off
            // before correcta is switched on; the other order would leave both hidden.
            boton.AddComponent(new mostrarRespuesta { respuestas = [a, b], correcta = b });
            miniatura.AddComponent(new mostrarPista { pista = pagina });
            // Page and thumbnail refer to each other: pista says what to open, and origen says
            // whose picture to bring back on closing.
            pagina.AddComponent(new cerrarPista { origen = miniatura, adicional = extra });
            // Switched off once its components are in place, so the page starts closed and the
            // press on Miniatura is what opens it.
            pagina.SetActive(false);
        });
        var juego = new Platform.Game(new GameOptions { Scenes = escenas });
        juego.LoadScene("CUADERNO");
        juego.Step(1 / 60f);
        GameObject O(string n) => juego.Objects.FindIncludingInactive(n)!;

        NavegacionTests.Pulsar(juego, O("Miniatura"));
        Assert.True(O("Pagina").activeSelf);
        Assert.False(O("Miniatura").GetComponent<SpriteRenderer>()!.enabled);
        NavegacionTests.Pulsar(juego, O("Pagina"));
        Assert.False(O("Pagina").activeSelf);
        Assert.False(O("Extra").activeSelf);
        Assert.True(O("Miniatura").GetComponent<SpriteRenderer>()!.enabled);
        // One sound for opening and one for closing. Pagina was made without audio, so both play
        // from the thumbnail's source.
        Assert.Equal(2, O("Miniatura").GetComponent<AudioSource>()!.History.Count);

        NavegacionTests.Pulsar(juego, O("Boton"));
        Assert.False(O("A").activeSelf);
        Assert.True(O("B").activeSelf);
    }

    /// <summary>
    /// Treats two points as equal when they lie no further apart than the tolerance. Such closeness
    /// does not carry over: with 2, 0 matches 1.5 and 1.5 matches 3, but 0 does not match 3. The
    /// hash is therefore the same for every point, since points that count as equal must share one.
    /// </summary>
    sealed class Cerca(float tolerancia) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerancia;
        public int GetHashCode(Vector3 v) => 0;
    }
}
