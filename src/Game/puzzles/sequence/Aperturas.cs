using Portcullis.Platform;

namespace Portcullis.Game;

// Small one-way openings: each opens something once and, where it keeps a key, shows it open on later visits.

/// <summary>A stone door that grinds open by itself on the first visit to its room.</summary>
public sealed class manejadorPuertaPiedra : Component
{
    public bool animada;
    public string llaveSalvado = "";
    public GameObject puerta = null!;
    public GameObject pasaje = null!;
    public float movimientoX;
    public float movimientoY;
    public AudioSource? sonido;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        animada = Store.Load(llaveSalvado, false);
        if (animada)
        {
            puerta.SetActive(false);
            pasaje.SetActive(true);
            return;
        }
        pasaje.SetActive(true);
        Tween.MoveTo(puerta, x: movimientoX, y: movimientoY, time: 3f, delay: 0.5f, easing: Ease.EaseInOutQuad);
        Tween.Shake(Camera.gameObject, V(-0.1f, 0), time: 2f);
        // saved as the opening starts: leaving mid-way still finds the door open next time
        Store.Save(llaveSalvado, true);
        sonido?.Play();
    }
}

/// <summary>A winch that lowers a flag once, turning as it goes.</summary>
public sealed class bajarBandera : Component
{
    public AudioSource? sonido;
    public GameObject bandera = null!;
    public bool resuelto;
    public string llaveSalvado = "";
    public AudioClip? sFinal;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        resuelto = Store.Load(llaveSalvado, false);
        if (resuelto) bandera.transform.Position = V(0.91f, -2f);
    }

    protected override void OnTap() => activar();

    public void activar()
    {
        // also while the flag is still coming down: the flag is set at the first tap
        if (resuelto) return;
        sonido?.Play();
        resuelto = true;
        Store.Save(llaveSalvado, true);
        Tween.RotateBy(gameObject, V(0, 0, 720f), time: 4f, easing: Ease.Linear);
        Tween.MoveTo(bandera, y: -2f, time: 4f, easing: Ease.Linear);
        Invoke(nameof(pararSonido), 4f);
    }

    public void pararSonido()
    {
        sonido?.Stop();
        sonido?.PlayOneShot(sFinal);
    }
}

/// <summary>A drawer that slides open on a tap and shows what it holds; every visit finds it as laid out.</summary>
public sealed class abrirGaveta : Component
{
    public bool abierta;
    public AudioSource? sonido;
    public Transform destino = null!;
    public GameObject gaveta = null!;
    public GameObject contenido = null!;
    public GameObject reloj = null!;

    protected override void OnSceneStart() => sonido = GetComponent<AudioSource>();

    protected override void OnTap()
    {
        if (abierta) return;
        abierta = true;
        abrir();
        sonido?.Play();
    }

    public void abrir()
    {
        Tween.MoveTo(gaveta, destino.Position, time: 2f, easing: Ease.EaseOutExpo);
        if (GetComponent<Collider>() is { } col) col.enabled = false;
        contenido.SetActive(true);
        reloj.SetActive(true);
    }
}

/// <summary>A locked drawer moved by the locked-door component on the same object: it rattles when refused and slides open with the key.</summary>
public sealed class animarGaveta : Component
{
    public Transform destino = null!;
    public bool tomado;
    [SaveKey(SaveKeyUse.Read)] public string llaveSalvado = "";   // the locked door's own key

    protected override void OnSceneStart()
    {
        tomado = Store.Load(llaveSalvado, false);
        if (!tomado) return;
        transform.Position = destino.Position;
        if (GetComponent<Collider>() is { } col) col.enabled = false;
    }

    public void Abrir()
    {
        Tween.MoveTo(gameObject, destino.Position, time: 2f, easing: Ease.EaseOutExpo);
        if (GetComponent<Collider>() is { } col) col.enabled = false;
    }

    public void Cerrada() => Tween.PunchPosition(gameObject, V(0.2f, 0), time: 0.5f);
}

/// <summary>A hatch opened by the locked-door component on the same object: the key shows in the lock, turns a second later, and the hatch stands open.</summary>
public sealed class abrirEscotilla : Component
{
    public SpriteRenderer escotilla = null!;
    public GameObject llaveA = null!;
    public GameObject llaveB = null!;
    public bool abierto;
    [SaveKey(SaveKeyUse.Read)] public string llaveSalvado = "";   // the locked door's own key
    public AudioSource? sonido;
    public AudioClip? sLlave;
    public Collider? cajaColision;

    protected override void OnSceneStart()
    {
        cajaColision = GetComponent<Collider>();
        sonido = GetComponent<AudioSource>();
        abierto = Store.Load(llaveSalvado, false);
        if (!abierto) return;
        llaveB.SetActive(true);
        escotilla.gameObject.SetActive(true);
    }

    public void Abrir()
    {
        llaveA.SetActive(true);
        Invoke(nameof(GirarLlave), 1f);
        if (cajaColision is not null) cajaColision.enabled = false;
    }

    public void GirarLlave()
    {
        llaveA.SetActive(false);
        llaveB.SetActive(true);
        escotilla.gameObject.SetActive(true);
        sonido?.PlayOneShot(sLlave);
    }
}
