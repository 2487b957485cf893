using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The reading rule of the progress store: a key read without a default that was never saved stops the
/// operation reading it, with no further effect. The store throws <see cref="MissingKeyException"/>; an
/// operation that reads this way runs inside <see cref="Operacion"/>, which ends it there and lets the
/// game go on. Everything the operation did before the read stays done, nothing after it happens.
/// </summary>
public static class Guardado
{
    /// <summary>Runs <paramref name="operacion"/>; true when it ran to its end, false when a missing key stopped it.</summary>
    public static bool Operacion(Component quien, Action operacion)
    {
        try
        {
            operacion();
            return true;
        }
        catch (MissingKeyException e)
        {
            // a scene-data fault (the key is written elsewhere and not yet): a note for development only
            quien.Game.Write($"{quien}: no saved value under '{e.Key}'; the reading operation stops here");
            return false;
        }
    }
}
