/*
 * Drives three door components, puertaCerrada, PuertaCerrada and puerta, by tapping a door in a
 * small test room and checking text, sound, inventory, saved progress and messages sent. The two
 * locked doors are built through Nueva, which puts the component on "Puerta" beside an
 * abrirGenerico, tied to it by the save key "puertaAbierta", and an Oyente that records what the
 * door sends. A test then fills the bar with Llevar, picks with Seleccionar, taps with Tocar and
 * asserts. The plain door uses ConPuertaSimple instead, whose second scene lets a test leave the
 * room and come back.
 */
using Portcullis.Platform;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests;

public class PuertasTests
{
    static readonly AudioClip Cerrado = new("sfx/locked", 0.4f);
    static readonly AudioClip Abierto = new("sfx/unlock", 0.4f);

    /// <summary>
    /// The scene callback attaches the very instance passed in, so hand over a fresh component on
    /// each call. Passing the same store to two calls is how a test carries progress from one room
    /// into another.
    /// </summary>
    static Sala Nueva(Component puerta, Action<Juego, Component>? enlazar = null, MemoryProgressStore? store = null, string idioma = "EN")
    {
        var s = new Sala(idioma, store).Escena("A", g =>
        {
            // Starts hidden, so seeing it active proves that the door was opened, either by a tap
            // or from the saved key at load.
            var abierta = Sala.Vacio(g, "Abierta", false);
            // Runs before the component is attached, so its items are already set when it joins
            // the scene. They can't go in the object initialiser, because the catalogue exists
            // only once there is a game.
            enlazar?.Invoke(g, puerta);
            var o = Sala.Cosa(g, "Puerta");
            o.AddComponent(puerta);
            o.AddComponent(new abrirGenerico { puerta = abierta, llaveSalvado = "puertaAbierta" });
            o.AddComponent(new Oyente());
        });
        s.Cargar("A");
        // Shows the bar up front, so that a false inventarioActivo after a tap can be read as the
        // door having closed it.
        s.Inv.mostrarInmediato();
        return s;
    }

    /// <summary>
    /// Leaves the locked text unset, which is why the empty-handed test meets the default
    /// "Closed!". The texts it does set are in English only, matching the default language of
    /// Nueva.
    /// </summary>
    static puertaCerrada Minuscula(bool consumible = true, bool verde = true) => new()
    {
        llaveSalvado = "puertaAbierta",
        itemConsumible = consumible,
        mensajePistaVerde = verde,
        SCerrado = Cerrado,
        SAbierto = Abierto,
        mensajeAbierto = new(("EN", "Unlocked")),
        alternativo = new(("EN", "Wrong key")),
        secundario = new(("EN", "Almost")),
    };

    /// <summary>
    /// Fits only puertaCerrada: the cast throws for a PuertaCerrada, which needs ItemsMayuscula.
    /// "gema" is given no role here, which is what makes it the wrong item in the tests.
    /// </summary>
    static readonly Action<Juego, Component> Items = (g, c) =>
    {
        var p = (puertaCerrada)c;
        p.itemNecesario = g.Catalog["llave"];
        p.itemAlternativo = g.Catalog["vela"];
    };

    static List<string> Recibidos(Sala s) => s.Obj("Puerta").GetComponent<Oyente>()!.Recibidos;
    static AudioSource Fuente(Sala s) => s.Obj("Puerta").GetComponent<AudioSource>()!;

    /// <summary>
    /// Items enter the bar in the order given, and the checks on Inv.items rely on that order. The
    /// wait then lets game time pass before the test selects anything.
    /// </summary>
    static void Llevar(Sala s, params string[] keys)
    {
        foreach (var k in keys) s.Inv.AgregarItem(s[k]);
        s.Esperar(0.3f);
    }

    /// <summary>
    /// Covers the effects of one successful tap together. "gema" is carried along to show that only
    /// the key leaves the bar, and abrirGenerico is expected to reveal "Abierta" in the same tap.
    /// </summary>
    [Fact]
    public void puertaCerrada_opens_with_its_key_for_good()
    {
        var s = Nueva(Minuscula(), Items);
        Llevar(s, "llave", "gema");
        s.Seleccionar("llave");
        s.Tocar("Puerta");
        Assert.Equal("Unlocked", s.Mensaje);
        Assert.Equal(Color.White, s.Panel.mensaje.color);
        Assert.Equal(new[] { "gema" }, s.Inv.items.Select(i => i.key));
        Assert.False(s.Inv.inventarioActivo);
        Assert.True(s.Store.LoadBool("puertaAbierta"));
        Assert.Equal("sfx/unlock", Fuente(s).clip!.name);
        Assert.True(Fuente(s).isPlaying);
        Assert.Equal(new[] { "Abrir" }, Recibidos(s));
        Assert.True(s.Obj("Abierta").activeSelf);
        // With the collider off, later taps no longer reach the door.
        Assert.False(s.Obj("Puerta").GetComponent<Collider>()!.enabled);
        Assert.True(s.Obj("Puerta").GetComponent<puertaCerrada>()!.resuelto);
    }

    /// <summary>
    /// A key that isn't consumed stays in the bar, yet the selection is still cleared and the bar
    /// still closes, so itemConsumible decides only whether the item is removed.
    /// </summary>
    [Fact]
    public void puertaCerrada_keeps_a_reusable_key_in_the_bar()
    {
        var s = Nueva(Minuscula(consumible: false), Items);
        Llevar(s, "llave");
        s.Seleccionar("llave");
        s.Tocar("Puerta");
        Assert.Equal(new[] { "llave" }, s.Inv.items.Select(i => i.key));
        Assert.False(s.Inv.inventarioActivo);
        Assert.Null(s.Inv.itemSeleccionado);
    }

    /// <summary>
    /// Mind the field names: itemAlternativo is answered with secundario ("Almost"), while
    /// alternativo ("Wrong key") is the text for a wrong item. This case keeps the selection, plays
    /// nothing and sends nothing.
    /// </summary>
    [Fact]
    public void puertaCerrada_answers_the_alternative_item_with_its_own_text_only()
    {
        var s = Nueva(Minuscula(), Items);
        Llevar(s, "vela");
        s.Seleccionar("vela");
        s.Tocar("Puerta");
        Assert.Equal("Almost", s.Mensaje);
        Assert.Same(s["vela"], s.Inv.itemSeleccionado);
        // An empty History is stricter than isPlaying being false: it also rules out a sound that
        // began and already ended.
        Assert.Empty(Fuente(s).History);
        Assert.Empty(Recibidos(s));
    }

    /// <summary>
    /// mensajePistaVerde changes just the colour of the text; the sound and the "Cerrada" message
    /// are expected either way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void puertaCerrada_tapped_empty_handed_says_locked_plays_the_sound_and_jolts(bool verde)
    {
        var s = Nueva(Minuscula(verde: verde), Items);
        s.Tocar("Puerta");
        Assert.Equal("Closed!", s.Mensaje);
        Assert.Equal(verde ? Color.Green : Color.White, s.Panel.mensaje.color);
        Assert.Equal("sfx/locked", Fuente(s).clip!.name);
        Assert.True(Fuente(s).isPlaying);
        Assert.Equal(new[] { "Cerrada" }, Recibidos(s));
    }

    /// <summary>
    /// Unlike the empty-handed tap, a wrong item plays the locked sound but sends no "Cerrada". The
    /// name label still reads "gema-en" although nothing is selected any more.
    /// </summary>
    [Fact]
    public void puertaCerrada_refuses_a_wrong_item_clearing_the_selection_without_closing_the_bar()
    {
        var s = Nueva(Minuscula(), Items);
        Llevar(s, "gema");
        s.Seleccionar("gema");
        s.Tocar("Puerta");
        Assert.Equal("Wrong key", s.Mensaje);
        Assert.Null(s.Inv.itemSeleccionado);
        Assert.True(s.Inv.inventarioActivo);
        Assert.Equal("gema-en", s.Inv.nombre.text);
        Assert.True(Fuente(s).IsPlayingClip("sfx/locked"));
        Assert.Empty(Recibidos(s));
    }

    /// <summary>
    /// Sets no text of its own, so the component's defaults show. IT and FR share the same default,
    /// and changing any of these strings breaks this test.
    /// </summary>
    [Theory]
    [InlineData("ES", "Cerrado!")]
    [InlineData("EN", "Closed!")]
    [InlineData("IT", "pen")]
    [InlineData("FR", "pen")]
    public void puertaCerrada_has_default_locked_texts(string idioma, string texto)
    {
        var s = Nueva(new puertaCerrada { llaveSalvado = "puertaAbierta" }, Items, idioma: idioma);
        s.Tocar("Puerta");
        Assert.Equal(texto, s.Mensaje);
    }

    /// <summary>
    /// Both locked doors must honour a saved "puertaAbierta" at load, but by different means:
    /// puertaCerrada switches its collider off, while PuertaCerrada leaves it on and ignores the
    /// tap.
    /// </summary>
    [Fact]
    public void A_door_opened_earlier_takes_no_taps_and_sends_nothing_again()
    {
        var store = new MemoryProgressStore();
        store.Save("puertaAbierta", true);
        var s = Nueva(Minuscula(), Items, store);
        Assert.True(s.Obj("Abierta").activeSelf);
        Assert.False(s.Obj("Puerta").GetComponent<Collider>()!.enabled);
        s.Tocar("Puerta");
        Assert.Null(s.Mensaje);
        Assert.Empty(Recibidos(s));

        // Reuses the store, so this second door also starts out solved.
        var t = Nueva(Mayuscula(), ItemsMayuscula, store);
        Assert.True(t.Obj("Puerta").GetComponent<Collider>()!.enabled);   // kept on: ignored by its flag
        t.Tocar("Puerta");
        Assert.Null(t.Mensaje);
        Assert.Empty(Recibidos(t));
        Assert.Empty(Fuente(t).History);
    }

    // --- PuertaCerrada --------------------------------------------------------------------------------------

    static PuertaCerrada Mayuscula() => new()
    {
        llaveSalvado = "puertaAbierta",
        SonidoCerrado = Cerrado,
        SonidoResolver = Abierto,
        mensajeNoResuelto = new(("EN", "It won't move"), ("ES", "No se mueve")),
        mensajeResuelto = new(("EN", "Open at last")),
        alternativo = new(("EN", "Not with that")),
        secundario = new(("EN", "Maybe later")),
    };

    /// <summary>
    /// The counterpart of Items for PuertaCerrada. Here the item answered with secundario is called
    /// itemReactivo, and there is no choice about consuming the key.
    /// </summary>
    static readonly Action<Juego, Component> ItemsMayuscula = (g, c) =>
    {
        var p = (PuertaCerrada)c;
        p.itemNecesario = g.Catalog["llave"];
        p.itemReactivo = g.Catalog["vela"];
    };

    /// <summary>
    /// One room serves the four cases, so each step starts from the state the last one left. The
    /// key has to come last, because once the door is open it stops answering.
    /// </summary>
    [Fact]
    public void PuertaCerrada_cases_in_their_order()
    {
        var s = Nueva(Mayuscula(), ItemsMayuscula);
        Llevar(s, "gema", "vela", "llave");

        // no item: white text, locked sound, no jolt
        s.Inv.deseleccionarItem();
        s.Tocar("Puerta");
        Assert.Equal("It won't move", s.Mensaje);
        Assert.Equal(Color.White, s.Panel.mensaje.color);
        Assert.True(Fuente(s).IsPlayingClip("sfx/locked"));
        Assert.Empty(Recibidos(s));

        // the reactive item: its text, no sound
        Fuente(s).Stop();
        s.Seleccionar("vela");
        s.Tocar("Puerta");
        Assert.Equal("Maybe later", s.Mensaje);
        // Meaningful only because the source was stopped beforehand: the locked clip from the
        // first tap might otherwise still be playing.
        Assert.False(Fuente(s).isPlaying);
        Assert.Same(s["vela"], s.Inv.itemSeleccionado);

        // any other item: refused, selection cleared, bar open
        s.Seleccionar("gema");
        s.Tocar("Puerta");
        Assert.Equal("Not with that", s.Mensaje);
        Assert.Null(s.Inv.itemSeleccionado);
        Assert.True(s.Inv.inventarioActivo);
        Assert.True(Fuente(s).IsPlayingClip("sfx/locked"));

        // the key: always consumed
        s.Seleccionar("llave");
        s.Tocar("Puerta");
        Assert.Equal("Open at last", s.Mensaje);
        Assert.Equal(new[] { "gema", "vela" }, s.Inv.items.Select(i => i.key));
        Assert.True(s.Store.LoadBool("puertaAbierta"));
        Assert.Equal(new[] { "Abrir" }, Recibidos(s));
        Assert.True(Fuente(s).IsPlayingClip("sfx/unlock"));
        Assert.True(s.Obj("Abierta").activeSelf);

        // Gives "Open at last" time to disappear; otherwise the null check below would see the old
        // text rather than the result of this tap.
        s.Esperar(4f);
        s.Tocar("Puerta");
        Assert.Null(s.Mensaje);
        Assert.Single(Recibidos(s));
    }

    // --- puerta -------------------------------------------------------------------------------------------

    static Sala ConPuertaSimple(bool adicional = true, bool persistente = true)
    {
        var s = new Sala().Escena("A", g =>
        {
            var abierta = Sala.Cosa(g, "PuertaAbierta", audio: false);
            // Alpha 0 is where the fade begins. The tint differs from the white of "Sombra" so
            // that the test can tell whether the door's colour was copied onto it.
            abierta.GetComponent<SpriteRenderer>()!.materialColor = new Color(0.8f, 0.7f, 0.6f, 0);
            abierta.SetActive(false);
            GameObject? extra = null;
            if (adicional)
            {
                extra = Sala.Cosa(g, "Sombra", audio: false);
                extra.GetComponent<SpriteRenderer>()!.materialColor = new Color(1, 1, 1, 0);
                extra.SetActive(false);
            }
            GameObject? musica = null;
            // The Oyente stands in for a music player and records "reproducir" when the door
            // opens.
            if (persistente) { musica = Sala.Vacio(g, "Musica"); musica.AddComponent<Oyente>(); }
            // No save key is set on this door, in line with the test that finds it closed after a
            // return.
            Sala.Cosa(g, "Puerta").AddComponent(new puerta { puertaAbierta = abierta, ObjetoAdicional = extra, ClipPersistente = musica });
        }).Escena("B");
        s.Cargar("A");
        return s;
    }

    /// <summary>
    /// The fade stops at 0.95 rather than full opacity, and the extra object takes the door's
    /// colour along with its alpha.
    /// </summary>
    [Fact]
    public void puerta_opens_on_a_tap_fading_in_to_0_95_and_stays_open_for_the_visit_only()
    {
        var s = ConPuertaSimple();
        s.Tocar("Puerta");
        Assert.True(s.Obj("PuertaAbierta").activeSelf);
        Assert.True(s.Obj("Sombra").activeSelf);
        Assert.False(s.Obj("Puerta").GetComponent<BoxCollider>()!.enabled);
        Assert.True(s.Obj("Puerta").GetComponent<AudioSource>()!.isPlaying);
        Assert.Equal(new[] { "reproducir" }, s.Obj("Musica").GetComponent<Oyente>()!.Recibidos);

        s.Esperar(1f);
        var door = s.Obj("PuertaAbierta").GetComponent<SpriteRenderer>()!.materialColor;
        var extra = s.Obj("Sombra").GetComponent<SpriteRenderer>()!.materialColor;
        Assert.Equal(0.95f, door.A, 4);
        // Reuses the measured alpha, so this exact comparison tests only the tint; the line above
        // already checked the alpha with a tolerance.
        Assert.Equal(new Color(0.8f, 0.7f, 0.6f, door.A), door);
        Assert.Equal(new Color(0.8f, 0.7f, 0.6f, door.A), extra);     // the door's colour, its alpha

        s.Obj("Puerta").GetComponent<puerta>()!.AbrirPuerta();   // already open: nothing
        Assert.Single(s.Obj("Musica").GetComponent<Oyente>()!.Recibidos);

        // Leaving and coming back builds the room anew, so a door that had kept its state anywhere
        // would show here as open.
        s.Cargar("B");
        s.Cargar("A");
        Assert.False(s.Obj("PuertaAbierta").activeSelf);
        Assert.False(s.Obj("Puerta").GetComponent<puerta>()!.abierta);
    }

    /// <summary>
    /// Opens through AbrirPuerta directly, with ObjetoAdicional and ClipPersistente null; neither
    /// may stop the fade, which has to be complete within half a second.
    /// </summary>
    [Fact]
    public void puerta_without_its_optional_parts_still_opens()
    {
        var s = ConPuertaSimple(adicional: false, persistente: false);
        s.Obj("Puerta").GetComponent<puerta>()!.AbrirPuerta();
        s.Esperar(0.5f);
        Assert.Equal(0.95f, s.Obj("PuertaAbierta").GetComponent<SpriteRenderer>()!.materialColor.A, 4);
    }
}
