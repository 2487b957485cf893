using Portcullis.Game;
using Portcullis.Platform;

namespace Portcullis.Desktop.Hosting;

/// <summary>
/// Tells the player, in their language, when saves stop reaching the disk during play (a full disk), and
/// once more when everything kept back has been written; each new stop after a recovery is told again.
/// Another program holding the file is told once: the run then plays on in memory. The store keeps every
/// value in memory meanwhile, so play goes on; the log gets the store's own words.
/// </summary>
public sealed class StoreWatch
{
    static readonly LocalizedText Failing = new(
        ("ES", "Ahora no se puede guardar tu progreso: el disco no lo admite. Sigue jugando: se conserva y se guardará en cuanto haya sitio."),
        ("EN", "Your progress cannot be saved right now: the disk refuses it. Play on: it is kept and will be saved as soon as there is room."),
        ("IT", "Al momento non è possibile salvare i tuoi progressi: il disco li rifiuta. Continua a giocare: vengono conservati e salvati appena c'è spazio."),
        ("FR", "Ta progression ne peut pas être enregistrée pour l'instant : le disque la refuse. Continue de jouer : elle est gardée et sera enregistrée dès qu'il y aura de la place."));

    static readonly LocalizedText CaughtUp = new(
        ("ES", "Tu progreso vuelve a guardarse; no se ha perdido nada."),
        ("EN", "Your progress is being saved again; nothing was lost."),
        ("IT", "I tuoi progressi vengono di nuovo salvati; non si è perso nulla."),
        ("FR", "Ta progression est de nouveau enregistrée ; rien n'a été perdu."));

    static readonly LocalizedText Held = new(
        ("ES", "Otro programa está usando tu partida guardada: desde ahora esta sesión no se guarda. Sigue jugando; lo guardado antes está a salvo."),
        ("EN", "Another program is using your saved game: from now on this session is not saved. Play on; what was saved before is safe."),
        ("IT", "Un altro programma sta usando la tua partita salvata: da ora questa sessione non viene salvata. Continua a giocare; ciò che era salvato è al sicuro."),
        ("FR", "Un autre programme utilise ta partie enregistrée : désormais cette session n'est plus enregistrée. Continue de jouer ; ce qui était enregistré est en sécurité."));

    bool toldFailing;

    /// <summary>Watches the game's store; the line is worded in the game's language when it is told.</summary>
    public StoreWatch(Portcullis.Platform.Game game, Action<string> log)
    {
        var store = game.Store;
        if (store is not SqliteProgressStore sqlite) return;
        sqlite.SavesFailing += detail =>
        {
            log(detail);
            if (toldFailing) return;
            toldFailing = true;
            Tell?.Invoke((sqlite.LockedOut ? Held : Failing).In(game.Language));
        };
        sqlite.SavesCaughtUp += () =>
        {
            // a disk that fills again later is told again
            toldFailing = false;
            log("the progress kept back has been saved");
            Tell?.Invoke(CaughtUp.In(game.Language));
        };
    }

    /// <summary>A line for the player, already in their language (the window shows it over the room).</summary>
    public event Action<string>? Tell;
}
