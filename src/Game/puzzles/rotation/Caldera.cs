using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>The boiler's gauge: its hum runs from the start, and the needle swings up when the iron ball arrives.</summary>
public sealed class manejadorCaldera : Component
{
    /// <summary>The only body the gauge answers to.</summary>
    public const string Bola = "Circle";

    public GameObject aguja = null!;
    public AudioSource? sonido;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        sonido?.Play();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name != Bola) return;
        Tween.RotateTo(aguja, z: 240f, time: 2f, delay: 0.5f, easing: Ease.EaseOutQuart);
    }
}

/// <summary>
/// The valve plate of the boiler: something resting on it for 2 s without a break opens the boiler. The
/// gas stops, the two halves slide apart and what lay inside is shown; later visits show it open.
/// </summary>
public sealed class sensorCaldera : Component
{
    public GameObject izquierda = null!;
    public GameObject derecha = null!;
    public ParticleEffect? gas;
    public GameObject llave = null!;
    public GameObject mensaje = null!;
    public float timer;
    public bool resuelto;
    public string llavesalvado = "";
    public AudioSource? sonido;

    SpriteRenderer? render;

    const float Espera = 2f;
    const float Apertura = 2f;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        render = GetComponent<SpriteRenderer>();
        if (gas is not null) gas = gas.GetComponent<ParticleEffect>() ?? gas;
        resuelto = Store.Load(llavesalvado, false);
        if (!resuelto) return;
        // the open boiler at its fixed resting places, not by repeating the slide; the gas keeps on
        llave.SetActive(true);
        PonerX(izquierda, -4.2f);
        PonerX(derecha, 3f);
        mensaje.SetActive(false);
    }

    static void PonerX(GameObject o, float x)
    {
        var p = o.transform.Position;
        o.transform.Position = new Vector3(x, p.Y, p.Z);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (render is not null) render.color = Color.Green;
    }

    protected override void OnTriggerStay(Collider other)
    {
        // once per body inside: two bodies fill the wait twice as fast
        timer += Time.fixedDeltaTime;
        int s = (int)(timer % 60f);
        if (s == (int)Espera && !resuelto)
        {
            resuelto = true;
            abrir();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (render is not null) render.color = Color.White;
        timer = 0;
    }

    public void abrir()
    {
        gas?.Stop();
        resuelto = true;
        sonido?.Play();
        llave.SetActive(true);
        Tween.MoveBy(izquierda, new Vector3(-Apertura, 0, 0), time: 1f, easing: Ease.Spring);
        Tween.MoveBy(derecha, new Vector3(Apertura, 0, 0), time: 1f, easing: Ease.Spring);
        Store.Save(llavesalvado, true);
        mensaje.SetActive(false);
    }
}
