/*
 * Tests two uses of a torch: lighting it at a flame, and using the lit one to melt snow over a
 * hearth. The scene is text that Fixtura loads, and Jugar runs a script of taps, waits and
 * expectations against it. In both uses the outcome is stored at the tap while the drawings move
 * for several seconds, so the tests check the immediate result, points along the way and the end.
 * Waits add up, which makes their order and length part of what is tested.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Placement;

/// <summary>Lighting the torch at a flame, and melting the snow over a fire lit with it.</summary>
public class AntorchaTests
{
    /// <summary>
    /// The hearth's item is marked as not consumable, so the lit torch stays in the inventory after
    /// melting the snow. The ladle starts hidden and can be tapped only once the water has gone.
    /// </summary>
    public const string Sala = """
        scene: ANTORCHA
        include: [room-ui]
        objects:
          - name: Llama
            position: [0, 0]
            collider: { box: [1, 2] }
            audio: { clip: sfx/fire-whoosh }
            components:
              - ColocarItem: { itemNecesario: antorcha, llaveSalvado: antorchaUsada }
              - colocarAntorcha:
                  antorcha: AntorchaDibujo
                  destino: PuntoLlama
                  itemAntorchaE: antorchaEncendida
                  itemAntorchaA: antorcha
                  llama: Fuego
          - name: AntorchaDibujo
            active: false
            position: [6, -3]
          - name: PuntoLlama
            position: [0, 1]
          - name: Fuego
            position: [0, 1]
            particles: { rate: 15 }
          - name: Hogar
            position: [-5, -3]
            collider: { box: [3, 1] }
            audio: { clip: sfx/fire-crackle, loop: true }
            components:
              - ColocarItem: { itemNecesario: antorchaEncendida, llaveSalvado: hogarUsado, itemConsumbible: false }
              - calentarNieve:
                  nieve: Nieve
                  agua: Agua
                  cucharon: Cucharon
                  fuego: Llamas
                  antorcha: AntorchaHogar
                  llaveSalvado: NieveDerretida
                  sAgua: sfx/snow-melt
                  vapor: Vapor
          - name: Nieve
          - name: Agua
            active: false
          - name: Cucharon
            active: false
            position: [-5, -1]
            collider: { box: [1, 1] }
            components:
              - tomarItem: { item: cucharon, llaveSalvado: cucharonTomado }
          - name: Llamas
            active: false
          - name: AntorchaHogar
            position: [-5, 4]
          - name: Vapor
            particles: { rate: 10 }
        """;

    /// <summary>
    /// The given script runs before the scene starts, so it can prepare the store. When it is
    /// empty, Jugar simply receives a blank first line.
    /// </summary>
    static Fixtura Nueva(string guion = "") => new Fixtura(Sala).Jugar(guion + "\nstart ANTORCHA");

    [Fact]
    public void The_torch_is_lit_at_once_in_the_bar_and_handed_back_selected_after_five_seconds()
    {
        var f = Nueva();
        f.Dar("antorcha");
        // The item changes at the tap, but it is selected only at the end. The drawing is at the
        // flame's point (0, 1) after 2 s, at (0, -1) after 4.5 s, and gone by 5.1 s, just past the
        // five-second mark.
        f.Jugar("""
            tap Llama
            expect inventory antorchaEncendida
            expect store arregloItems [15]
            expect selected none
            expect active AntorchaDibujo true
            wait 2
            expect position AntorchaDibujo 0 1 0.05
            expect scale AntorchaDibujo 0.8 0.8 0.01
            expect playing Llama sfx/fire-whoosh
            wait 2.5
            expect position AntorchaDibujo 0 -1 0.05
            wait 0.6
            expect active AntorchaDibujo false
            expect selected antorchaEncendida
            """);
        Assert.True(f.De<ParticleEffect>("Fuego").IsPlaying);
        // Left undisturbed, the lighting ends with the bar open. The next test opens it midway and
        // expects it closed at the end.
        Assert.True(f.Inv.inventarioActivo);
    }

    [Fact]
    public void A_bar_opened_during_the_lighting_is_closed_again_and_the_torch_selected_all_the_same()
    {
        var f = Nueva();
        f.Dar("antorcha");
        f.Jugar("tap Llama\nwait 1");
        f.Inv.abrirInventario();
        Assert.True(f.Inv.inventarioActivo);
        // One second has passed already, so this reaches 5.2 s, after the torch is handed back.
        f.Jugar("wait 4.2\nexpect selected antorchaEncendida");
        Assert.False(f.Inv.inventarioActivo);
    }

    [Fact]
    public void The_snow_melts_to_water_then_leaves_the_ladle()
    {
        var f = Nueva();
        f.Jugar("""
            expect active Nieve true
            expect active Llamas false
            expect active Cucharon false
            """);
        f.Dar("antorchaEncendida");
        // The key is saved at the tap, with the snow still there. At 2 s the flames and water
        // replace it, at 4.5 s the ladle replaces the water, and by 5.5 s the torch has dropped to
        // -15. The final inventory holds both items because the torch was not used up.
        f.Jugar("""
            tap Hogar
            expect store NieveDerretida true
            expect missing CalderaEncendida
            expect active Nieve true
            wait 2
            expect active Llamas true
            expect active Nieve false
            expect active Agua true
            expect playing Hogar sfx/fire-crackle
            expect position AntorchaHogar -5 -4.5 0.05
            wait 2.5
            expect active Agua false
            expect active Cucharon true
            wait 1
            expect position AntorchaHogar -5 -15 0.05
            tap Cucharon
            expect inventory antorchaEncendida cucharon
            """);
        // The hearth had gone over to the crackling fire by the two-second check, so the melting
        // sound is looked up in the history.
        Assert.Contains("sfx/snow-melt", f.De<AudioSource>("Hogar").History);
        Assert.True(f.De<ParticleEffect>("Vapor").IsPlaying);
    }

    [Fact]
    public void A_scene_change_during_the_melting_shows_the_end_state_on_return()
    {
        var f = Nueva();
        // The melting is set off with a key press here, with no torch given. The scene restarts
        // after 1 s, before the 2 s change from snow to water, so the finished look can come only
        // from the saved key.
        f.Tecla("Space");
        f.Jugar("""
            wait 1
            start ANTORCHA
            expect active Llamas true
            expect active AntorchaHogar false
            expect active Nieve false
            expect active Cucharon true
            expect active Agua false
            """);
        // The flames are shown again on return, but their looping sound is not restarted.
        Assert.False(f.De<AudioSource>("Hogar").isPlaying);
    }
}
