/*
 * Checks a pot that takes three resins, is stirred with a ladle and cooks once its fire is lit,
 * along with smaller resin placements in the same room. Nueva stores any given keys and then
 * enters the room, and Poner gives and uses resins one by one. Mixing and lighting may come in
 * either order: resinaResuelto records the mix, CalderaEncendida the fire, and whichever comes
 * second leads to resinaCocinada. Entering with both stored must cook as well.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Placement;

/// <summary>The resin pot, its fireplace and the small resin placements around them.</summary>
public class ResinasTests
{
    // the fireplace comes after the pot on purpose: the pot must see a lit fire whatever the order
    public const string Sala = """
        scene: RESINAS
        include: [room-ui]
        objects:
          - name: Olla
            position: [0, 0]
            collider: { box: [2, 2] }
            audio: { clip: sfx/water-pour }
            components:
              - manejadorResinasNuevo:
                  ResinaRoja: Roja
                  ResinaAzul: Azul
                  ResinaAmarilla: Amarilla
                  ResinaCombinada: Mezcla
                  fuego: Chimenea
                  resinaRoja: resinaRoja
                  resinaAzul: resinaAzul
                  resinaAmarilla: resinaAmarilla
                  cucharon: cucharon
                  bote: bote
                  mensaje1EN: "Put all three resins in first"
                  mensaje2EN: "An empty pot"
                  mensaje3EN: "Something to stir with?"
                  mensaje4EN: "The resin is ready"
                  mensaje5EN: "The jar is too small for it"
                  mensaje6EN: "It needs heat"
                  mensaje6IT: "Serve calore"
          - name: Roja
            active: false
          - name: Azul
            active: false
          - name: Amarilla
            active: false
          - name: Mezcla
            active: false
            sprite: art/test/cosa.svg
            components:
              - manejadorResina: { Original: [1, 0, 0, 1], morado: [0.5, 0, 0.5, 1], cafe: [0.4, 0.2, 0, 1] }
          - name: Chimenea
            position: [0, -3]
            collider: { box: [3, 1] }
            audio: { clip: sfx/fire-crackle, loop: true }
            components:
              - ColocarItem: { itemNecesario: antorchaEncendida, llaveSalvado: chimeneaUsada }
              - EncenderFuego: { resina: Olla, fuego: Llamas, antorcha: AntorchaDibujo }
          - name: Llamas
            active: false
          - name: AntorchaDibujo
            position: [3, 3]
          - name: Cofre
            position: [5, 0]
            collider: { box: [1, 1] }
            sprite: art/test/cosa.svg
          - name: LugarCofre
            position: [-5, 0]
            collider: { box: [1, 1] }
            components:
              - ColocarItem: { itemNecesario: pinzas, llaveSalvado: cofreAbierto }
              - tomarResina: { item: resinaAzul, objeto: Cofre, llaveSalvado: cofreAbierto }
              - colocarResinaAzul: { resina: ResinaSuelta }
          - name: ResinaSuelta
            active: false
          - name: Brillo
            position: [6, 4]
            sprite: { image: art/test/cosa.svg, color: [0.2, 0.4, 0.6, 1] }
            components:
              - animarResina: {}
        """;

    static Fixtura Nueva(string guion = "") => new Fixtura(Sala).Jugar(guion + "\nstart RESINAS");

    /// <summary>
    /// Gives and uses one resin at a time, so each tap on the pot has its own resin to put in.
    /// </summary>
    static void Poner(Fixtura f, params string[] resinas)
    {
        foreach (var r in resinas)
        {
            f.Dar(r);
            f.Jugar("tap Olla");
        }
    }

    /// <summary>
    /// A refused ladle must stay in the inventory, or the pot could no longer be stirred once the
    /// resins are in.
    /// </summary>
    [Fact]
    public void The_ladle_before_all_three_resins_only_gives_its_message()
    {
        var f = Nueva();
        Poner(f, "resinaAzul");
        f.Dar("cucharon");
        f.Jugar("""
            tap Olla
            expect message "Put all three resins in first"
            expect inventory cucharon
            expect missing resinaResuelto
            """);
    }

    /// <summary>
    /// A bare tap answers by how full the pot is: empty and full each have a message, partly filled
    /// has none. The wait lets the first message go, or the check for none would still find it. An
    /// expect inventory with no names means nothing is held, so the resin was used up.
    /// </summary>
    [Fact]
    public void Resins_go_in_in_any_order_and_a_bare_tap_with_some_in_says_nothing()
    {
        var f = Nueva();
        f.Jugar("tap Olla\nexpect message \"An empty pot\"");
        f.Esperar(4f);   // the message fades away
        Poner(f, "resinaAmarilla");
        f.Jugar("""
            expect active Amarilla true
            expect store amarillaColocada true
            expect inventory
            expect playing Olla sfx/water-pour
            tap Olla
            expect message none
            """);
        Poner(f, "resinaRoja", "resinaAzul");
        f.Jugar("""
            expect active Roja true
            expect active Azul true
            tap Olla
            expect message "Something to stir with?"
            """);
    }

    /// <summary>
    /// The mix goes straight from Original to cafe without passing through morado: halfway between
    /// (1, 0, 0) and (0.4, 0.2, 0) is (0.7, 0.1, 0), expected at 1.5 s. By 3.2 s it is fully brown.
    /// The ladle is used up, and from then on the pot's messages are those of cooked resin.
    /// </summary>
    [Fact]
    public void Mixing_with_the_fire_already_lit_cooks_at_once_and_blends_to_brown()
    {
        var f = Nueva("store-set CalderaEncendida true");
        f.Jugar("expect active Llamas true\nexpect active AntorchaDibujo false");
        Poner(f, "resinaRoja", "resinaAzul", "resinaAmarilla");
        f.Dar("cucharon");
        f.Jugar("""
            tap Olla
            expect active Mezcla true
            expect active Roja false
            expect active Azul false
            expect active Amarilla false
            expect store resinaResuelto true
            expect store resinaCocinada true
            expect inventory
            wait 1.5
            expect color Mezcla 0.7 0.1 0 1 0.03
            wait 1.7
            expect color Mezcla 0.4 0.2 0 1 0.01
            tap Olla
            expect message "The resin is ready"
            """);
        f.Dar("bote");
        f.Jugar("tap Olla\nexpect message \"The jar is too small for it\"");
    }

    /// <summary>
    /// Timeline from using the torch: the key is stored at once, cooking follows between 1.45 and
    /// 1.55 s, and by 2.55 s the flames and their sound are on. The torch picture falls from y 3 to
    /// -4.5 by then and to -15 four seconds later, with x unchanged.
    /// </summary>
    [Fact]
    public void Lighting_after_mixing_cooks_one_and_a_half_seconds_later()
    {
        var f = Nueva("store-set rojaColocada true\nstore-set azulColocada true\nstore-set amarillaColocada true\nstore-set resinaResuelto true");
        f.Jugar("""
            expect active Mezcla true
            expect active Roja false
            tap Olla
            expect message "It needs heat"
            """);
        f.Dar("antorchaEncendida");
        f.Jugar("""
            tap Chimenea
            expect store CalderaEncendida true
            expect active Llamas false
            wait 1.45
            expect missing resinaCocinada
            wait 0.1
            expect store resinaCocinada true
            wait 1
            expect active Llamas true
            expect playing Chimenea sfx/fire-crackle
            expect position AntorchaDibujo 3 -4.5 0.05
            wait 4
            expect position AntorchaDibujo 3 -15 0.05
            """);
    }

    /// <summary>
    /// The first entry finds mix and fire stored but no cooking, so it cooks and starts the blend,
    /// with toCafe true. The second finds resinaCocinada too, so the colour is brown at once and no
    /// blend runs.
    /// </summary>
    [Fact]
    public void Re_entering_with_the_fire_lit_after_mixing_cooks_on_scene_start()
    {
        var f = Nueva("store-set resinaResuelto true\nstore-set CalderaEncendida true");
        f.Jugar("""
            expect store resinaCocinada true
            expect field Mezcla manejadorResina.toCafe true
            start RESINAS
            expect color Mezcla 0.4 0.2 0 1
            expect field Mezcla manejadorResina.toCafe false
            """);
    }

    /// <summary>
    /// Space lights the fire without a torch. The wait of 3 seconds goes well past the 1.5 second
    /// cooking delay, so cooking by mistake would be seen.
    /// </summary>
    [Fact]
    public void Lighting_beside_an_unmixed_pot_or_no_pot_lights_the_fire_only()
    {
        var f = Nueva();
        f.Tecla("Space");
        f.Jugar("wait 3\nexpect active Llamas true\nexpect missing resinaCocinada\nexpect store CalderaEncendida true");

        // Cuts the pot out of the fireplace's wiring, leaving resina unset; the text must match
        // Sala exactly, or Replace changes nothing. The mix is stored, so only the missing link
        // keeps it from cooking.
        var g = new Fixtura(Sala.Replace("resina: Olla, ", "")).Jugar("store-set resinaResuelto true\nstart RESINAS");
        g.De<EncenderFuego>("Chimenea").Colocar();
        g.Jugar("wait 3\nexpect active Llamas true\nexpect missing resinaCocinada");
    }

    /// <summary>
    /// On the visit itself the chest stays active and only its renderer and collider go off; on the
    /// next entry it is inactive. ColocarItem and tomarResina on LugarCofre share the key
    /// cofreAbierto, so one use of the tongs settles both.
    /// </summary>
    [Fact]
    public void An_item_handed_over_in_place_of_an_object_leaves_it_unseen_and_untappable()
    {
        var f = Nueva();
        f.Dar("pinzas");
        f.Jugar("""
            tap LugarCofre
            expect inventory resinaAzul
            expect selected resinaAzul
            expect active Cofre true
            expect renderer Cofre false
            expect collider Cofre false
            expect active ResinaSuelta true
            start RESINAS
            expect active Cofre false
            """);
    }

    /// <summary>
    /// The pulse is checked against the game clock, not the time since the test began. A ping-pong
    /// between 0 and 1 at one unit a second is on its way down at 1.5 and stands at 0.5.
    /// </summary>
    [Fact]
    public void A_pulsing_resin_keeps_its_tint_and_ping_pongs_its_alpha()
    {
        var f = Nueva();
        var sr = f.De<SpriteRenderer>("Brillo");
        var inicio = f.Game.Clock.time;
        // Entering the room has already used some time, so only the remainder up to 1.5 is waited.
        f.Esperar(1.5f - inicio);
        Assert.Equal(0.5f, sr.color.A, 1);
        Assert.Equal(0.2f, sr.color.R);
        Assert.Equal(0.6f, sr.color.B);
    }

    /// <summary>
    /// The mix is stored and the fire is not, which selects message 6, the one with an Italian
    /// text. The expect line in the script does the checking.
    /// </summary>
    [Fact]
    public void The_pot_speaks_the_current_language()
    {
        var f = new Fixtura([Sala], "IT").Jugar("store-set resinaResuelto true\nstart RESINAS\ntap Olla\nexpect message \"Serve calore\"");
        Assert.NotNull(f);
    }
}
