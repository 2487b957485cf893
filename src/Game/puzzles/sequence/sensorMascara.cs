using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// A place of the clock room's masks: it tells the clock handler, when one is set, that its piece arrived;
/// the masks' handler reads <see cref="sensorPieza{T}.activa"/> itself.
/// </summary>
public sealed class sensorMascara : sensorPieza<manejadorRelojes>
{
    protected override void avisar() => manejador?.comprobar();
}
