/*
 * Runs the content checker over the fixture rooms of the rotation puzzle tests, one library per
 * row of Salas, and fails with the list of errors found.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Rotation;

/// <summary>The fixture rooms are the wiring the room builders copy: each must pass the content check as it stands.</summary>
public class FixturasTests
{
    /// <summary>
    /// The first value only labels a failure; the scenes in the array go into one library and are
    /// checked together.
    /// </summary>
    public static TheoryData<string, string[]> Salas() => new()
    {
        { "gears", [EngranajesTests.Pared] },
        { "sliding blocks", [KlotskiTests.Bandeja] },
        { "workshop wall and its tray", [KlotskiTests.Taller, KlotskiTests.Bandeja] },
        { "clocks", [RelojesTests.Sala] },
        { "pipes", [TuberiasTests.Panel()] },
        { "orrery", [EsferasTests.Orrery()] },
        { "world crank", [MundoTests.Estaciones] },
        { "world crank and doors", [MundoTests.EstacionesConPuertas] },
        { "boiler", [CalderaTests.Caldera] },
        { "sluice board", [DeslizableTests.Tablero] },
        { "adder", [SumadorTests.Banco] },
        { "stone door", [PiedraTests.Bodega] },
        { "bell mechanism", [ControlesTests.Mecanismo] },
    };

    [Theory]
    [MemberData(nameof(Salas))]
    public void The_fixture_room_passes_the_content_check(string sala, string[] escenas)
    {
        // The test assembly is passed as well because a fixture may name a component defined here,
        // as the world crank room does with PuertaDePrueba.
        var errores = ContentChecker.Check(Fixtura.Biblioteca(escenas), GameAssembly.Value, typeof(FixturasTests).Assembly);
        Assert.True(errores.Count == 0, sala + ":\n" + string.Join("\n", errores));
    }
}
