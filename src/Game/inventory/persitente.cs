using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// Keeps the bar's canvas (tagged "inventario") alive for the whole game. A scene that brings its own
/// copy of the canvas again finds the survivor: the copy removes itself before anything of its scene
/// looks for "Inventario", so its bar never loads or saves.
/// </summary>
[KeptAliveOnce]
public sealed class persitente : Component
{
    protected override void OnCreated()
    {
        if (FindGameObjectsWithTag("inventario").Count > 1)
        {
            Destroy(gameObject);
            return;
        }
        KeepAlive(gameObject);
    }
}
