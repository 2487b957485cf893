using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// A place that knows which piece belongs in it: the piece whose object has the place's own name. It
/// lights green and is active while that piece lies in its trigger area, and tells its handler each time
/// the piece arrives; any other piece is ignored. The bell mechanism's places and the masks' places.
/// </summary>
public abstract class sensorPieza<TManejador> : Component where TManejador : Component
{
    public bool activa;
    public TManejador? manejador;

    SpriteRenderer? render;

    protected override void OnSceneStart()
    {
        render = GetComponent<SpriteRenderer>();
        // scene data may name any component of the handler's object
        if (manejador is not null) manejador = manejador.GetComponent<TManejador>() ?? manejador;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name != name) return;
        if (render is not null) render.color = Color.Green;
        activa = true;
        avisar();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.name != name) return;
        if (render is not null) render.color = Color.White;
        activa = false;
    }

    /// <summary>The piece arrived: the handler checks.</summary>
    protected abstract void avisar();
}
