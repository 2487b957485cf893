/*
 * Checks how components set a room's objects from a boolean in the progress store, then how a
 * sprite fades in and how an item is used on an object. The tests build their room through Nueva
 * or ConInteraccion, which describe a scene "A" and load it in a new Sala, so no test inherits
 * another's room. The restore tests then read activeSelf straight after loading, while the others
 * go on to send messages, step frames or tap. A saved value has to be in the store before the
 * scene loads, because the restore tests trigger nothing afterwards.
 */
using Portcullis.Platform;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests;

/// <summary>The small restorers: a missing key keeps the scene's state, a stored value decides.</summary>
public class RestauradoresTests
{
    /// <summary>
    /// With guardar null the store stays empty, which is how a test gets the missing-key case.
    /// Otherwise guardar runs before Cargar, so the components find the value when the room comes
    /// up.
    /// </summary>
    static Sala Nueva(Action<Juego> objetos, Action<MemoryProgressStore>? guardar = null)
    {
        var store = new MemoryProgressStore();
        guardar?.Invoke(store);
        var s = new Sala(store: store).Escena("A", objetos);
        s.Cargar("A");
        return s;
    }

    /// <summary>
    /// Keeps "missing" apart from "stored false": null gives no action, so "clave" is never
    /// written, while false writes an actual false.
    /// </summary>
    static Action<MemoryProgressStore>? Guardado(bool? valor) =>
        valor is { } v ? st => st.Save("clave", v) : null;

    [Theory]
    [InlineData(null, true, true)]      // missing: the scene's state stays
    [InlineData(null, false, false)]
    [InlineData(false, true, false)]    // a stored false hides, even if the scene shows it
    [InlineData(true, false, true)]
    public void colocarSimple_and_abrirGenerico_follow_the_key_or_keep_the_scene(bool? guardado, bool enEscena, bool visible)
    {
        var s = Nueva(g =>
        {
            // Both targets start in the same state, so one expected value serves both components.
            // These sit on a third object, "Lugar", and not on the objects they switch.
            var a = Sala.Vacio(g, "Colocado", enEscena);
            var b = Sala.Vacio(g, "Abierta", enEscena);
            var o = Sala.Vacio(g, "Lugar");
            o.AddComponent(new colocarSimple { objeto = a, llaveSalvado = "clave" });
            o.AddComponent(new abrirGenerico { puerta = b, llaveSalvado = "clave" });
        }, Guardado(guardado));
        Assert.Equal(visible, s.Obj("Colocado").activeSelf);
        Assert.Equal(visible, s.Obj("Abierta").activeSelf);
    }

    [Fact]
    public void colocarSimple_and_abrirGenerico_show_their_object_on_their_messages()
    {
        // Both targets start hidden with nothing saved, so only a message can show them.
        var s = Nueva(g =>
        {
            var a = Sala.Vacio(g, "Colocado", false);
            var b = Sala.Vacio(g, "Abierta", false);
            var o = Sala.Vacio(g, "Lugar");
            o.AddComponent(new colocarSimple { objeto = a, llaveSalvado = "clave" });
            o.AddComponent(new abrirGenerico { puerta = b, llaveSalvado = "clave" });
        });
        var lugar = s.Obj("Lugar");
        lugar.SendMessage("Colocar");
        Assert.True(s.Obj("Colocado").activeSelf);
        // Both components sit on "Lugar" and get the same message, so this proves that
        // abrirGenerico does not react to "Colocar".
        Assert.False(s.Obj("Abierta").activeSelf);
        lugar.SendMessage("Abrir");
        Assert.True(s.Obj("Abierta").activeSelf);
        Assert.False(s.Store.Has("clave"));      // the placer and the door save the shared key, not these
    }

    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]      // the scene says placed and nothing is saved: shown
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]    // a stored false overrides the scene's value
    public void colocarGenerico_places_on_start_when_placed(bool? guardado, bool enEscena, bool colocado)
    {
        var s = Nueva(g =>
        {
            // The pair starts in the unplaced state, piece hidden and lid shown. Placing must flip
            // both; the unplaced rows expect them untouched.
            var pieza = Sala.Vacio(g, "Pieza", false);
            var tapa = Sala.Vacio(g, "Tapa");
            Sala.Vacio(g, "Lugar").AddComponent(new colocarGenerico { llaveSalvado = "clave", colocado = enEscena, objetos = [pieza], removidos = [tapa] });
        }, Guardado(guardado));
        Assert.Equal(colocado, s.Obj("Pieza").activeSelf);
        Assert.Equal(!colocado, s.Obj("Tapa").activeSelf);
    }

    /// <summary>
    /// The expected value is activo != invertir: true with true gives hidden, false with true gives
    /// shown.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    public void estadoSimple_shows_its_object_when_the_flag_differs_from_invertir(bool activo, bool invertir, bool visible)
    {
        var s = Nueva(g =>
        {
            // Starts in the opposite of the expected state, so a component that did nothing would
            // fail in every row.
            var o = Sala.Vacio(g, "Cosa", !visible);
            Sala.Vacio(g, "Estado").AddComponent(new estadoSimple { llaveSalvado = "clave", objeto = o, invertir = invertir });
        }, st => st.Save("clave", activo));
        Assert.Equal(visible, s.Obj("Cosa").activeSelf);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]      // a missing key with invertir shows the object
    public void estadoSimple_with_a_missing_key_reads_false(bool invertir, bool visible)
    {
        var s = Nueva(g =>
        {
            var o = Sala.Vacio(g, "Cosa", !visible);
            Sala.Vacio(g, "Estado").AddComponent(new estadoSimple { llaveSalvado = "clave", objeto = o, invertir = invertir });
        });
        Assert.Equal(visible, s.Obj("Cosa").activeSelf);
        // Checks the flag itself too, since with invertir the object is shown although activo is
        // false.
        Assert.False(s.Obj("Estado").GetComponent<estadoSimple>()!.activo);
    }

    [Fact]
    public void reaccion_fades_its_sprite_in_over_19_steps_ending_at_0_95()
    {
        var s = Nueva(g =>
        {
            var o = Sala.Cosa(g, "Sombra");
            o.GetComponent<SpriteRenderer>()!.materialColor = new Color(0.2f, 0.4f, 0.6f, 0);
            o.AddComponent<reaccion>();
        });
        var sr = s.Obj("Sombra").GetComponent<SpriteRenderer>()!;
        var alfas = new List<float>();
        s.Obj("Sombra").GetComponent<reaccion>()!.aparecer();
        // Read before any frame is stepped: aparecer itself must already have made the first step,
        // from 0 to 0.05.
        alfas.Add(sr.materialColor.A);
        for (int i = 0; i < 40; i++)
        {
            s.Game.Step(Sala.Frame);
            // Only changes are recorded, so frames between steps add nothing. The 40 frames must
            // hold the 18 changes left after the first (19 × 0.05 = 0.95), and a 20th value would
            // break the count.
            if (sr.materialColor.A != alfas[^1]) alfas.Add(sr.materialColor.A);
        }
        Assert.Equal(19, alfas.Count);
        Assert.Equal(0.05f, alfas[0], 5);
        Assert.Equal(0.95f, alfas[^1], 4);
        // The alpha is the last one recorded, so what this really tests is that the fade leaves
        // red, green and blue alone.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, alfas[^1]), sr.materialColor);
    }

    // --- Interaccion ---------------------------------------------------------------------------------------

    static Sala ConInteraccion(bool usaItem = true, MemoryProgressStore? store = null)
    {
        var s = new Sala(store: store).Escena("A", g =>
        {
            // Starts hidden, so finding it active means the chest was solved or restored.
            var abierto = Sala.Vacio(g, "Abierto", false);
            Sala.Cosa(g, "Cofre").AddComponent(new Interaccion
            {
                usaItem = usaItem,
                llaveSalvado = "cofreAbierto",
                itemNecesario = g.Catalog["llave"]!,
                objetoInteractivo = abierto,
                SCerrado = new AudioClip("sfx/locked", 0.3f),
                SAbierto = new AudioClip("sfx/open", 0.3f),
                mensajeCerrado = "Locked",
                mensajeAbierto = "Open",
                mensajeAlternativo = "No",
            });
        });
        s.Cargar("A");
        return s;
    }

    static AudioSource Fuente(Sala s) => s.Obj("Cofre").GetComponent<AudioSource>()!;

    /// <summary>
    /// One continuous visit: each stage relies on the bar, selection and store left by the stage
    /// before.
    /// </summary>
    [Fact]
    public void Interaccion_cases_in_their_order()
    {
        // no item
        var s = ConInteraccion();
        s.Tocar("Cofre");
        Assert.Equal("Locked", s.Mensaje);
        Assert.True(Fuente(s).IsPlayingClip("sfx/locked"));

        // wrong item: selection cleared, bar stays open
        s.Inv.AgregarItem(s["gema"]);
        s.Inv.AgregarItem(s["llave"]);
        s.Inv.mostrarInmediato();
        s.Esperar(0.3f);
        // The key is in the bar as well, so the "No" that follows shows that the selected item
        // counts, not what is carried.
        s.Inv.SeleccionarItem(s["gema"]);
        s.Tocar("Cofre");
        Assert.Equal("No", s.Mensaje);
        Assert.Null(s.Inv.itemSeleccionado);
        Assert.True(s.Inv.inventarioActivo);

        // the right item, in any language the same text
        s.Game.Language = "ES";
        s.Seleccionar("llave");
        s.Tocar("Cofre");
        Assert.Equal("Open", s.Mensaje);
        // Only the used key leaves the bar; the gem refused earlier is still there.
        Assert.Equal(new[] { "gema" }, s.Inv.items.Select(i => i.key));
        Assert.False(s.Inv.inventarioActivo);
        Assert.True(s.Store.LoadBool("cofreAbierto"));
        Assert.True(s.Obj("Abierto").activeSelf);
        Assert.True(Fuente(s).IsPlayingClip("sfx/open"));

        // solved: nothing more in this visit
        s.Esperar(4f);
        // The wait before this tap lets the "Open" message go, so a null message afterwards means
        // the tap produced none.
        s.Tocar("Cofre");
        Assert.Null(s.Mensaje);
    }

    [Fact]
    public void Interaccion_restores_solved_and_ignores_taps_without_usaItem()
    {
        var store = new MemoryProgressStore();
        store.Save("cofreAbierto", true);
        // The flag is saved before the room loads, so the object is shown without any tap or item.
        var s = ConInteraccion(store: store);
        Assert.True(s.Obj("Abierto").activeSelf);
        s.Tocar("Cofre");
        Assert.Null(s.Mensaje);

        var t = ConInteraccion(usaItem: false);
        t.Tocar("Cofre");
        Assert.Null(t.Mensaje);
        // An empty History is stricter than no clip playing now: the tap must not have started a
        // sound at all.
        Assert.Empty(Fuente(t).History);
    }
}
