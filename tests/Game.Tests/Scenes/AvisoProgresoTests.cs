/*
 * Checks the title-screen notice that explains why a save was not used. Each case sets the store's
 * outcome, whether progress was read and the language, then runs a script that starts INICIO twice
 * in one game: the notice must show the exact text, be gone after 9.1 seconds and stay away the
 * second time.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Scenes;

public class AvisoProgresoTests
{
    /// <summary>
    /// The flag picks the message as much as the outcome does: Locked with false says the save
    /// cannot be used, Locked with true says it can be read but not written, and Unavailable gives
    /// the same pair.
    /// </summary>
    [Theory]
    [InlineData(StoreOpenOutcome.Recovered, false, "FR", "Ta partie sauvegardée était endommagée. Elle a été mise de côté, sans être effacée, et une nouvelle partie commence.")]
    [InlineData(StoreOpenOutcome.Locked, false, "ES", "No se puede usar la partida guardada ahora (está abierta en otra ventana o no se puede escribir). En esta sesión no se guardará nada.")]
    [InlineData(StoreOpenOutcome.Unavailable, false, "EN", "Your saved game cannot be used right now (it is open in another window or cannot be written). Nothing will be saved in this session.")]
    [InlineData(StoreOpenOutcome.Unavailable, true, "IT", "La partita salvata si può leggere ma non scrivere. Riprendi da dove eri, ma in questa sessione non verrà salvato nulla.")]
    [InlineData(StoreOpenOutcome.Locked, true, "EN", "Your saved game can be read but not written. You go on where you left off, but nothing will be saved in this session.")]
    public void The_title_tells_once_in_the_players_language_why_the_save_was_not_used(StoreOpenOutcome problema, bool leida, string idioma, string esperado)
    {
        var juego = Pantallas.Nuevo();
        // Outcome, flag and language must be in place before the script starts INICIO, which shows
        // the notice.
        juego.StoreProblem = problema;
        juego.StoreProgressRead = leida;
        juego.Store.Save("IdiomaActual", idioma);
        Pantallas.Jugar(juego, $"""
            start INICIO
            expect active CanvasTitulo/AvisoProgreso true
            expect field CanvasTitulo/AvisoProgreso/Texto Text.text "{esperado}"
            wait 9.1
            expect active CanvasTitulo/AvisoProgreso false
            start INICIO
            expect active CanvasTitulo/AvisoProgreso false
            """);
        // The mark sits on the game, not on the scene, so it outlasts the second start of INICIO.
        Assert.True(juego.StoreProblemTold);
    }

    [Fact]
    public void A_store_opened_as_it_was_shows_nothing()
    {
        var juego = Pantallas.Nuevo();
        Pantallas.Jugar(juego, "start INICIO\nframes 2\nexpect active CanvasTitulo/AvisoProgreso false");
    }
}
