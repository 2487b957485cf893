using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The throne's handler: every press adds its letter to the sequence, and the code found anywhere in it
/// drops the panel away and shows the keys behind it.
/// </summary>
public sealed class manejadorTrono : Component
{
    public GameObject panel = null!;
    public GameObject llaves = null!;
    /// <summary>Every letter pressed this visit; wrong presses are never cleared, the code may start anywhere.</summary>
    public string claveActual = "";
    public string clave = "BBABAA";
    public AudioSource? sonido;
    public string llaveSalvado = "tronoAbierto";
    public bool resuelto;
    public AudioClip? Sresuelto;
    public AudioClip? mecanico;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        resuelto = Store.Load(llaveSalvado, false);
        if (!resuelto) return;
        panel.SetActive(false);
        llaves.SetActive(true);
    }

    public void comprobar()
    {
        if (resuelto || !claveActual.Contains(clave, StringComparison.Ordinal)) return;
        resuelto = true;
        llaves.SetActive(true);
        Tween.MoveTo(panel, y: -6.5f, time: 1.5f, delay: 0.5f, easing: Ease.EaseOutBounce);
        Store.Save(llaveSalvado, true);
        sonido?.PlayOneShot(Sresuelto);
        sonido?.PlayOneShot(mecanico);
    }
}

/// <summary>A carved button of the throne: a press bobs it and adds its letter.</summary>
public sealed class activarTrono : Component
{
    public const float Reposo = -1.5f;
    public const float Fondo = -3.5f;

    public AudioSource? sonido;
    public manejadorTrono? manejador;
    public string valor = "";

    protected override void OnSceneStart()
    {
        // the handler of the object scene data names, or one on the button itself
        manejador = manejador?.GetComponent<manejadorTrono>() ?? GetComponent<manejadorTrono>() ?? manejador;
        sonido = GetComponent<AudioSource>();
    }

    protected override void OnTap()
    {
        sonido?.Play();
        Tween.MoveTo(gameObject, y: Fondo, time: 0.25f, easing: Ease.EaseOutExpo);
        Tween.MoveTo(gameObject, y: Reposo, time: 0.75f, delay: 0.25f, easing: Ease.Spring);
        if (manejador is null) return;
        manejador.claveActual += valor;
        manejador.comprobar();
    }
}
