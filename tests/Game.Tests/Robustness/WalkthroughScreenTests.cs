using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Robustness;

/// <summary>
/// The whole game as the walkthrough plays it, on the screen shapes players have besides 16:9: a 16:10
/// laptop, a 4:3 monitor and a 21:9 one. The view and the canvas change shape with the screen, so a tap
/// on a room's thing can land on a button instead (at 4:3 the notebook stood over the autumn holder, and
/// the tap that placed the sceptre also carried the player into the notebook).
/// </summary>
public class WalkthroughScreenTests
{
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_walkthrough_plays_to_the_end(int ancho, int alto)
    {
        var loader = new SceneLoader(new ContentLibrary(RealContent.Root), GameAssembly.Value);
        var game = loader.CreateGame(new GameOptions { Store = new MemoryProgressStore(), Seed = 7, SystemLanguage = "en-GB", ScreenSize = new Vector2(ancho, alto) });
        var output = new StringWriter();
        var report = new PlayScriptRunner(game, output).Run(PlayScript.Load(WalkthroughStates.Script));
        Assert.True(report.Failed == 0 && report.Passed > 0, output.ToString());
        Assert.Equal("FINAL", game.Scenes.Current);
    }
}
