using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The gem colour bars: held gems mix like colours (red alone, red with blue, red with yellow, green)
/// and slide the matching bar, its gear turning beside it. All four sensors lit open the door.
/// </summary>
public sealed class manejadorBarras : Component
{
    public GameObject? GemaRoja, GemaAmarilla, GemaAzul, GemaVerde;
    public GameObject? GearRojo, GearVerde, GearMorado, GearNaranja;
    public GameObject? BarraRoja, BarraVerde, BarraMorada, BarraNaranja;
    public string llaveSalvado = "";
    public bool abierto;
    public GameObject? puerta;
    public List<GameObject> sensores = new();
    public AudioSource? sonido;

    const float Paso = 0.04f;           // per frame, not scaled by the frame time
    const float Giro = 20f;             // degrees per second
    const float LimiteIzquierda = -6f;
    const float LimiteDerecha = 6.8f;
    const int Sensores = 4;

    rotarGema? roja, amarilla, azul, verde;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        roja = GemaRoja?.GetComponent<rotarGema>();
        amarilla = GemaAmarilla?.GetComponent<rotarGema>();
        azul = GemaAzul?.GetComponent<rotarGema>();
        verde = GemaVerde?.GetComponent<rotarGema>();
        abierto = Store.Load(llaveSalvado, false);
        if (abierto) puerta?.SetActive(true);
    }

    // development: A holds the yellow gem (amarilla) and B the blue one
    bool Roja => (roja?.rotar ?? false);
    bool Amarilla => (amarilla?.rotar ?? false) || (Input.DevelopmentKeys && Input.GetKey("A"));
    bool Azul => (azul?.rotar ?? false) || (Input.DevelopmentKeys && Input.GetKey("B"));
    bool Verde => (verde?.rotar ?? false);

    protected override void OnFrame()
    {
        float dt = Time.deltaTime;
        if (Roja && !Azul && !Amarilla && BarraRoja is not null && BarraRoja.transform.Position.X > LimiteIzquierda)
            Mover(BarraRoja, GearRojo, -Paso, Giro * dt);
        if (Roja && Azul && !Amarilla && BarraMorada is not null && BarraMorada.transform.Position.X > LimiteIzquierda)
            Mover(BarraMorada, GearMorado, -Paso, Giro * dt);
        if (Roja && !Azul && Amarilla && BarraNaranja is not null && BarraNaranja.transform.Position.X < LimiteDerecha)
            Mover(BarraNaranja, GearNaranja, Paso, -Giro * dt);
        if (Verde && BarraVerde is not null && BarraVerde.transform.Position.X < LimiteDerecha)
            Mover(BarraVerde, GearVerde, Paso, -Giro * dt);
    }

    // the step is along the bar's own x axis; the gear turns about its own z
    static void Mover(GameObject barra, GameObject? gear, float paso, float grados)
    {
        barra.transform.Position += Vector3.Transform(new Vector3(paso, 0, 0), barra.transform.Rotation);
        gear?.transform.Rotate(new Vector3(0, 0, grados));
    }

    public void comprobar()
    {
        // exactly the first four sensors; a shorter list can never be complete
        if (sensores.Count < Sensores) return;
        for (int i = 0; i < Sensores; i++)
            if (sensores[i]?.GetComponent<sensorBarra>() is not { activado: true }) return;
        Store.Save(llaveSalvado, true);
        Invoke(nameof(abrir), 1f);
    }

    public void abrir()
    {
        sonido?.Play();
        puerta?.SetActive(true);
    }
}

/// <summary>The end of a bar's travel: anything entering lights it for the rest of the visit.</summary>
public sealed class sensorBarra : Component
{
    public bool activado;
    public manejadorBarras manejador = null!;
    public SpriteRenderer? color;
    public AudioSource? sonido;

    static readonly Color Verde = new(0, 1, 0, 1);

    protected override void OnSceneStart()
    {
        color = GetComponent<SpriteRenderer>();
        sonido = GetComponent<AudioSource>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (color is not null) color.color = Verde;
        activado = true;
        sonido?.Play();
        manejador?.comprobar();
    }
}
