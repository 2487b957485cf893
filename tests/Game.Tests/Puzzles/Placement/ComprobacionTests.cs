namespace Portcullis.Game.Tests.Puzzles.Placement;

/// <summary>The fixture rooms are the wiring a room builder copies, so they must pass the content check.</summary>
public class ComprobacionTests
{
    public static TheoryData<string, string[]> Salas() => new()
    {
        { "LEONES", [LeonesTests.Sala, LeonesTests.Destino] },
        { "HORNO", [HornoTests.Sala] },
        { "RESINAS", [ResinasTests.Sala] },
        { "ANTORCHA", [AntorchaTests.Sala] },
        { "GEMAS", [GemasTests.Sala] },
        { "HIELO", [HieloTests.Sala] },
        { "CETROS", [CetrosTests.Sala] },
        { "PALOMA", [CajaMusicalTests.Sala] },
        { "PORTON", [PortonLeonTests.Sala] },
        { "CARCEL", [ManivelaCarcelTests.Sala] },
        { "ARBUSTO", [ArbustoTests.Sala] },
    };

    [Theory]
    [MemberData(nameof(Salas))]
    public void The_fixture_room_passes_the_content_check(string sala, string[] escenas)
    {
        var errores = Platform.ContentChecker.Check(Fixtura.Biblioteca(escenas), GameAssembly.Value, typeof(Fixtura).Assembly)
            // the fixture's own file only: the real rooms share its name's ending (E204LEONES, E205PORTON)
            .Where(e => e.File == $"scenes/{sala}.yaml" || e.File.Contains("items", StringComparison.Ordinal))
            // a fixture is one room: items and keys that other rooms hand out or write are not here
            .Where(e => !e.Message.Contains("nothing hands it out", StringComparison.Ordinal) && !e.Message.Contains("nothing writes it", StringComparison.Ordinal))
            // fixtures carry only the languages their tests read; the shipped rooms are held to all four by the check
            .Where(e => !e.Message.Contains("a player in that language sees nothing", StringComparison.Ordinal))
            .ToList();
        Assert.True(errores.Count == 0, string.Join("\n", errores));
    }
}
