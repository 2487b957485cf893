using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// One pipe piece: a tap turns it a further quarter turn clockwise (A, B, C, D and round again) and asks
/// the panel whether the water's path is now whole.
/// </summary>
/// <remarks>Scene data sets <see cref="piezaGiratoria.posActual"/> to match the piece's laid-out rotation.</remarks>
public sealed class rotarTuberia : piezaGiratoria
{
    public manejadorTuberias? manejador;

    protected override void OnSceneStart()
    {
        base.OnSceneStart();
        manejador = GetComponentInParent<manejadorTuberias>();
    }

    protected override void comprobarPuzle() => manejador?.comprobar();
}

/// <summary>
/// The pipe panel: solved, saved and sounded on every turn that leaves all twenty-four pieces at their
/// letters. A place whose letter is <see cref="NoCuenta"/> is off the water's path and is not checked, so a
/// room can lay a fixed blind piece there. It deals nothing and restores nothing; what the water reaches
/// reads the key elsewhere.
/// </summary>
public sealed class manejadorTuberias : Component
{
    public const int Piezas = 24;
    public const string NoCuenta = "-";

    public List<GameObject> tiles = new();
    public List<string> solucion =
    [
        "B", "C", "C", "B", "C", "D", "B", "B", "A", "A", "D", "B",
        "D", "B", "B", "C", "C", "B", "A", "A", "A", "A", "A", "D",
    ];
    public AudioSource? sonido;
    public string llaveSalvado = "";
    /// <summary>Shown when the path is whole: the water running out at the fountain's end, so the player sees it work.</summary>
    public GameObject? agua;

    protected override void OnSceneStart() => sonido = GetComponent<AudioSource>();

    public void comprobar()
    {
        // a panel laid out with fewer pieces or letters is never solved (and never fails mid-tap)
        if (tiles.Count < Piezas || solucion.Count < Piezas) return;
        for (int i = 0; i < Piezas; i++)
            if (solucion[i] != NoCuenta && tiles[i]?.GetComponent<rotarTuberia>()?.posActual != solucion[i]) return;
        Store.Save(llaveSalvado, true);
        sonido?.Play();
        agua?.SetActive(true);
    }
}
