/*
 * Runs text scripts against a one-room scene with the furnace component and checks what a tap does
 * for the selected item and the saved state. Nueva plays any store-set lines before starting the
 * room, so the component finds them on entry; Dar then puts items in the bar with the last one
 * selected, and the script taps and expects. An occupied furnace is held in the store as
 * HornoVacio false plus a key for its mould, and the tests that start from one set both. Sounds,
 * particles and the bar are also read straight from the fixture.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Placement;

/// <summary>The furnace: moulds in and out, pours, and the messages for everything else.</summary>
public class HornoTests
{
    /// <summary>
    /// Item keys and scene objects can differ by case or one letter: moldeEspada is the item
    /// carried, MoldeEspada the sprite shown in the furnace, and the item lingoteBronze goes with
    /// the object LingoteBronce. Espada and Escudo start at alpha 0 as well as inactive, so a pour
    /// can be followed by their fade.
    /// </summary>
    public const string Sala = """
        scene: HORNO
        include: [room-ui]
        objects:
          - name: Horno
            position: [0, 0]
            collider: { box: [3, 3] }
            audio: { clip: sfx/fire-crackle }
            components:
              - manejadorHorno:
                  moldeEspada: moldeEspada
                  moldeEscudo: moldeEscudo
                  lingoteOro: lingoteOro
                  lingoteBronze: lingoteBronze
                  espadaOro: espadaOro
                  escudoBronze: escudoBronze
                  pinzas: pinzas
                  mEscudo: MoldeEscudo
                  mEspada: MoldeEspada
                  lingoteOroO: LingoteOro
                  lingoteBronzeO: LingoteBronce
                  espada: Espada
                  escudo: Escudo
                  SonidoPendiente: sfx/fail
                  SonidoResuelto: sfx/success
                  SonidoExtra: sfx/fire-whoosh
                  lingote: sfx/water-pour
                  piedra: sfx/stone-slide
                  vapor: Vapor
                  mensajeNoResueltoEN: "The furnace is empty"
                  mensajeResueltoEN: "The mould is in"
                  mensajeResueltoES: "El molde está dentro"
                  alternativoEN: "That does not go in the furnace"
                  calienteEN: "It is very hot"
                  llenoEN: "There is a mould in already"
          - name: MoldeEscudo
            active: false
            sprite: art/test/cosa.svg
          - name: MoldeEspada
            active: false
            sprite: art/test/cosa.svg
          - name: LingoteOro
            active: false
            sprite: art/test/cosa.svg
          - name: LingoteBronce
            active: false
            sprite: art/test/cosa.svg
          - name: Espada
            active: false
            sprite: { image: art/test/cosa.svg, color: [1, 1, 1, 0] }
          - name: Escudo
            active: false
            sprite: { image: art/test/cosa.svg, color: [1, 1, 1, 0] }
          - name: Vapor
            position: [0, 2]
            particles: { rate: 10 }
        """;

    static Fixtura Nueva(string guion = "")
    {
        var f = new Fixtura(Sala);
        f.Jugar(guion + "\nstart HORNO");
        return f;
    }

    [Fact]
    public void A_fresh_furnace_is_empty_with_both_moulds_hidden_and_says_so()
    {
        var f = Nueva();
        f.Jugar("""
            expect active MoldeEspada false
            expect active MoldeEscudo false
            expect field Horno manejadorHorno.vacio true
            tap Horno
            expect message "The furnace is empty"
            expect playing Horno sfx/fail
            """);
    }

    [Fact]
    public void The_sword_mould_goes_in_is_saved_in_order_and_is_there_on_re_entry()
    {
        var f = Nueva();
        // Collects keys in the order they are saved. The handler stays attached through the second
        // start HORNO, so the exact comparison at the end also shows that re-entry writes neither
        // furnace key again.
        var orden = new List<string>();
        f.Store.Saved += (k, _) => orden.Add(k);
        f.Dar("vela", "moldeEspada");
        f.Jugar("""
            tap Horno
            expect active MoldeEspada true
            expect message "The mould is in"
            expect store HornoVacio false
            expect store moldeEspadaColocado true
            expect inventory vela
            expect playing Horno sfx/success
            start HORNO
            expect active MoldeEspada true
            expect field Horno manejadorHorno.vacio false
            """);
        Assert.Equal([Llaves.HornoVacio, Llaves.moldeEspadaColocado], orden.Where(k => k.StartsWith("Horno") || k.StartsWith("molde")));
    }

    [Fact]
    public void With_the_shield_mould_in_the_bronze_pours_and_becomes_a_shield()
    {
        var f = Nueva("store-set HornoVacio false\nstore-set moldeEscudoColocado true");
        f.Dar("lingoteOro");
        f.Jugar("""
            tap Horno
            expect message "There is a mould in already"
            expect selected none
            expect inventory lingoteOro
            """);
        // Giving the bronze also selects it, so the next tap pours. The ingot is still in the bar
        // right after the tap, because the exchange for the shield comes at the end of the pour.
        f.Dar("lingoteBronze");
        f.Jugar("""
            tap Horno
            expect active LingoteBronce true
            expect active Escudo true
            expect inventory lingoteOro lingoteBronze
            """);
        Assert.False(f.Inv.inventarioActivo);
        Assert.True(f.De<ParticleEffect>("Vapor").IsPlaying);
        var oneShots = f.De<AudioSource>("Horno").History;
        // Just the last two are compared, because the refused gold tap went to the same source and
        // may have left a sound in its history.
        Assert.Equal(["sfx/water-pour", "sfx/fire-whoosh"], oneShots.TakeLast(2));
        // At 2.1 s the ingot has faded out and the shield has reached alpha 0.9, yet the bar still
        // holds the ingot. By 2.5 s escudoBronze has replaced it and the shield sprite is hidden.
        // The mould stays in and HornoVacio stays false, so the furnace remains occupied.
        f.Jugar("""
            wait 2.1
            expect color LingoteBronce 1 1 1 0 0.02
            expect color Escudo 1 1 1 0.9 0.02
            expect inventory lingoteOro lingoteBronze
            wait 0.4
            expect inventory lingoteOro escudoBronze
            expect active Escudo false
            expect active LingoteBronce true
            expect active MoldeEscudo true
            expect store HornoVacio false
            """);
    }

    [Fact]
    public void A_second_pour_while_one_is_under_way_hands_over_nothing_more()
    {
        var f = Nueva("store-set HornoVacio false\nstore-set moldeEspadaColocado true");
        f.Dar("lingoteOro");
        f.Jugar("tap Horno\nwait 1");
        f.Inv.SeleccionarItem(f.Item("lingoteOro"));
        // The sister test shows a pour over within 2.5 s, so a second one begun at 1 s would end
        // by 3.5 s. The check at 4 s would therefore catch a second sword.
        f.Jugar("tap Horno\nwait 3\nexpect inventory espadaOro");
    }

    [Theory]
    [InlineData("moldeEspada")]
    [InlineData("moldeEscudo")]
    public void Either_mould_on_an_occupied_furnace_is_refused(string molde)
    {
        var f = Nueva("store-set HornoVacio false\nstore-set moldeEspadaColocado true");
        f.Dar(molde);
        f.Jugar($"""
            tap Horno
            expect message "There is a mould in already"
            expect inventory {molde}
            expect selected none
            """);
    }

    [Fact]
    public void The_tongs_give_the_mould_back_selected_and_empty_the_furnace()
    {
        var f = Nueva("store-set HornoVacio false\nstore-set moldeEspadaColocado true");
        f.Dar("pinzas");
        // The tongs stay in the bar and the mould joins them. Both store keys must change along
        // with the vacio field, or the next visit would restore a mould the player already
        // carries.
        f.Jugar("""
            tap Horno
            expect inventory pinzas moldeEspada
            expect selected moldeEspada
            expect active MoldeEspada false
            expect store HornoVacio true
            expect store moldeEspadaColocado false
            expect field Horno manejadorHorno.vacio true
            """);
        Assert.Contains("sfx/stone-slide", f.De<AudioSource>("Horno").History);
        // the other mould can now go in
        f.Dar("moldeEscudo");
        f.Jugar("tap Horno\nexpect active MoldeEscudo true\nexpect store moldeEscudoColocado true");
    }

    [Fact]
    public void Unrelated_items_get_the_alternative_on_the_empty_furnace_and_the_full_answer_on_a_full_one()
    {
        var f = Nueva();
        f.Dar("vela");
        f.Jugar("""
            tap Horno
            expect message "That does not go in the furnace"
            expect selected none
            expect inventory vela
            """);
        Assert.True(f.Inv.inventarioActivo);   // the bar stays open

        var g = Nueva("store-set HornoVacio false\nstore-set moldeEscudoColocado true");
        g.Dar("vela");
        g.Jugar("tap Horno\nexpect message \"There is a mould in already\"\nexpect inventory vela");
        Assert.False(g.Inv.inventarioActivo);   // closed, as for the other refusals of a full furnace
        // Hands must be empty for the last tap: calienteEN answers a bare tap on an occupied
        // furnace, where the candle got llenoEN.
        g.Inv.deseleccionarItem();
        g.Jugar("tap Horno\nexpect message \"It is very hot\"");
    }

    [Fact]
    public void Without_the_hint_an_empty_tap_says_and_plays_nothing()
    {
        // The added line needs its ten spaces: the raw string has lost its eight-space margin,
        // which leaves the component's settings at that depth. Replace returns the text unchanged
        // when nothing matches, so the search text must follow edits to Sala.
        var f = new Fixtura(Sala.Replace("pinzas: pinzas", "pinzas: pinzas\n          mostrarMensajePista: false"));
        f.Jugar("start HORNO\ntap Horno\nexpect message none");
        Assert.False(f.De<AudioSource>("Horno").isPlaying);
    }

    [Fact]
    public void The_messages_follow_the_language()
    {
        // mensajeResueltoES is the one Spanish text in the scene, so the test uses the tap that
        // shows it, placing a mould.
        var f = new Fixtura([Sala], "ES");
        f.Jugar("start HORNO");
        f.Dar("moldeEspada");
        f.Jugar("tap Horno\nexpect message \"El molde está dentro\"");
    }
}
