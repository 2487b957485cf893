using Portcullis.Platform;

namespace Portcullis.Game.Tests.Robustness;

/// <summary>
/// A saved room that no longer exists (a store from a build whose rooms were renamed, or a damaged value):
/// the game must not fade into nothing and leave the player stuck on an error screen for good. A value
/// that is a path (hand-edited or damaged) is no room name either: nothing outside is opened.
/// </summary>
public sealed class SavedRoomTests
{
    static bool Play(string script, out PlayReport report)
    {
        var loader = new SceneLoader(new ContentLibrary(RealContent.Root), GameAssembly.Value);
        var game = loader.CreateGame(new GameOptions { Store = new MemoryProgressStore() });
        return PlayScriptRunner.RunText(game, script, out report);
    }

    public static TheoryData<string> NoRooms() => new()
    {
        "E99DESAPARECIDA", "../../../../etc/passwd", "../scenes/E02SALA", "scenes/E02SALA", "/etc/passwd", "..\\..\\E02SALA", "C:E02SALA", ".E02SALA", " ",
    };

    [Theory]
    [MemberData(nameof(NoRooms))]
    public void The_menu_starts_a_new_game_when_the_saved_room_does_not_exist(string saved)
    {
        var ok = Play($"""
            store-set escenaActual "{saved}"
            start
            tap Titulo
            wait 2.2
            expect scene EMENU
            wait 3
            tap NuevoJuego
            wait 2
            expect scene E01HABITACION
            """, out var report);
        Assert.True(ok, report.Output);
    }

    [Theory]
    [MemberData(nameof(NoRooms))]
    public void A_menu_screen_goes_back_to_the_menu_when_the_saved_room_does_not_exist(string saved)
    {
        var ok = Play($"""
            store-set escenaActual "{saved}"
            start opciones
            wait 1
            tap Volver
            wait 2
            expect scene EMENU
            """, out var report);
        Assert.True(ok, report.Output);
    }

    [Fact]
    public void Select_right_after_a_pickup_waits_for_the_sliding_bar_to_stand_still_as_a_player_would()
    {
        var loader = new SceneLoader(new ContentLibrary(RealContent.Root), GameAssembly.Value);
        var game = loader.CreateGame(new GameOptions { Store = new MemoryProgressStore() });
        // the pickup opens the bar, which eases up over some frames; the select comes in the next frame
        const string ToTheBed = "start\ntap Titulo\nwait 2.2\nwait 3\ntap NuevoJuego\nwait 1\ntap CanvasInicio/TextoInicio\ntap Cama\nwait 1\ntap LunaA\n";
        Assert.True(PlayScriptRunner.RunText(game, ToTheBed, out var first), first.Output);
        var bar = game.Objects.FindObjectOfType<inventario>()!;
        Assert.False(bar.IsSettled, "the bar should still be sliding right after the pickup");
        Assert.True(PlayScriptRunner.RunText(game, "select lunaA\nexpect selected lunaA\n", out var report), report.Output);
        Assert.True(bar.IsSettled);
    }
}
