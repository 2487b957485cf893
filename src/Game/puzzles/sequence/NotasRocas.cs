using Portcullis.Platform;

namespace Portcullis.Game;

// Buttons that feed a sequence into another puzzle's handler: the icicle notes into the ice melody,
// the carved rocks into the stone door's code. The handlers keep, check and save; the buttons only add.

/// <summary>An icicle note: a press adds its letter (its object's name) to the melody, wobbles and sounds.</summary>
public sealed class TocarNota : Component
{
    public AudioSource? sonido;
    public ManejadorHielo? manejador;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        // the handler of the object scene data names, or one on the note itself
        manejador = manejador?.GetComponent<ManejadorHielo>() ?? GetComponent<ManejadorHielo>() ?? manejador;
    }

    protected override void OnTap()
    {
        if (manejador is not null) manejador.clave += name;
        Tween.PunchPosition(gameObject, V(0.4f, 0), time: 0.8f);
        sonido?.Play();
        manejador?.comprobar();
    }
}

/// <summary>A carved rock beside the stone door: a press lights it for 0.6 s and adds its value to the code.</summary>
public sealed class activarRoca : Component
{
    public const float Encendida = 0.6f;

    public GameObject? boton;
    public bool activo;
    public AudioSource? sonido;
    public string valor = "";
    public manejadorPiedra? manejador;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        manejador = manejador?.GetComponent<manejadorPiedra>() ?? GetComponent<manejadorPiedra>() ?? manejador;
    }

    protected override void OnTap()
    {
        // never refused: a second press while lit flips it back, and each press brings its own return
        activo = !activo;
        boton?.SetActive(activo);
        sonido?.Play();
        Invoke(nameof(regresar), Encendida);
        if (manejador is null) return;
        manejador.claveActual += valor;
        manejador.comprobar();
    }

    public void regresar()
    {
        activo = !activo;
        boton?.SetActive(false);
        sonido?.Play();
    }
}
