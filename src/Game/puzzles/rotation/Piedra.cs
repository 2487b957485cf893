using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The heavy stone before the cistern passage. The rock buttons append their values to
/// <see cref="claveActual"/> and call <see cref="comprobar"/>; once the code appears anywhere in what was
/// pressed this visit, the stone grows, grinds aside with the camera shaking and the passage shows.
/// Every further press repeats the opening. Later visits show the stone aside and the passage open.
/// </summary>
public sealed class manejadorPiedra : Component
{
    const float XAbierta = 7f;

    public GameObject puerta = null!;
    public GameObject pasaje = null!;
    /// <summary>The rocks' values in the required order, joined without separator.</summary>
    public string clave = "";
    /// <summary>Everything pressed this visit, in order; it only grows.</summary>
    public string claveActual = "";
    public bool resuelto;
    public string llaveSalvado = "";
    public AudioClip? sonidoA;
    public AudioClip? sresuelto;
    public AudioSource? sonido;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        resuelto = Store.Load(llaveSalvado, false);
        if (!resuelto) return;
        var p = puerta.transform.Position;
        puerta.transform.Position = new Vector3(XAbierta, p.Y, p.Z);
        pasaje.SetActive(true);
    }

    protected override void OnFrame()
    {
        // development: the opening without the code and without saving
        if (Input.GetDevKeyDown("Space")) abrirPuerta();
    }

    public void comprobar()
    {
        // a stone laid out without a code stays shut (an empty code would be found in any press)
        if (clave.Length == 0 || !claveActual.Contains(clave, StringComparison.Ordinal)) return;
        Store.Save(llaveSalvado, true);
        abrirPuerta();
    }

    public void abrirPuerta()
    {
        sonido?.PlayOneShot(sresuelto);
        Invoke(nameof(empezar), 1f);
    }

    public void empezar()
    {
        Tween.ScaleTo(puerta, new Vector3(1.95f, 1.95f, 1.95f), time: 2f);
        sonido?.PlayOneShot(sonidoA);
        Tween.MoveTo(puerta, x: XAbierta, time: 4f, delay: 2.5f);
        Invoke(nameof(sonido2), 2.5f);
        pasaje.SetActive(true);
        Tween.Shake(Camera.gameObject, new Vector3(-0.1f, 0, 0), time: 2f);
    }

    public void sonido2()
    {
        sonido?.PlayOneShot(sonidoA);
        Tween.Shake(Camera.gameObject, new Vector3(-0.1f, 0, 0), time: 1f);
    }

    public void parar() => sonido?.Stop();
}
