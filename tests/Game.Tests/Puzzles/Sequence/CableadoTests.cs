/*
 * Runs the content check over the fixture rooms of the neighbouring test classes, so a wiring
 * mistake in a fixture shows up here by puzzle name rather than as a puzzle failure.
 */
namespace Portcullis.Game.Tests.Puzzles.Sequence;

/// <summary>Each puzzle's fixture room is wired the way the content check expects a room to be.</summary>
public class CableadoTests
{
    /// <summary>
    /// Columns are the label used in the failure message, the scene texts, and the destination
    /// scenes that need an empty room to exist.
    /// </summary>
    public static TheoryData<string, string[], string[]> Salas() => new()
    {
        { "masks", [MascarasTests.Sala], [] },
        { "cups", [CopasTests.Sala], [] },
        { "season doors", [PuertaMagicaTests.Sala], [] },
        { "drawbridge", [CastilloTests.Sala], [] },
        { "winter chest", [CofreInviernoTests.Sala()], ["E212CABALLEROS"] },
        { "suitcase", [GanchosTests.Sala()], [] },
        { "levers", [PalancasTests.Sala], ["E519VAGONALTA"] },
        { "golden bars", [BarrasDoradasTests.Sala()], ["FINAL"] },
        { "gem bars", [BarrasGemasTests.Sala()], [] },
    };

    [Theory]
    [MemberData(nameof(Salas))]
    public void The_fixture_room_passes_the_content_check(string puzzle, string[] escenas, string[] destinos)
    {
        var errores = Escenario.Revisar(escenas, destinos);
        Assert.True(errores.Count == 0, puzzle + ":\n" + string.Join("\n", errores));
    }

    [Fact]
    public void A_golden_bars_destination_without_a_room_is_reported()
    {
        // No destinations are passed, so FINAL has no room and the check must name it.
        var errores = Escenario.Revisar([BarrasDoradasTests.Sala()]);
        Assert.Contains(errores, e => e.Contains("FINAL"));
    }
}
