using Portcullis.Game.Tests.Robustness;
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Sequence;

/// <summary>The guards' shell game in the shipped cell: every game, and game after game, ends with the three cups on their own places.</summary>
public sealed class CopasSalaTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void Each_game_ends_with_the_three_cups_back_on_the_three_places(int seed)
    {
        var loader = new SceneLoader(new ContentLibrary(RealContent.Root), GameAssembly.Value);
        var game = loader.CreateGame(new GameOptions { Store = new MemoryProgressStore() });
        game.LoadScene("E203CARCEL");
        game.Random.Reseed(seed);
        var copas = game.Objects.Find("Tahur")!.GetComponent<animarCopas>()!;
        var lugares = copas.copas.Select(c => c.transform.Position).OrderBy(p => p.X).ToArray();

        // three games in a row: a shuffle that leaves a cup off its place would pile them up further each time
        for (int partida = 0; partida < 3; partida++)
        {
            copas.juegoNuevo();
            for (int i = 0; i < 9 * 60; i++) game.Step(1 / 60f);
            var ahora = copas.copas.Select(c => c.transform.Position).OrderBy(p => p.X).ToArray();
            for (int k = 0; k < 3; k++)
            {
                Assert.Equal(lugares[k].X, ahora[k].X, 3);
                Assert.Equal(lugares[k].Y, ahora[k].Y, 3);
            }
        }
    }
}
