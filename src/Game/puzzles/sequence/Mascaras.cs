using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The masks on the wall: two taps swap two masks, and the chest opens when every place's sensor holds
/// its own mask. Position, scale and sorting order belong to the place, so a swap trades all three.
/// </summary>
public sealed class moverMascaras : Component
{
    public GameObject? mascaraA;
    public GameObject? mascaraB;
    public Vector3 posA, posB;
    public Vector3 scaleA, scaleB;
    public List<AudioSource> sonidos = new();
    public AudioSource? sonidoA;     // the swap
    public AudioSource? sonidoB;     // the success
    public int orderTemp1, orderTemp2;
    public bool resuelto;
    public string llaveSalvado = "";
    public GameObject cofreAbierto = null!;
    public List<GameObject> sensores = new();

    protected override void OnSceneStart()
    {
        resuelto = Store.Load(llaveSalvado, false);
        sonidos = GetComponents<AudioSource>();
        sonidoA = sonidos.Count > 0 ? sonidos[0] : null;
        sonidoB = sonidos.Count > 1 ? sonidos[1] : null;
        if (resuelto) cofreAbierto.SetActive(true);
    }

    public void Intercambiar()
    {
        // a pair that was never completed has nothing to swap
        if (mascaraA is null || mascaraB is null) return;
        mascaraA.transform.Position = posB;
        mascaraA.transform.LocalScale = scaleB;
        mascaraB.transform.Position = posA;
        mascaraB.transform.LocalScale = scaleA;
        var srA = mascaraA.GetComponent<SpriteRenderer>();
        var srB = mascaraB.GetComponent<SpriteRenderer>();
        orderTemp1 = srA?.sortingOrder ?? 0;
        orderTemp2 = srB?.sortingOrder ?? 0;
        if (srA is not null) srA.sortingOrder = orderTemp2;
        if (srB is not null) srB.sortingOrder = orderTemp1;
        mascaraA = null;
        mascaraB = null;
        sonidoA?.Play();
        // the sensors see the moved masks only after the next physics step
        Invoke(nameof(comprobar), 0.1f);
    }

    public void comprobar()
    {
        foreach (var s in sensores)
            if (s.GetComponent<sensorMascara>() is not { activa: true }) return;
        cofreAbierto.SetActive(true);
        sonidoB?.Play();
        Store.Save(llaveSalvado, true);
    }
}

/// <summary>One mask: the first tap lowers and selects it, a tap on another mask completes the pair.</summary>
public sealed class tocarMascara : Component
{
    [FoundAtStart] public moverMascaras controlador = null!;
    public AudioSource? sonido;
    public bool animando;

    const float Bajada = 0.6f;
    static readonly Color Verde = new(0, 1, 0, 1);

    protected override void OnSceneStart()
    {
        controlador = GetComponentInParent<moverMascaras>()!;
        sonido = GetComponent<AudioSource>();
    }

    protected override void OnTap()
    {
        if (animando || controlador is null) return;
        // one pending pair at a time: a third mask waits until the swap is done
        if (controlador.mascaraB is not null) return;
        sonido?.Play();
        animando = true;
        Invoke(nameof(desbloquear), 0.4f);
        if (controlador.mascaraA is null)
        {
            controlador.mascaraA = gameObject;
            controlador.posA = transform.Position;
            controlador.scaleA = transform.LocalScale;
            Mover(-Bajada);
        }
        else if (controlador.mascaraA == gameObject)
        {
            Mover(Bajada);
            controlador.mascaraA = null;
        }
        else
        {
            controlador.mascaraB = gameObject;
            controlador.posB = transform.Position;
            controlador.scaleB = transform.LocalScale;
            Mover(-Bajada);
            Invoke(nameof(hacerCambio), 0.2f);
        }
    }

    // along the mask's own up axis, so a tilted mask slides along its tilt
    void Mover(float distancia) =>
        transform.Position += Vector3.Transform(new Vector3(0, distancia, 0), transform.Rotation);

    public void hacerCambio()
    {
        controlador.Intercambiar();
        controlador.comprobar();
    }

    public void desbloquear() => animando = false;

    protected override void OnTriggerEnter(Collider other) => Colorear(other.gameObject);

    protected override void OnCollision(Collision collision) => Colorear(collision.gameObject);

    void Colorear(GameObject otro)
    {
        if (otro.GetComponent<SpriteRenderer>() is { } sr)
            sr.materialColor = otro.name == gameObject.name ? Verde : Color.White;
    }
}
