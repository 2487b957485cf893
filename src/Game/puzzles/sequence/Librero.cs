using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The bookshelf: every unsolved visit shuffles the books by twenty random swaps; the player taps one
/// book, then another, to swap them. When every book rests on the plate of its own name the solution is
/// saved and the game fades to the sitting room.
/// </summary>
public sealed class moverLibos : Component
{
    public List<Transform> libros = new();
    public GameObject? libroA;
    public GameObject? libroB;
    public Vector3 posA;
    public Vector3 posB;
    public List<AudioSource> sonidos = new();
    public AudioSource? sonidoA;
    public AudioSource? sonidoB;
    public GameObject? tempA;
    public GameObject? tempB;
    public Vector3 tposA;
    public Vector3 tposB;
    public bool resuelto;
    public string llaveSalvado = "";

    const int Intercambios = 20;

    protected override void OnSceneStart()
    {
        resuelto = Store.Load(llaveSalvado, false);
        sonidos = GetComponents<AudioSource>();
        sonidoA = sonidos.Count > 0 ? sonidos[0] : null;
        sonidoB = sonidos.Count > 1 ? sonidos[1] : null;
        // a solved shelf shows the scene's order, which is the solved one
        if (!resuelto) revolver();
    }

    public void revolver()
    {
        // draws from the first eight books, as the shelf is laid out
        int n = Math.Min(8, libros.Count);
        if (n == 0) return;
        for (int i = 0; i < Intercambios; i++)
        {
            tempA = libros[Random.Range(0, n)].gameObject;
            tposA = tempA.transform.Position;
            tempB = libros[Random.Range(0, n)].gameObject;
            tposB = tempB.transform.Position;
            tempA.transform.Position = tposB;
            tempB.transform.Position = tposA;
        }
    }

    /// <summary>Swaps the pair at their recorded places (from before they were lowered).</summary>
    public void Intercambiar()
    {
        // a pair already swapped (a second pending call) has nothing left to do
        if (libroA is null || libroB is null) return;
        libroA.transform.Position = posB;
        libroB.transform.Position = posA;
        libroA = null;
        libroB = null;
        sonidoA?.Play();
        Invoke(nameof(comprobar), 0.1f);
    }

    public void comprobar()
    {
        foreach (var t in libros)
            if (t.gameObject.GetComponent<sLibro>() is not { colocado: true }) return;
        Store.Save(llaveSalvado, true);
        sonidoB?.Play();
        Invoke(nameof(navegar), 1f);
    }

    public void navegar() => Fade.To("E02SALA", Color.Black, 5f);
}

/// <summary>
/// One book of the shelf. A tap picks it (lowered a little) or, with another book picked, swaps the two.
/// It knows it is in its place while it rests on the plate that bears its own name; the plate lights green.
/// </summary>
public sealed class sLibro : Component
{
    public moverLibos? controlador;
    public AudioSource? sonido;
    public bool colocado;

    const float Bajada = 0.6f;

    protected override void OnSceneStart()
    {
        controlador = GetComponentInParent<moverLibos>();
        sonido = GetComponent<AudioSource>();
    }

    protected override void OnTap()
    {
        // while a swap is pending a third book waits: the handler keeps one pair only, and taking a third
        // would leave a book lowered with no swap to raise it
        if (controlador is null || controlador.libroB is not null) return;
        sonido?.Play();
        if (controlador.libroA is null)
        {
            controlador.libroA = gameObject;
            controlador.posA = transform.Position;
            Mover(-Bajada);
        }
        else if (controlador.libroA == gameObject)
        {
            Mover(Bajada);
            controlador.libroA = null;
        }
        else
        {
            controlador.libroB = gameObject;
            controlador.posB = transform.Position;
            Mover(-Bajada);
            Invoke(nameof(hacerCambio), 0.2f);
        }
    }

    // along the book's own up axis, so a tilted shelf still lowers books the way they stand
    void Mover(float cuanto) => transform.Position += Vector3.Transform(new Vector3(0, cuanto, 0), transform.Rotation);

    public void hacerCambio() => controlador?.Intercambiar();

    protected override void OnTriggerEnter(Collider other)
    {
        colocado = other.gameObject.name == gameObject.name;
        var placa = other.gameObject.GetComponent<SpriteRenderer>();
        if (placa is not null) placa.materialColor = colocado ? Color.Green : Color.White;
    }
}

/// <summary>
/// In the bedroom: once the books are in order the bookcase stands open as a doorway, the hotspot to the
/// shelf gives way to the one through it, and the first such visit says so.
/// </summary>
[SaveKey("librosOrdenados", SaveKeyUse.Read)]
[SaveKey("mensajeLibreroM", SaveKeyUse.ReadWrite)]
public sealed class estadoLibrero : Component
{
    public GameObject toLibrero = null!;
    public GameObject toLibro = null!;
    public bool mostrado;
    public GameObject ordenado = null!;
    [FoundAtStart] public mostrarMensaje notificacion = null!;
    [FoundAtStart] public GameObject mensajero = null!;
    public LocalizedText mensaje = new();

    protected override void OnSceneStart()
    {
        (mensajero, notificacion) = Interfaz.PanelDe(Game);
        seleccionarMensaje();
        if (!Store.Has(Llaves.librosOrdenados) || !Store.Load(Llaves.librosOrdenados, false)) return;
        ordenado.SetActive(true);
        toLibrero.SetActive(false);
        toLibro.SetActive(true);
        mostrado = Store.Load(Llaves.mensajeLibreroM, false);
        if (mostrado) return;
        notificacion?.MostrarMensaje(mensaje);
        Store.Save(Llaves.mensajeLibreroM, true);
    }

    public void seleccionarMensaje() => Idiomas.Elegir(Game, mensaje);
}

/// <summary>
/// A book that opens when tapped: its animator clip "abrir" plays, and scene data (the clips' events or
/// buttons) calls the steps that swap the still picture for the animated one and back.
/// </summary>
public sealed class animarLibro : Component
{
    public GameObject libro = null!;
    public SpriteRenderer? animado;
    public Animator? anim;
    public AudioSource? sonido;

    protected override void OnSceneStart()
    {
        animado = GetComponent<SpriteRenderer>();
        anim = GetComponent<Animator>();
        sonido = GetComponent<AudioSource>();
    }

    protected override void OnTap() => anim?.SetTrigger("abrir");

    protected override void OnFrame()
    {
        // development: lift and open the book from the keyboard
        if (Input.GetDevKeyDown("A")) Reproducir();
    }

    public void empezar()
    {
        if (animado is not null) animado.color = Color.White;
        libro.SetActive(false);
    }

    public void terminar()
    {
        if (animado is not null) animado.color = Color.Clear;
        libro.SetActive(true);
    }

    public void animar()
    {
        sonido?.Play();
        anim?.SetTrigger("animar");
    }

    public void Reproducir()
    {
        Tween.MoveBy(gameObject, new Vector3(0, 1, 0), time: 0.5f);
        Invoke(nameof(animar), 0.5f);
        Invoke(nameof(volver), 1.5f);
    }

    public void volver() => Tween.MoveBy(gameObject, new Vector3(0, -1, 0), time: 0.5f);
}
