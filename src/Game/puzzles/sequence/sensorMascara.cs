using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// A place that knows which piece belongs in it: the piece whose object has the place's own name. It
/// lights green and is active while that piece lies in its trigger area, and tells the clock handler
/// when it arrives; any other piece is ignored.
/// </summary>
public sealed class sensorMascara : Component
{
    public bool activa;
    /// <summary>Optional: the clock handler to notify; the masks' handler reads <see cref="activa"/> itself.</summary>
    public manejadorRelojes? manejador;

    SpriteRenderer? render;

    protected override void OnSceneStart()
    {
        render = GetComponent<SpriteRenderer>();
        if (manejador is not null) manejador = manejador.GetComponent<manejadorRelojes>() ?? manejador;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name != name) return;
        if (render is not null) render.color = Color.Green;
        activa = true;
        manejador?.comprobar();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.name != name) return;
        if (render is not null) render.color = Color.White;
        activa = false;
    }
}
