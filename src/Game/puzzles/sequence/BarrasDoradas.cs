using System.Globalization;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>One of the five bars (named "0" to "4"): a tap toggles its group; each toggled bar slides out and back.</summary>
public sealed class cambiarBarra : Component
{
    public bool activa;
    public SpriteRenderer? barra;
    public manejadorBarra manejador = null!;
    public AudioSource? sonido;
    public Color colorDorado = new(1f, 0.84f, 0f, 1f);
    public bool animando;

    const float Salida = 5f;
    float reposoX;

    protected override void OnSceneStart()
    {
        barra = GetComponent<SpriteRenderer>();
        sonido = GetComponent<AudioSource>();
        reposoX = transform.Position.X;
    }

    protected override void OnTap() => tocar();

    public void tocar()
    {
        if (animando) return;
        animando = true;
        Invoke(nameof(desbloquear), 2f);
        // the bar's number is its object name; a bar misnamed in scene data toggles nothing
        if (int.TryParse(gameObject.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            manejador?.activarBarra(n);
        sonido?.Play();
    }

    public void intercambiar()
    {
        activa = !activa;
        // out and back to the bar's own slot: a toggle during the way back replaces that slide where it
        // stands, and a relative slide would leave the bar short of its slot for good
        Tween.MoveTo(gameObject, x: reposoX + Salida, time: 1f);
        Invoke(nameof(cambiarColor), 1f);
        Tween.MoveTo(gameObject, x: reposoX, time: 1f, delay: 1f);
    }

    public void cambiarColor()
    {
        if (barra is not null) barra.color = activa ? colorDorado : Color.White;
    }

    public void desbloquear() => animando = false;
}

/// <summary>The five golden bars: toggle tables by mode, and all golden leads to the destination.</summary>
public sealed class manejadorBarra : Component
{
    public List<GameObject> barras = new();
    public string llaveSalvado = "";
    public AudioSource? sonido;
    public string modo = "A";
    [SceneName] public string destino = "";

    // bars toggled by a tap on bar n, for each mode
    static readonly int[][] TablaA = [[4, 0, 1], [0, 1, 2], [1, 2, 3], [2, 3, 4], [3, 4, 0]];
    static readonly int[][] TablaB = [[2, 0, 3], [3, 1, 4], [4, 2, 0], [0, 3, 1], [1, 4, 2]];
    static readonly int[][] TablaC = [[0], [1, 2], [3, 2, 4], [0, 3, 1, 4], [0, 1, 4, 2, 3]];

    protected override void OnSceneStart() => sonido = GetComponent<AudioSource>();

    protected override void OnFrame()
    {
        if (Input.GetDevKeyDown("Space"))
            Barra(1)?.tocar();
    }

    cambiarBarra? Barra(int n) => n >= 0 && n < barras.Count ? barras[n]?.GetComponent<cambiarBarra>() : null;

    public void activarBarra(int barra)
    {
        if (barra < 0 || barra > 4) return;
        var tabla = modo switch { "B" => TablaB, "C" => TablaC, _ => TablaA };
        foreach (var n in tabla[barra]) Barra(n)?.intercambiar();
        comprobar();
    }

    public void comprobar()
    {
        if (barras.Count == 0) return;
        foreach (var b in barras)
            if (b.GetComponent<cambiarBarra>() is not { activa: true }) return;
        Invoke(nameof(abrirPuerta), 2f);
        Store.Save(llaveSalvado, true);
    }

    public void abrirPuerta()
    {
        sonido?.Play();
        Invoke(nameof(regresar), 3f);
    }

    public void regresar() => Fade.To(destino, Color.Black, 5f);
}
