/*
 * Tests the bookcase puzzle and two things around it. In LibreroTests, moverLibos shuffles eight
 * books and swaps them in pairs, while sLibro lights the plate of a book in its place; Librero
 * builds that shelf, and CasiOrdenado replaces the shuffle with a known layout one swap from the
 * end. EstadoLibreroTests checks the room that opens afterwards, which learns of the solve only
 * from "librosOrdenados" in the store. AnimarLibroTests covers a separate book with an animated
 * opening and lift.
 */
using System.Numerics;
using Portcullis.Platform;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests.Puzzles;

public class LibreroTests
{
    /// <summary>
    /// Gives the centre of place n, counted from 1: -8.4 for the first, -1.2 for the fourth, 8.4
    /// for the eighth.
    /// </summary>
    static float X(int n) => -8.4f + 2.4f * (n - 1);

    static Sala Librero(MemoryProgressStore? store = null, int seed = 7)
    {
        var s = new Sala(store: store);
        s.Escena("LIBRERO", g =>
        {
            var libros = Sala.Vacio(g, "Libros");
            // Neither source is assigned to the mover here; the tests read them back as sonidoA,
            // played by a swap, and sonidoB, played by the solve.
            libros.AddComponent(new AudioSource { clip = new AudioClip("sfx/book-slide", 0.6f) });
            libros.AddComponent(new AudioSource { clip = new AudioClip("sfx/chime", 2f) });
            var m = new moverLibos { llaveSalvado = "librosOrdenados" };
            var placas = Sala.Vacio(g, "Placas");
            for (int n = 1; n <= 8; n++)
            {
                // Books and plates carry the same names, so they can be told apart only by parent,
                // as in "Libros/Libro3" and "Placas/Libro3".
                var libro = Sala.Cosa(g, "Libro" + n, X(n), 0.5f, parent: libros.transform);
                libro.GetComponent<BoxCollider>()!.size = new Vector2(2, 6);
                libro.AddComponent(new Rigidbody { bodyType = BodyType.Kinematic });
                libro.AddComponent<sLibro>();
                m.libros.Add(libro.transform);
                var placa = Sala.Cosa(g, "Libro" + n, X(n), -2.8f, audio: false, parent: placas.transform);
                var caja = placa.GetComponent<BoxCollider>()!;
                // Taking sizes as world units, a book reaches down to -2.5 and a plate up to -2.3,
                // so they overlap even when the book is at rest. Sideways, half a book plus half a
                // plate is 1.8, less than the spacing of 2.4, so a book touches only the plate of
                // its own place. Resizing either can break this.
                caja.size = new Vector2(1.6f, 1.0f);
                caja.isTrigger = true;
            }
            // Attached after the loop, once its list holds the eight books in number order.
            libros.AddComponent(m);
        });
        // Must come before loading, since the shuffle happens as the room loads; the seed then
        // makes it the same on each run.
        s.Game.Random.Reseed(seed);
        s.Cargar("LIBRERO");
        // Lets the plates react to where the books ended up before a test reads their colours.
        s.Esperar(0.1f);
        return s;
    }

    static GameObject Libro(Sala s, int n) => s.Obj("Libros/Libro" + n);
    static Color Placa(Sala s, int n) => s.Obj("Placas/Libro" + n).GetComponent<SpriteRenderer>()!.materialColor;

    /// <summary>Lays the books out in order except for two swapped ones, as a player close to the end sees them.</summary>
    static void CasiOrdenado(Sala s, int a, int b)
    {
        for (int n = 1; n <= 8; n++)
        {
            // With a = 2 and b = 7, book 2 goes to place 7, book 7 to place 2, and the others to
            // their own places.
            int sitio = n == a ? b : n == b ? a : n;
            Libro(s, n).transform.Position = new Vector3(X(sitio), 0.5f, 0);
        }
        // The books were moved by hand, so the game needs some steps before plates and placed
        // flags follow.
        s.Esperar(0.1f);
    }

    [Fact]
    public void An_unsolved_visit_shuffles_the_books_and_a_solved_one_keeps_the_scene_order()
    {
        var s = Librero();
        var sitios = Enumerable.Range(1, 8).Select(n => Libro(s, n).transform.Position.X).ToList();
        // Not down to luck: the fixed seed gives one particular shuffle. A different seed or order
        // of random calls could in principle yield the sorted shelf.
        Assert.NotEqual(Enumerable.Range(1, 8).Select(X), sitios);
        // a permutation of the shelf's places, nothing lost or doubled
        Assert.Equal(Enumerable.Range(1, 8).Select(X).Order(), sitios.Order(), new Cerca());

        var store = new MemoryProgressStore();
        store.Save("librosOrdenados", true);
        var r = Librero(store);
        for (int n = 1; n <= 8; n++) Assert.Equal(X(n), Libro(r, n).transform.Position.X, 3);
        // A solved shelf also has to light its plates at load, without any tap.
        for (int n = 1; n <= 8; n++) Assert.Equal(Color.Green, Placa(r, n));
    }

    [Fact]
    public void A_book_on_its_own_plate_lights_it_green_and_counts_as_placed()
    {
        var s = Librero();
        CasiOrdenado(s, 2, 7);
        for (int n = 1; n <= 8; n++)
        {
            Assert.Equal(n is not (2 or 7), Libro(s, n).GetComponent<sLibro>()!.colocado);
            Assert.Equal(n is 2 or 7 ? Color.White : Color.Green, Placa(s, n));
        }
    }

    [Fact]
    public void Tapping_the_picked_book_again_raises_it_and_cancels_the_pick()
    {
        var s = Librero();
        var libro = Libro(s, 3);
        // Read before the tap because the checks are relative to it: a picked book sinks by 0.6,
        // and cancelling brings it back up. Both taps play the book's own sound.
        var y = libro.transform.Position.Y;
        s.Tocar(libro);
        Assert.Equal(y - 0.6f, libro.transform.Position.Y, 4);
        Assert.Same(libro, s.Obj("Libros").GetComponent<moverLibos>()!.libroA);
        s.Tocar(libro);
        Assert.Equal(y, libro.transform.Position.Y, 4);
        Assert.Null(s.Obj("Libros").GetComponent<moverLibos>()!.libroA);
        Assert.Equal(2, libro.GetComponent<AudioSource>()!.PlayVersion);
    }

    [Fact]
    public void Two_taps_swap_the_books_at_their_raised_places_after_a_moment()
    {
        var s = Librero();
        // Keeps books 1 and 8 exchanged, so that swapping 3 and 5 can't complete the shelf and
        // trigger the solve.
        CasiOrdenado(s, 1, 8);
        var m = s.Obj("Libros").GetComponent<moverLibos>()!;
        s.Tocar(Libro(s, 3));
        s.Tocar(Libro(s, 5));
        // The second book has sunk but not yet moved sideways: the swap itself comes a moment
        // later.
        Assert.Equal(0.5f - 0.6f, Libro(s, 5).transform.Position.Y, 4);
        Assert.Equal(X(5), Libro(s, 5).transform.Position.X, 4);

        // a third book tapped while the swap is pending waits its turn
        s.Tocar(Libro(s, 6));
        // The tap on book 6 is dropped rather than queued, since libroA is null once the swap is
        // over.
        Assert.Equal(0.5f, Libro(s, 6).transform.Position.Y, 4);

        s.Esperar(0.2f);
        // The books trade places at the raised height of 0.5, not at the -0.1 they had while
        // picked.
        Assert.Equal(new Vector3(X(5), 0.5f, 0), Libro(s, 3).transform.Position);
        Assert.Equal(new Vector3(X(3), 0.5f, 0), Libro(s, 5).transform.Position);
        Assert.Null(m.libroA);
        Assert.Null(m.libroB);
        Assert.Equal(1, m.sonidoA!.PlayVersion);
        // Leaves time for the order check that follows a swap, so the missing save means that the
        // shelf was judged unordered.
        s.Esperar(0.3f);
        Assert.False(s.Store.Has("librosOrdenados"));
        Assert.Equal(Color.White, Placa(s, 3));
    }

    [Fact]
    public void The_swap_that_orders_the_shelf_saves_plays_and_fades_to_the_sitting_room()
    {
        var s = Librero();
        CasiOrdenado(s, 4, 6);
        var m = s.Obj("Libros").GetComponent<moverLibos>()!;
        s.Tocar(Libro(s, 4));
        s.Tocar(Libro(s, 6));
        s.Esperar(0.4f);
        Assert.True(s.Store.LoadBool("librosOrdenados"));
        Assert.Equal(1, m.sonidoB!.PlayVersion);
        // The save and the chime come first and the fade to the next room later, so both moments
        // are sampled: 0.4 and 1.4 seconds after the taps.
        Assert.False(s.Game.Fade.IsFading);
        s.Esperar(1f);
        Assert.True(s.Game.Fade.IsFading);
        Assert.Equal("E02SALA", s.Game.Fade.Target);
        Assert.Equal(5f, s.Game.Fade.Speed);
    }

    /// <summary>
    /// Needed because the places are computed floats that may differ in their last digits. The
    /// constant hash keeps the contract that equal values share a hash, which one based on the
    /// value would break for near neighbours.
    /// </summary>
    sealed class Cerca : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        public int GetHashCode(float v) => 0;
    }
}

public class EstadoLibreroTests
{
    /// <summary>
    /// The way to the puzzle starts visible, the passage and open bookcase hidden. Calling this
    /// twice with one store plays the part of two visits.
    /// </summary>
    static Sala Habitacion(MemoryProgressStore store, string idioma = "EN")
    {
        var s = new Sala(idioma, store);
        s.Escena("HABITACION", g =>
        {
            var irLibrero = Sala.Vacio(g, "IrLibrero");
            var paso = Sala.Vacio(g, "PasoSecreto", false);
            var abierta = Sala.Vacio(g, "EstanteriaAbierta", false);
            Sala.Vacio(g, "Estanteria").AddComponent(new estadoLibrero
            {
                toLibrero = irLibrero,
                toLibro = paso,
                ordenado = abierta,
                mensaje = new(("ES", "La estantería se ha abierto."), ("EN", "The bookcase has swung open."), ("IT", "La libreria si è aperta."), ("FR", "La bibliothèque s'est ouverte.")),
            });
        });
        s.Cargar("HABITACION");
        return s;
    }

    [Fact]
    public void Without_the_ordered_books_nothing_changes_and_nothing_is_said()
    {
        var store = new MemoryProgressStore();
        var s = Habitacion(store);
        Assert.True(s.Obj("IrLibrero").activeSelf);
        Assert.False(s.Obj("PasoSecreto").activeSelf);
        Assert.False(s.Obj("EstanteriaAbierta").activeSelf);
        Assert.Null(s.Mensaje);
        // The announcement flag must stay unwritten too, or the message would be lost when the
        // puzzle is solved later.
        Assert.False(store.Has("mensajeLibreroM"));
    }

    [Fact]
    public void The_open_bookcase_is_announced_on_the_first_visit_after_the_solve_only()
    {
        var store = new MemoryProgressStore();
        store.Save("librosOrdenados", true);
        var s = Habitacion(store, "IT");
        Assert.False(s.Obj("IrLibrero").activeSelf);
        Assert.True(s.Obj("PasoSecreto").activeSelf);
        Assert.True(s.Obj("EstanteriaAbierta").activeSelf);
        Assert.Equal("La libreria si è aperta.", s.Mensaje);
        // This key records that the message was given. It is separate from the solve, so the next
        // visit still shows the passage but stays quiet.
        Assert.True(store.LoadBool("mensajeLibreroM"));

        var otra = Habitacion(store);
        Assert.True(otra.Obj("PasoSecreto").activeSelf);
        Assert.Null(otra.Mensaje);
    }
}

/// <summary>
/// The tap only fires the "abrir" trigger; the test then calls empezar, terminar and Reproducir by
/// hand, so they don't depend on an animation playing.
/// </summary>
public class AnimarLibroTests
{
    [Fact]
    public void A_tap_opens_the_book_and_the_lift_goes_up_plays_the_page_and_comes_back()
    {
        var s = new Sala();
        s.Escena("SALA", g =>
        {
            var cerrado = Sala.Vacio(g, "Cerrado");
            var diario = Sala.Cosa(g, "Diario", -11, -1.2f);
            diario.AddComponent<Animator>();
            diario.AddComponent(new animarLibro { libro = cerrado });
        });
        s.Cargar("SALA");
        var diario = s.Obj("Diario");
        var c = diario.GetComponent<animarLibro>()!;
        s.Tocar(diario);
        Assert.Equal(new[] { "abrir" }, diario.GetComponent<Animator>()!.TriggerHistory);

        // While the animation runs the closed book is hidden and the diary drawn in white;
        // terminar reverses both, leaving the diary active but transparent.
        c.empezar();
        Assert.False(s.Obj("Cerrado").activeSelf);
        Assert.Equal(Color.White, diario.GetComponent<SpriteRenderer>()!.color);
        c.terminar();
        Assert.True(s.Obj("Cerrado").activeSelf);
        Assert.Equal(Color.Clear, diario.GetComponent<SpriteRenderer>()!.color);

        c.Reproducir();
        // Sampled near the top of the lift, one unit above the start: -1.2 has become -0.2.
        s.Esperar(0.55f);
        Assert.Equal(-0.2f, diario.transform.Position.Y, 2);
        Assert.Equal(1, diario.GetComponent<AudioSource>()!.PlayVersion);
        // Only the last trigger is compared, because the earlier tap already left "abrir" in the
        // history.
        Assert.Equal("animar", diario.GetComponent<Animator>()!.TriggerHistory[^1]);
        s.Esperar(1.5f);   // back down by 2 s
        Assert.Equal(-1.2f, diario.transform.Position.Y, 2);
    }
}
