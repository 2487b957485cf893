using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The orrery's bowl: the numbered spheres must roll in one after another in the order of the star chart.
/// Each arrival lights green and is counted once; a wrong one clears the count, sends every counted sphere
/// back to its place on the rack (lying in the bowl, it would be counted again at once) and every sphere may
/// be counted again. The full order springs the four flakes to their places and shows the clue.
/// </summary>
public sealed class manejadorRotatorio : Component
{
    /// <summary>Every text the count may hold on the way, in order; the last is the whole code.</summary>
    public static readonly string[] Progreso = ["1", "12", "128", "1287", "12873", "128734", "1287346"];
    public const string Codigo = "12873465";

    public string llaveSalvado = "";
    public bool resuelto;
    public string clave = "";
    public List<GameObject> esferas = new();
    public GameObject copoA = null!, copoB = null!, copoC = null!, copoD = null!;
    public Transform destinoA = null!, destinoB = null!, destinoC = null!, destinoD = null!;
    public GameObject pista = null!;
    public AudioSource? sonido;
    public AudioClip? sonidoCorrecto;
    public AudioClip? sonidoAbrir;

    readonly Dictionary<GameObject, System.Numerics.Vector3> enSoporte = new();

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        foreach (var e in esferas)
            if (e is not null) enSoporte[e] = e.transform.Position;
        resuelto = Store.Load(llaveSalvado, false);
        if (!resuelto) return;
        foreach (var (copo, destino) in Copos()) copo.transform.Position = destino.Position;
        pista.SetActive(true);
        foreach (var e in esferas) Marcar(e, contable: false);
    }

    IEnumerable<(GameObject copo, Transform destino)> Copos()
    {
        yield return (copoA, destinoA);
        yield return (copoB, destinoB);
        yield return (copoC, destinoC);
        yield return (copoD, destinoD);
    }

    static void Marcar(GameObject esfera, bool contable)
    {
        if (esfera.GetComponent<Collider>() is { } c) c.enabled = contable;
        if (esfera.GetComponent<SpriteRenderer>() is { } r) r.materialColor = contable ? Color.White : Color.Green;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.GetComponent<SpriteRenderer>() is { } r) r.materialColor = Color.Green;
        clave += other.gameObject.name;
        // counted once: the sphere cannot enter again until a wrong arrival clears the count
        other.enabled = false;
        comprobar();
    }

    public void comprobar()
    {
        if (Array.IndexOf(Progreso, clave) >= 0)
        {
            sonido?.PlayOneShot(sonidoCorrecto);
            return;
        }
        if (clave == Codigo)
        {
            sonido?.PlayOneShot(sonidoAbrir);
            resolver();
            return;
        }
        reiniciar();
    }

    public void reiniciar()
    {
        clave = "";
        foreach (var e in esferas)
        {
            if (e.GetComponent<Collider>() is { enabled: false } && enSoporte.TryGetValue(e, out var lugar))
            {
                e.transform.Position = lugar;
                if (e.GetComponent<Rigidbody>() is { } cuerpo) cuerpo.velocity = System.Numerics.Vector2.Zero;
            }
            Marcar(e, contable: true);
        }
    }

    public void resolver()
    {
        Store.Save(llaveSalvado, true);
        foreach (var (copo, destino) in Copos())
            Tween.MoveTo(copo, destino.Position, time: 0.4f, easing: Ease.Spring);
        pista.SetActive(true);
    }
}
