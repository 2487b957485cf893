using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>A loose piece dragged as a physics body: its velocity points at the finger; let go, it slides on.</summary>
public sealed class moverPieza : Component
{
    Rigidbody? cuerpo;

    const float Seguimiento = 30f;

    protected override void OnSceneStart() => cuerpo = GetComponent<Rigidbody>();

    protected override void OnDrag()
    {
        if (cuerpo is null) return;
        var punto = Camera.ScreenToWorldPoint(Input.PointerPosition);
        var p = transform.Position;
        cuerpo.velocity = new Vector2(punto.X - p.X, punto.Y - p.Y) * Seguimiento;
    }
}

/// <summary>
/// A pressure plate: green and active from the last body that entered until the next one that leaves
/// (with two on it, the first to leave clears it). Every entry asks the board to check.
/// </summary>
public sealed class activador : Component
{
    public bool activo;
    public GameObject manejador = null!;

    SpriteRenderer? render;

    protected override void OnSceneStart() => render = GetComponent<SpriteRenderer>();

    protected override void OnTriggerEnter(Collider other)
    {
        activo = true;
        if (render is not null) render.materialColor = Color.Green;
        manejador?.GetComponent<manejadorDeslizable>()?.comprobar();
    }

    protected override void OnTriggerExit(Collider other)
    {
        activo = false;
        if (render is not null) render.materialColor = Color.White;
    }
}

/// <summary>The board of pressure plates: every plate covered at once plays and saves the solution.</summary>
public sealed class manejadorDeslizable : Component
{
    public List<GameObject> sensores = new();
    public string llaveSalvado = "";
    public AudioSource? sonido;

    protected override void OnSceneStart() => sonido = GetComponent<AudioSource>();

    public void comprobar()
    {
        foreach (var s in sensores)
            if (s?.GetComponent<activador>() is not { activo: true }) return;
        sonido?.Play();
        Store.Save(llaveSalvado, true);
    }
}
