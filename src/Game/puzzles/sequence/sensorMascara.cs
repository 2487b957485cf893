using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>A place of the clock room's masks; the masks' handler reads <see cref="sensorPieza{T}.activa"/> itself.</summary>
/// <remarks>The clock handler to notify is optional.</remarks>
public sealed class sensorMascara : sensorPieza<manejadorRelojes>
{
    protected override void avisar() => manejador?.comprobar();
}
