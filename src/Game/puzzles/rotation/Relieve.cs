using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// One tile of the carved relief. A tap turns it a further quarter turn (A, B, C, D and round again) and
/// asks the relief whether all twelve now stand upright.
/// </summary>
/// <remarks>The relief deals each tile "B" or "C" on every scene start.</remarks>
public sealed class rotarTile : piezaGiratoria
{
    public manejadorRelieve? manejador;

    protected override void comprobarPuzle() => manejador?.comprobar();
}

/// <summary>
/// The relief of twelve tiles over the fireplace. Every visit deals each tile a quarter or a half turn
/// away from upright; when all twelve stand upright the two halves slide apart to uncover what lies
/// behind, and the solution is saved. Later visits show the uncovered niche at once.
/// </summary>
public sealed class manejadorRelieve : Component
{
    /// <summary>Twelve tiles: 0 to 5 the left half, 6 to 11 the right half.</summary>
    public List<GameObject> tiles = new();
    public GameObject tuberias = null!;
    public GameObject baldosas = null!;
    public List<float> rotaciones = [0f, -90f, -180f, -270f];
    public List<string> posiciones = ["A", "B", "C", "D"];
    public AudioSource? sonido;
    public string llaveSalvadoBaldosas = "";
    public bool baldosasIResueltas;

    protected override void OnSceneStart()
    {
        baldosasIResueltas = Store.Load(llaveSalvadoBaldosas, false);
        sonido = GetComponent<AudioSource>();
        foreach (var tile in tiles)
        {
            // 1 or 2: never upright at the start, never at "D"
            int k = Random.Range(1, 3);
            tile.transform.EulerAngles = new Vector3(0, 0, rotaciones[k]);
            var rotar = tile.GetComponent<rotarTile>();
            if (rotar is not null) rotar.posActual = posiciones[k];
        }
        if (baldosasIResueltas)
        {
            baldosas.SetActive(false);
            tuberias.SetActive(true);
        }
    }

    protected override void OnFrame()
    {
        // development: open the relief without solving or saving it
        if (Input.GetDevKeyDown("R")) resolver();
    }

    public void comprobar()
    {
        foreach (var tile in tiles)
            if (tile.GetComponent<rotarTile>()?.posActual != "A") return;
        resolver();
        Store.Save(llaveSalvadoBaldosas, true);
        sonido?.Play();
    }

    public void resolver()
    {
        tuberias.SetActive(true);
        // the inner columns start at once; 0.3 s later each half slides out as a whole, and on the inner
        // tiles that later move replaces the first, so they never pause halfway
        Deslizar(-5.8f, 0f, 3, 4, 5);
        Deslizar(-10f, 0.3f, 3, 4, 5, 0, 1, 2);
        Deslizar(5.8f, 0f, 6, 7, 8);
        Deslizar(10f, 0.3f, 6, 7, 8, 9, 10, 11);
    }

    void Deslizar(float x, float retraso, params int[] indices)
    {
        foreach (var i in indices)
            if (i < tiles.Count) Tween.MoveTo(tiles[i], x: x, time: 2f, delay: retraso, easing: Ease.EaseOutQuart);
    }
}
