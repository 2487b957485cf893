using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>The gem machine: the gems used on it show in their sockets, the bars slide apart and the gears spin.</summary>
public sealed class colocarGemas : Component
{
    public GameObject barraI = null!, barraD = null!;
    public GameObject gearI = null!, gearD = null!;
    public List<GameObject> gemas = new();
    [SaveKey(SaveKeyUse.Read)] public string llaveSalvado = "";   // written by the item-use component on this object
    public bool abierta;

    protected override void OnSceneStart()
    {
        abierta = Store.Load(llaveSalvado, false);
        if (!abierta) return;
        MostrarGemas();
        if (barraI is not null) { var p = barraI.transform.Position; barraI.transform.Position = V(-10, p.Y, p.Z); }
        if (barraD is not null) { var p = barraD.transform.Position; barraD.transform.Position = V(11, p.Y, p.Z); }
    }

    protected override void OnFrame()
    {
        if (Input.GetDevKeyDown("Space")) Colocar();
    }

    public void Colocar()
    {
        if (abierta) return;
        abierta = true;
        MostrarGemas();
        if (barraI is not null) Tween.MoveBy(barraI, V(-6.5f, 0), time: 2f, delay: 0.5f, easing: Ease.EaseOutQuad);
        if (gearI is not null) Tween.RotateBy(gearI, V(0, 0, 720), time: 2f, delay: 0.5f, easing: Ease.EaseInOutQuad);
        if (gearD is not null) Tween.RotateBy(gearD, V(0, 0, -720), time: 2f, delay: 0.5f, easing: Ease.EaseInOutQuad);
        if (barraD is not null) Tween.MoveBy(barraD, V(6.5f, 0), time: 2f, delay: 0.5f, easing: Ease.EaseOutQuad);
    }

    void MostrarGemas()
    {
        foreach (var g in gemas) g?.SetActive(true);
    }
}

/// <summary>
/// Turning while held: a touch that begins over an object of this object's name starts it, any touch that
/// ends stops it, and while it turns every finger down turns it clockwise once per frame. Other puzzles
/// read <see cref="rotar"/> every frame.
/// </summary>
public abstract class girarSostenido : Component, ITouchable
{
    public AudioSource? sonido;
    public float velocidad;
    /// <summary>Turning now; read by the drawbridge and the gem bars.</summary>
    public bool rotar;

    protected override void OnSceneStart() => sonido = GetComponent<AudioSource>();

    public void Empezar()
    {
        rotar = true;
        sonido?.Play();
    }

    public void Parar()
    {
        rotar = false;
        sonido?.Stop();
    }

    protected override void OnFrame()
    {
        var toques = Input.Touches;
        for (int i = 0; i < toques.Count; i++)
        {
            var toque = toques[i];
            if (toque.phase == TouchPhase.Began)
            {
                var punto = Camera.ScreenToWorldPoint(toque.position);
                var golpe = Physics.OverlapPoint(new System.Numerics.Vector2(punto.X, punto.Y));
                if (!rotar && golpe is not null && golpe.gameObject.name == gameObject.name) Empezar();
                if (!rotar) continue;
            }
            else
            {
                if (toque.phase == TouchPhase.Ended) Parar();
                if (!rotar) continue;
            }
            transform.Rotate(V(0, 0, -(velocidad * Time.deltaTime)));
        }
    }
}

/// <summary>A gem turned while held (the gem colour bars read it).</summary>
public sealed class rotarGema : girarSostenido { }

/// <summary>A castle crank turned while held (the drawbridge reads two of them).</summary>
public sealed class rotarManivela : girarSostenido { }
