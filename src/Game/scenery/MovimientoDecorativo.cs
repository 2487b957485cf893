using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

// Decorative motion: none of these saves anything or takes part in a puzzle.

/// <summary>A wheel that turns slowly, for ever.</summary>
public sealed class autoRotar : Component
{
    protected override void OnFrame() => transform.Rotate(V(0, 0, 20f * Time.deltaTime));
}

/// <summary>A glint that breathes and turns.</summary>
public sealed class animarBrillo : Component
{
    protected override void OnSceneStart() =>
        Tween.PunchScale(gameObject, V(1.1f, 1.3f), time: 5f, loop: LoopType.Loop);

    protected override void OnFrame() => transform.Rotate(V(0, 0, 15f * Time.deltaTime));
}

/// <summary>Bubbles that wheel round on the spot.</summary>
public sealed class animarBurbujas : Component
{
    const float RadianesPorSegundo = 0.08f;

    // about the world z axis through its own position: the position stays, the picture turns
    protected override void OnFrame() =>
        transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, RadianesPorSegundo * Time.deltaTime) * transform.Rotation;
}

/// <summary>A gauge needle that trembles between 0 and 1.5 degrees, ten times a second.</summary>
public sealed class animarAguja : Component
{
    protected override void OnFrame() =>
        transform.LocalEulerAngles = V(0, 0, GameClock.PingPong(Time.time * 30f, 1.5f));
}

/// <summary>A cloud drifting along its own -x.</summary>
/// <remarks>
/// A cloud seen through a window or an arch would drift out over the wall: given a stretch of its local x
/// (<see cref="desde"/> below <see cref="hasta"/>), it fades out over <see cref="borde"/> towards either end
/// and comes back in at <see cref="hasta"/> once past <see cref="desde"/>. Left at 0 and 0, it drifts for ever.
/// </remarks>
public sealed class movernube : Component
{
    public float velocidad = 0.2f;
    public float desde;
    public float hasta;
    public float borde = 1f;

    SpriteRenderer? render;
    float alfa = 1f;

    bool Acotada => desde < hasta;

    protected override void OnSceneStart()
    {
        render = GetComponent<SpriteRenderer>();
        if (render is not null) alfa = render.color.A;
        if (Acotada) Desvanecer();
    }

    protected override void OnFrame()
    {
        transform.Position += Vector3.Transform(-Vector3.UnitX, transform.Rotation) * (velocidad * Time.deltaTime);
        if (!Acotada) return;
        var p = transform.LocalPosition;
        if (p.X < desde) transform.LocalPosition = new Vector3(hasta - (desde - p.X), p.Y, p.Z);
        else if (p.X > hasta) transform.LocalPosition = new Vector3(desde + (p.X - hasta), p.Y, p.Z);
        Desvanecer();
    }

    void Desvanecer()
    {
        if (render is null) return;
        float x = transform.LocalPosition.X;
        float f = borde > 0 ? Math.Clamp(MathF.Min(x - desde, hasta - x) / borde, 0f, 1f) : 1f;
        var c = render.color;
        render.color = new Color(c.R, c.G, c.B, alfa * f);
    }
}

/// <summary>Stays on another object wherever it goes.</summary>
public sealed class moverJunto : Component
{
    public Transform? mapa;

    protected override void OnFrame()
    {
        if (mapa is not null) transform.Position = mapa.Position;
    }
}

/// <summary>A scroll swaying back and forth.</summary>
public sealed class animarScroll : Component
{
    protected override void OnSceneStart() =>
        Tween.PunchRotation(gameObject, V(0, 0, 15f), time: 1f, loop: LoopType.PingPong);
}

/// <summary>Something that rises slowly out of sight (the crows leaving the wall).</summary>
public sealed class animarSaludo : Component
{
    protected override void OnSceneStart() =>
        Tween.MoveTo(gameObject, y: 25f, time: 15f, easing: Ease.EaseOutQuart);
}

/// <summary>Something that sinks slowly once the room has settled (snow, leaves).</summary>
public sealed class animarCaida : Component
{
    public float velocidad;

    protected override void OnSceneStart() => Invoke(nameof(caer), 2f);

    public void caer() => Tween.MoveBy(gameObject, V(0, -2f * velocidad), time: 20f);
}

/// <summary>The garden gate's bars: a tap rattles them.</summary>
public sealed class animarPorton : Component
{
    public AudioSource? sonido;

    protected override void OnSceneStart() => sonido = GetComponent<AudioSource>();

    protected override void OnTap()
    {
        sonido?.Play();
        // a rattle already running is the same tween, so the runner keeps the running one
        Tween.PunchPosition(gameObject, V(0, 0.2f), time: 1f);
    }
}

/// <summary>The cell's bars jolt when the player tries them with empty hands.</summary>
public sealed class AnimarLlavin : Component
{
    public GameObject barras = null!;

    public void Animar() => Tween.PunchPosition(barras, V(0, -0.15f), time: 1f);
}

/// <summary>The music box's clasp jolts when the player tries it with empty hands.</summary>
public sealed class animarCandadoReina : Component
{
    public GameObject candado = null!;

    public void Animar() => Tween.PunchPosition(candado, V(0, 0.25f), time: 1f);
}

/// <summary>
/// The travel scene: five layers rise at their own speeds, so the view pans up with depth, and the
/// fade to the great hall starts before the slowest layers arrive. The bar hides for it and shows again
/// in the hall.
/// </summary>
public sealed class manejarAnimacion : Component
{
    public const string Destino = "E200DISTRIBUIDOR";

    public GameObject? fondo;
    public GameObject? torre;
    public GameObject? arbolesAltos;
    public GameObject? arbolesMedios;
    public GameObject? distribuidor;
    public AudioSource? sonido;
    inventario? inv;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        // a cut-scene: the bar and its buttons stay out of the picture until the hall
        inv = Interfaz.BarraDe(Game);
        inv?.CancelInvoke(nameof(inventario.mostrarInmediato));
        inv?.ocultarInventario();
        Subir(fondo, 30f, 15f, Ease.EaseOutQuart);
        Subir(torre, 24f, 16f, Ease.EaseOutQuart);
        Subir(arbolesAltos, 30f, 13f, Ease.EaseOutQuart);
        Subir(arbolesMedios, 15f, 18f, Ease.EaseOutQuart);
        Subir(distribuidor, 2f, 15f, Ease.EaseOutQuint);
        Invoke(nameof(Ir), 13f);
        Invoke(nameof(rSonido), 11f);
    }

    // a layer missing from the scene leaves a gap in the picture but never keeps the player here
    void Subir(GameObject? capa, float y, float tiempo, Ease curva)
    {
        if (capa is not null) Tween.MoveTo(capa, y: y, time: tiempo, delay: 0.5f, easing: curva);
    }

    public void Ir()
    {
        Fade.To(Destino, Color.Black, 5f);
        inv?.mostrarInventario();
    }

    public void rSonido() => sonido?.Play();
}
