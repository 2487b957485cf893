using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>One knob of the suitcase: a press turns it down, swings its hook open and adds its character to the code.</summary>
public sealed class abrirGancho : Component
{
    public string codigo = "";
    public GameObject gancho = null!;
    public AudioSource? sonido;        // the hook's
    public AudioSource? sonidoLocal;   // the knob's
    public manejadorGanchos manejador = null!;
    public bool activado;

    protected override void OnSceneStart()
    {
        sonido = gancho?.GetComponent<AudioSource>();
        sonidoLocal = GetComponent<AudioSource>();
    }

    // no guard: a pressed knob can be pressed again and adds its character again
    protected override void OnTap()
    {
        activado = true;
        Tween.RotateTo(gameObject, z: 0f, time: 0.3f, easing: Ease.Linear);
        if (gancho is not null) Tween.RotateTo(gancho, z: -90f, time: 0.4f, delay: 0.4f, easing: Ease.Spring);
        if (manejador is not null)
        {
            manejador.claveActual += codigo;
            manejador.comprobar();
        }
        sonidoLocal?.Play();
        Invoke(nameof(sonidoGancho), 0.4f);
    }

    public void reiniciar()
    {
        activado = false;
        Tween.RotateTo(gameObject, z: 90f, time: 0.3f, delay: 1f, easing: Ease.Spring);
        if (gancho is not null) Tween.RotateTo(gancho, z: 0f, time: 0.3f, delay: 1f, easing: Ease.Spring);
        Invoke(nameof(sonidoGancho), 1f);
    }

    public void sonidoGancho() => sonido?.Play();
}

/// <summary>The suitcase: the knobs' characters must follow the code; six right presses open it.</summary>
public sealed class manejadorGanchos : Component
{
    public string claveActual = "";
    public string clave = "";
    public List<GameObject> perillas = new();
    public AudioSource? sonido;
    public AudioSource? sonidoMaleta;
    public GameObject abierto = null!;
    public string llaveSalvado = "";
    public List<GameObject> piezasSuperiores = new();
    public bool estaAbierto;

    const int Largo = 6;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        sonidoMaleta = abierto?.GetComponent<AudioSource>();
        estaAbierto = Store.Load(llaveSalvado, false);
        if (estaAbierto)
        {
            abierto?.SetActive(true);
            foreach (var p in piezasSuperiores) p?.SetActive(false);
        }
    }

    // the first n characters of the code; a code shorter than the entry matches nothing
    bool Empieza(int n) => clave.Length >= n && string.CompareOrdinal(clave, 0, claveActual, 0, n) == 0;

    public void comprobar()
    {
        int n = claveActual.Length;
        if (n is >= 1 and < Largo && Empieza(n)) return;
        if (n == Largo && Empieza(n))
        {
            Invoke(nameof(abrir), 1f);
            sonido?.Play();
            Store.Save(llaveSalvado, true);
            return;
        }
        reiniciar();
    }

    public void reiniciar()
    {
        claveActual = "";
        foreach (var p in perillas) p?.GetComponent<abrirGancho>()?.reiniciar();
    }

    public void abrir()
    {
        foreach (var p in piezasSuperiores) p?.SetActive(false);
        abierto?.SetActive(true);
        sonidoMaleta?.Play();
    }
}
