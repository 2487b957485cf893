using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Sequence;

public class CofreInviernoTests
{
    static readonly bool[] Patron = [true, false, true, true, false, false, true, false];

    // eight star buttons, the first two on in the layout; the chest's pattern as the castle gives it
    internal static string Sala(int botones = 8)
    {
        var estrellas = string.Concat(Enumerable.Range(1, botones).Select(i =>
            $"\n  - name: Estrella{i}\n    position: [{-8 + 2 * i}, 0]\n    sprite: {{ image: art/c/estrella.svg }}\n" +
            "    collider: { box: [1, 1] }\n    audio: { clip: sfx/click }\n    components:\n" +
            $"      - botonesInvierno: {{ activo: {(i <= 2 ? "true" : "false")}, inicial: [1, 1, 1, {(i <= 2 ? 1 : 0)}], manejador: Cofre }}"));
        var lista = string.Join(", ", Enumerable.Range(1, botones).Select(i => $"Estrella{i}"));
        return $$"""
            scene: E208COFRE
            objects:
              - name: Cofre
                audio: { clip: sfx/success }
                components:
                  - manejadorCofreInvierno:
                      llaveSalvado: cofreInviernoAbierto
                      botones: [{{lista}}]
                      combinacion: [true, false, true, true, false, false, true, false]
            """ + estrellas;
    }

    static Escenario Nueva(int botones = 8) =>
        new Escenario(Sala(botones), null, "E212CABALLEROS").Jugar("start E208COFRE\nframes 1");

    [Fact]
    public void The_pattern_on_all_eight_opens_the_chest_and_leads_to_the_knights_hall()
    {
        var e = Nueva();
        e.Jugar("""
            expect color Estrella1 1 1 1 1
            expect color Estrella3 1 1 1 0
            tap Estrella2
            tap Estrella3
            tap Estrella4
            expect missing cofreInviernoAbierto
            tap Estrella7
            expect store cofreInviernoAbierto true
            expect playing Cofre sfx/success
            wait 1.4
            expect scene E208COFRE
            wait 0.4
            expect scene E212CABALLEROS
            """);
    }

    [Fact]
    public void An_extra_button_on_spoils_the_pattern()
    {
        var e = Nueva();
        e.Jugar("""
            tap Estrella5
            tap Estrella2
            tap Estrella3
            tap Estrella4
            tap Estrella7
            expect missing cofreInviernoAbierto
            tap Estrella5
            expect store cofreInviernoAbierto true
            """);
        Assert.Equal(Patron, Enumerable.Range(1, 8).Select(i => e.Comp<botonesInvierno>($"Estrella{i}").activo));
    }

    [Fact]
    public void The_glow_ramps_in_to_095_and_out_to_nothing_one_step_a_frame()
    {
        var e = Nueva();
        var brillo = e.Comp<SpriteRenderer>("Estrella3");
        e.Jugar("tap Estrella3");
        Assert.True(brillo.materialColor.A < 0.95f);
        e.Cuadros(20);
        Assert.Equal(0.95f, brillo.materialColor.A, 3);
        Assert.Equal(1f, brillo.materialColor.R);
        e.Jugar("tap Estrella1");
        e.Cuadros(22);
        Assert.Equal(0f, e.Comp<SpriteRenderer>("Estrella1").materialColor.A, 3);
    }

    [Fact]
    public void A_quick_second_tap_runs_both_ramps_and_the_state_follows_the_taps()
    {
        var e = Nueva();
        e.Jugar("tap Estrella3\ntap Estrella3");
        var boton = e.Comp<botonesInvierno>("Estrella3");
        Assert.False(boton.activo);
        Assert.Equal(2, e.Game.Scheduler.RunningSequences);
        e.Cuadros(25);
        Assert.Equal(0, e.Game.Scheduler.RunningSequences);
        Assert.Equal(2, e.Sonidos("Estrella3").Count);
    }

    [Fact]
    public void A_row_of_fewer_than_eight_buttons_never_opens_and_never_throws()
    {
        var e = Nueva(botones: 7);
        e.Jugar("""
            tap Estrella2
            tap Estrella3
            tap Estrella4
            tap Estrella7
            expect missing cofreInviernoAbierto
            """);
    }

    [Theory]
    [InlineData(null, false, false)]   // no key: the scene's value decides
    [InlineData(null, true, true)]
    [InlineData(true, false, true)]
    public void The_winter_garden_offers_the_chest_or_its_interior(bool? guardado, bool enEscena, bool interior)
    {
        var store = new MemoryProgressStore();
        if (guardado is { } g) store.Save("cofreInviernoAbierto", g);
        var e = new Escenario($$"""
            scene: E208INVIERNO
            objects:
              - name: IrCofre
              - name: IrInterior
              - name: CofreNieve
                components:
                  - estadoCofreInvierno: { llaveSalvado: cofreInviernoAbierto, abierto: {{(enEscena ? "true" : "false")}}, haciaCofre: IrCofre, haciaInterior: IrInterior }
            """, store).Jugar("start E208INVIERNO");
        Assert.Equal(interior, e.Obj("IrInterior").activeSelf);
        Assert.Equal(!interior, e.Obj("IrCofre").activeSelf);
    }
}
