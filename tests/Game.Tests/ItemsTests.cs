/*
 * Tests taking items from a room and using them on a place in it. tomarItem moves an item into the
 * bar, selects it and stores a flag, which later scene starts read to keep the object hidden.
 * ColocarItem compares the selected item with the one it needs and answers with a message, sounds
 * and a call to the components beside it, which Oyente records. Components that belong together
 * share a save key, so each can restore its own part without the others.
 */
using Portcullis.Platform;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests;

public class TomarItemTests
{
    /// <summary>
    /// The objects are built when A loads, so anything a test wants in the store must be saved
    /// before this call.
    /// </summary>
    static Sala Nueva(Action<Juego> objetos, MemoryProgressStore? store = null)
    {
        var s = new Sala(store: store).Escena("A", objetos).Escena("B");
        s.Cargar("A");
        return s;
    }

    /// <summary>
    /// Returns the scene builder instead of building at once, because the item can be looked up
    /// only in the catalogue of the game being loaded. The two removers sit on the same object as
    /// tomarItem and act only when it is reactive. The stone's looping sound starts with the scene,
    /// so it is playing when the tap comes.
    /// </summary>
    static Action<Juego> Llave(bool reactivo = false, bool tomadoEnEscena = false) => g =>
    {
        var tapa = Sala.Vacio(g, "Tapa");
        var piedra = Sala.Cosa(g, "Piedra", 4, 0);
        piedra.GetComponent<AudioSource>()!.loop = true;
        piedra.GetComponent<AudioSource>()!.playOnStart = true;
        var o = Sala.Cosa(g, "Llave");
        o.AddComponent(new tomarItem { item = g.Catalog["llave"]!, llaveSalvado = "llaveTomada", esReactivo = reactivo, tomado = tomadoEnEscena });
        o.AddComponent(new removerObjeto { objeto = tapa });
        o.AddComponent(new removerRoca { piedra = piedra });
    };

    [Fact]
    public void A_tap_takes_the_item_selects_it_and_the_object_vanishes_for_good()
    {
        var s = Nueva(Llave());
        s.Tocar("Llave");
        var inv = s.Inv;
        Assert.Equal(new[] { "llave" }, inv.items.Select(i => i.key));
        // Taking also selects, so the item can be used without another tap on the bar.
        Assert.Same(s["llave"], inv.itemSeleccionado);
        Assert.Equal("llave-en", inv.nombre.text);
        Assert.True(inv.inventarioActivo);
        Assert.True(s.Store.LoadBool("llaveTomada"));
        Assert.Equal(new[] { 0 }, s.Store.LoadIntList(Llaves.arregloItems));

        var o = s.Obj("Llave");
        Assert.True(o.activeSelf);                                   // its sound plays on
        Assert.True(o.GetComponent<AudioSource>()!.isPlaying);
        // For now only the picture and the tap target go. The object itself becomes inactive at
        // the next scene start, when the stored flag is read.
        Assert.False(o.GetComponent<SpriteRenderer>()!.enabled);
        Assert.False(o.GetComponent<Collider>()!.enabled);
        Assert.True(s.Obj("Tapa").activeSelf);                       // not reactive: nothing else

        // re-entering: gone; the bar still holds the item
        s.Cargar("B");
        s.Cargar("A");
        Assert.False(s.Obj("Llave").activeSelf);
        Assert.Equal(new[] { "llave" }, s.Inv.items.Select(i => i.key));
    }

    [Fact]
    public void A_reactive_item_also_removes_what_covered_it_and_silences_the_stone_first()
    {
        var s = Nueva(Llave(reactivo: true));
        // Held from before the tap, and checked to be playing, so the silence afterwards is a real
        // change.
        var roca = s.Obj("Piedra").GetComponent<AudioSource>()!;
        Assert.True(roca.isPlaying);
        s.Tocar("Llave");
        Assert.False(s.Obj("Tapa").activeSelf);
        Assert.False(s.Obj("Piedra").activeSelf);
        Assert.False(roca.isPlaying);
    }

    [Theory]
    [InlineData(false, null, true)]     // key missing: the scene's value (not taken) stands
    [InlineData(true, null, false)]     // key missing, the scene says taken: hidden
    [InlineData(false, true, false)]    // taken earlier
    [InlineData(true, false, true)]     // a stored false wins over the scene's value
    public void On_scene_start_the_object_shows_unless_taken(bool escena, bool? guardado, bool visible)
    {
        var store = new MemoryProgressStore();
        // With null the key stays out of the store and the scene's own value decides. In the last
        // case the stored false overrides a scene value of true, so the object shows.
        if (guardado is { } v) store.Save("llaveTomada", v);
        var s = Nueva(Llave(tomadoEnEscena: escena), store);
        Assert.Equal(visible, s.Obj("Llave").activeSelf);
    }

    [Fact]
    public void An_item_taken_elsewhere_disappears_here_through_estadoItem()
    {
        var store = new MemoryProgressStore();
        Action<Juego> sala = g =>
        {
            // This object only follows the flag and cannot be taken itself. With the key missing
            // it stays visible.
            Sala.Cosa(g, "Reflejo").AddComponent(new estadoItem { llaveSalvado = "llaveTomada" });
        };
        var s = Nueva(sala, store);
        Assert.True(s.Obj("Reflejo").activeSelf);
        // Stands for taking the item in another room. The flag is read at scene start, so the
        // object disappears only after the load below.
        store.Save("llaveTomada", true);
        s.Cargar("A");
        Assert.False(s.Obj("Reflejo").activeSelf);
    }
}

public class ColocarItemTests
{
    /// <summary>
    /// Builds a place with a hidden piece, a visible cover and a recorder of the calls it receives.
    /// colocarGenerico gets the same save key as the place, which lets it restore the piece and the
    /// cover on its own.
    /// </summary>
    static Sala Nueva(ColocarItem c, MemoryProgressStore? store = null, string idioma = "EN")
    {
        var s = new Sala(idioma, store).Escena("A", g =>
        {
            var pieza = Sala.Vacio(g, "Pieza", active: false);
            var tapa = Sala.Vacio(g, "Tapa");
            var o = Sala.Cosa(g, "Hueco");
            // Fills in gema when no item is set, so a test of a place that needs no item must
            // build its own scene.
            c.itemNecesario ??= g.Catalog["gema"];
            o.AddComponent(c);
            o.AddComponent(new colocarGenerico { llaveSalvado = c.llaveSalvado, objetos = [pieza], removidos = [tapa] });
            o.AddComponent(new Oyente());
        }).Escena("B");
        s.Cargar("A");
        return s;
    }

    /// <summary>
    /// A place with a different text for each answer, so the message alone tells which path ran:
    /// alternativo for a wrong item, secundario for the reactive one, mensajeNoResuelto for an
    /// empty hand.
    /// </summary>
    static ColocarItem Hueco(bool consumible = true, bool animado = false, bool pista = true) => new()
    {
        llaveSalvado = "gemaColocada",
        itemConsumbible = consumible,
        animado = animado,
        mostrarMensajePista = pista,
        SonidoPendiente = new AudioClip("sfx/hmm", 0.3f),
        SonidoResuelto = new AudioClip("sfx/click", 0.3f),
        SonidoExtra = new AudioClip("sfx/chime", 0.3f),
        mensajeNoResuelto = new(("ES", "Falta algo"), ("EN", "Something is missing"), ("IT", "Manca qualcosa"), ("FR", "Il manque quelque chose")),
        mensajeResuelto = new(("EN", "It fits"), ("ES", "Encaja")),
        alternativo = new(("EN", "That does not fit")),
        secundario = new(("EN", "Not that one, but close")),
    };

    static List<string> Recibidos(Sala s) => s.Obj("Hueco").GetComponent<Oyente>()!.Recibidos;
    static AudioSource Fuente(Sala s) => s.Obj("Hueco").GetComponent<AudioSource>()!;

    /// <summary>
    /// Adding opens the bar. Closing it and showing it at once gives a closed bar whose button and
    /// slots can already be tapped.
    /// </summary>
    static void Llevar(Sala s, params string[] keys)
    {
        foreach (var k in keys) s.Inv.AgregarItem(s[k]);
        s.Inv.cerrarInventario();
        s.Inv.mostrarInmediato();
    }

    [Fact]
    public void The_right_item_solves_the_place_once()
    {
        var s = Nueva(Hueco());
        Llevar(s, "llave", "gema");
        s.Seleccionar("gema");
        s.Tocar("Hueco");

        Assert.Equal("It fits", s.Mensaje);
        Assert.Equal(Color.White, s.Panel.mensaje.color);
        // The used item leaves the bar and the saved list: from llave and gema only llave, id 0,
        // remains.
        Assert.Equal(new[] { "llave" }, s.Inv.items.Select(i => i.key));
        Assert.Equal(new[] { 0 }, s.Store.LoadIntList(Llaves.arregloItems));
        Assert.False(s.Inv.inventarioActivo);
        Assert.Null(s.Inv.itemSeleccionado);
        Assert.True(s.Store.LoadBool("gemaColocada"));
        Assert.Equal(new[] { "Colocar" }, Recibidos(s));
        Assert.True(s.Obj("Pieza").activeSelf);
        Assert.False(s.Obj("Tapa").activeSelf);
        Assert.Equal(new[] { "sfx/click", "sfx/chime" }, Fuente(s).History);
        Assert.False(s.Obj("Hueco").GetComponent<Collider>()!.enabled);

        // tapping again: silent (its tap target is off)
        s.Esperar(4f);
        s.Tocar("Hueco");
        Assert.Null(s.Mensaje);
        Assert.Single(Recibidos(s));
    }

    [Fact]
    public void A_solved_place_restores_without_message_or_sound_and_its_first_tap_only_turns_it_off()
    {
        var store = new MemoryProgressStore();
        store.Save("gemaColocada", true);
        var s = Nueva(Hueco(), store);
        Assert.True(s.Obj("Pieza").activeSelf);       // colocarGenerico restored itself
        // No call is sent on restore. The piece is visible because colocarGenerico read the flag
        // itself, and sending Colocar again would repeat the effects of solving.
        Assert.Empty(Recibidos(s));
        // The tap target is still on after a restore; the first tap finds the place solved and
        // does nothing except turn it off.
        Assert.True(s.Obj("Hueco").GetComponent<Collider>()!.enabled);
        s.Tocar("Hueco");
        Assert.False(s.Obj("Hueco").GetComponent<Collider>()!.enabled);
        Assert.Null(s.Mensaje);
        Assert.Empty(Fuente(s).History);
        Assert.Empty(Recibidos(s));
    }

    [Fact]
    public void A_reactive_item_gets_only_its_own_answer_and_keeps_the_selection()
    {
        var c = Hueco();
        var s = new Sala().Escena("A", g =>
        {
            // The reactive item comes from the catalogue, so it is set while the scene is built.
            // It gets its own reply without being treated as wrong: no sound, no call, and the
            // selection stays so the player can try it elsewhere.
            c.itemReactivo = g.Catalog["vela"];
            var o = Sala.Cosa(g, "Hueco");
            o.AddComponent(c);
            o.AddComponent(new Oyente());
        });
        s.Cargar("A");
        Llevar(s, "vela");
        s.Seleccionar("vela");
        s.Tocar("Hueco");
        Assert.Equal("Not that one, but close", s.Mensaje);
        Assert.Same(s["vela"], s.Inv.itemSeleccionado);
        Assert.True(s.Inv.inventarioActivo);
        Assert.Empty(Fuente(s).History);
        Assert.Empty(Recibidos(s));
        Assert.False(s.Store.Has("gemaColocada"));
    }

    [Theory]
    [InlineData("ES", "Falta algo")]
    [InlineData("EN", "Something is missing")]
    [InlineData("IT", "Manca qualcosa")]
    [InlineData("FR", "Il manque quelque chose")]
    public void No_item_gives_the_green_hint_with_its_sound(string idioma, string pista)
    {
        var s = Nueva(Hueco(), idioma: idioma);
        s.Tocar("Hueco");
        Assert.Equal(pista, s.Mensaje);
        // Green marks a hint, while answers to a used item are white.
        Assert.Equal(Color.Green, s.Panel.mensaje.color);
        Assert.True(Fuente(s).IsPlayingClip("sfx/hmm"));
        Assert.Empty(Recibidos(s));
        Assert.False(s.Store.Has("gemaColocada"));
    }

    [Theory]
    [InlineData(true, true, "Something is missing", new[] { "Animar" })]
    [InlineData(false, true, null, new[] { "Animar" })]
    [InlineData(true, false, "Something is missing", new string[0])]
    [InlineData(false, false, null, new string[0])]
    public void No_item_animates_when_animado_whether_or_not_the_hint_shows(bool pista, bool animado, string? mensaje, string[] recibidos)
    {
        var s = Nueva(Hueco(animado: animado, pista: pista));
        s.Tocar("Hueco");
        Assert.Equal(mensaje, s.Mensaje);
        // The hint and the animation are decided separately: with the hint off and animado on,
        // Animar is still sent although no message appears.
        Assert.Equal(recibidos, Recibidos(s));
        // The sound belongs to the hint, so one clip is played exactly when the hint is shown.
        Assert.Equal(pista, Fuente(s).History.Count == 1);
    }

    [Fact]
    public void A_wrong_item_is_refused_the_selection_clears_without_closing_and_then_the_hint_shows()
    {
        var s = Nueva(Hueco());
        Llevar(s, "llave");
        s.Seleccionar("llave");
        // This tap refuses the item and clears the selection, so the next one counts as an empty
        // hand and brings the green hint. The bar stays open and the item is kept.
        s.Tocar("Hueco");
        Assert.Equal("That does not fit", s.Mensaje);
        Assert.Equal(Color.White, s.Panel.mensaje.color);
        Assert.Null(s.Inv.itemSeleccionado);
        Assert.True(s.Inv.inventarioActivo);
        Assert.Equal("llave-en", s.Inv.nombre.text);       // the frame keeps the old name
        Assert.Equal(new[] { "llave" }, s.Inv.items.Select(i => i.key));
        Assert.True(Fuente(s).IsPlayingClip("sfx/hmm"));

        s.Tocar("Hueco");
        Assert.Equal("Something is missing", s.Mensaje);
        Assert.Equal(Color.Green, s.Panel.mensaje.color);
    }

    [Fact]
    public void A_kept_item_stays_in_the_bar_which_only_closes()
    {
        // Solving does everything except take the item: the flag is stored, the selection cleared
        // and the bar closed.
        var s = Nueva(Hueco(consumible: false));
        Llevar(s, "gema");
        s.Seleccionar("gema");
        s.Tocar("Hueco");
        Assert.Equal(new[] { "gema" }, s.Inv.items.Select(i => i.key));
        Assert.False(s.Inv.inventarioActivo);
        Assert.Null(s.Inv.itemSeleccionado);
        Assert.True(s.Store.LoadBool("gemaColocada"));
    }

    [Fact]
    public void With_no_item_needed_an_empty_hand_solves_it()
    {
        var c = Hueco(consumible: false);
        // Built without Nueva, which would fill in a needed item. Here the need is null, and an
        // empty selection matches it, so the first tap solves the place.
        var s = new Sala().Escena("A", g => Sala.Cosa(g, "Hueco").AddComponent(c));
        s.Cargar("A");
        s.Tocar("Hueco");
        Assert.Equal("It fits", s.Mensaje);
        Assert.True(s.Store.LoadBool("gemaColocada"));
    }
}
