using Portcullis.Platform;

namespace Portcullis.Game.Tests.Scenes;

/// <summary>What the content check makes of the scene-visited flags that the configurator saves.</summary>
public class ChequeoTests
{
    const string Sala = """
        objects:
          - name: Configurador
            components:
              - configuradorEscena: {}
        """;

    const string Plano = """
        objects:
          - name: Control
            components:
              - controlMapa: {}
          - name: SALA
            components:
              - gestorMapa: { llaveSalvado: SALA }
          - name: PASILLO
            components:
              - gestorMapa: { llaveSalvado: PASILLO }
          - name: SOTANO
            components:
              - gestorMapa: { llaveSalvado: SOTANO }
        """;

    [Fact]
    public void A_map_tile_may_read_the_flag_of_a_room_with_a_configurator_but_not_of_one_without()
    {
        var raiz = new MemoryContentRoot();
        raiz.Add("scenes/SALA.yaml", Sala).Add("scenes/PATIO.yaml", Sala).Add("scenes/PLANO.yaml", Plano).Add("scenes/PASILLO.yaml", "objects: [{ name: Fondo }]");
        var errores = ContentChecker.Check(new ContentLibrary(raiz), GameAssembly.Value).Select(e => e.ToString()).ToList();

        Assert.DoesNotContain(errores, e => e.Contains("'SALA'"));
        // a room that saves no visited flag, and a room that does not exist
        Assert.Contains(errores, e => e.Contains("save key 'PASILLO' is read by gestorMapa.llaveSalvado but nothing writes it"));
        Assert.Contains(errores, e => e.Contains("gestorMapa.llaveSalvado: no scene 'SOTANO'"));
        // a flag nobody reads is no fault: every room saves one whether a map shows it or not
        Assert.DoesNotContain(errores, e => e.Contains("'PATIO'"));
    }
}
