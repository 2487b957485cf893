using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// A place that knows its own piece by name: the object with the sensor's own name lights it green and
/// makes it active while inside its trigger area; anything else is ignored. The masks' handler reads
/// <see cref="activa"/>; the clock hands' handler is told at once through <see cref="manejador"/>.
/// </summary>
public sealed class sensorMascara : Component
{
    public bool activa;

    // the clock-hands handler (manejadorRelojes); left empty for the masks
    public Component? manejador;

    static readonly Color Verde = new(0, 1, 0, 1);

    protected override void OnSceneStart()
    {
        // scene data names the handler's object; its handler is the component that runs the check
        if (manejador is not null) manejador = Enlaces.ConOperacion(manejador.gameObject, "comprobar");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name != gameObject.name) return;
        if (GetComponent<SpriteRenderer>() is { } sr) sr.color = Verde;
        activa = true;
        if (manejador is not null) Enlaces.Llamar(manejador, "comprobar");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.name != gameObject.name) return;
        if (GetComponent<SpriteRenderer>() is { } sr) sr.color = Color.White;
        activa = false;
    }
}
