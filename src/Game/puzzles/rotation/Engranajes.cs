using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// A gear of the lift's gear wall. Loose gears are dragged onto pins; a seated gear that touches a
/// turning one turns the other way and passes the motion on. The driving gear is not usable: it turns
/// from the start and no contact changes it.
/// </summary>
public sealed class moverEngranaje : Component
{
    public const string Etiqueta = "engranaje";

    public List<Transform> pines = new();
    /// <summary>Stopped when this gear is picked up or dragged (never the driving gear).</summary>
    public List<Transform> engranajes = new();
    public float velocidad = 20f;
    public bool usable = true;
    public bool activo;
    /// <summary>True adds to the z angle, false subtracts.</summary>
    public bool derecha = true;
    public bool colocado;
    public AudioClip? sColocar;
    public AudioClip? sSoltar;
    public AudioSource? sonido;
    public Vector3 offset;

    SpriteRenderer? render;
    CircleCollider? area;

    const float DistanciaPin = 1.3f;
    const int OrdenTomado = 10;
    const int OrdenSuelto = 8;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        render = GetComponent<SpriteRenderer>();
        area = GetComponent<CircleCollider>();
    }

    Vector3 PuntoPuntero() => Camera.ScreenToWorldPoint(Input.PointerPosition);

    protected override void OnTap()
    {
        if (usable)
        {
            offset = transform.Position - PuntoPuntero();
            if (render is not null) render.materialColor = new Color(0.5f, 0.5f, 0.5f, 1f);
            sonido?.PlayOneShot(sColocar);
            Detener();
        }
        if (render is not null) render.sortingOrder = OrdenTomado;
        colocado = false;
    }

    protected override void OnDrag()
    {
        if (!usable) return;
        var p = EnLaVista(PuntoPuntero() + offset);
        transform.Position = new Vector3(p.X, p.Y, 0);
        Detener();
        // carried off its pin it stops too: the gears that drove it may stand stopped by this very drag when
        // it leaves them, and a gear put aside must not spin on by itself; seated again, a contact restarts it
        activo = false;
        colocado = false;
    }

    protected override void OnRelease()
    {
        if (usable && render is not null) render.sortingOrder = OrdenSoltado();
        if (render is not null) render.materialColor = Color.White;
        sonido?.PlayOneShot(sSoltar);
    }

    // A gear let go on the driving gear (lifted to the taken order by a tap, for the rest of the visit) lies
    // above it: under it, every press there would land on the driving gear and this one could never be moved.
    int OrdenSoltado()
    {
        int orden = OrdenSuelto;
        var centro = new Vector2(transform.Position.X, transform.Position.Y);
        foreach (var c in Physics.OverlapPointAll(centro))
            if (c.gameObject != gameObject && c.GetComponent<moverEngranaje>() is { usable: false }
                && c.GetComponent<SpriteRenderer>() is { } debajo && debajo.sortingOrder >= orden)
                orden = debajo.sortingOrder + 1;
        return orden;
    }

    // carried past the window's edge and let go there, a gear would be lost for the visit: it stays whole in view
    Vector3 EnLaVista(Vector3 p)
    {
        var medio = Camera.HalfExtents - new Vector2(area?.WorldRadius ?? 0);
        var c = Camera.transform.Position;
        if (medio.X > 0) p.X = Math.Clamp(p.X, c.X - medio.X, c.X + medio.X);
        if (medio.Y > 0) p.Y = Math.Clamp(p.Y, c.Y - medio.Y, c.Y + medio.Y);
        return p;
    }

    void Detener()
    {
        foreach (var t in engranajes)
            if (t?.gameObject.GetComponent<moverEngranaje>() is { } g) g.activo = false;
    }

    protected override void OnFrame()
    {
        // every pin of the list is measured, each from where the last seat put the gear
        foreach (var t in pines)
        {
            var p = t?.gameObject.GetComponent<pin>();
            if (p is null) continue;
            // a pin taken by this very gear is still its own: a gear let go right on its pin must seat
            if (Vector3.Distance(t!.Position, transform.Position) < DistanciaPin && (p.vacio || p.SoloOcupadoPor(transform)))
            {
                p.vacio = false;
                transform.Position = t.Position;
                colocado = true;
            }
        }
        if (activo)
        {
            float giro = velocidad * Time.deltaTime;
            transform.Rotate(new Vector3(0, 0, derecha ? giro : -giro));
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.gameObject.CompareTag(Etiqueta) || !usable || !colocado) return;
        var otro = other.gameObject.GetComponent<moverEngranaje>();
        if (otro is null || !otro.activo) return;
        activo = true;
        derecha = !otro.derecha;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.gameObject.CompareTag(Etiqueta) || !usable) return;
        var otro = other.gameObject.GetComponent<moverEngranaje>();
        if (otro is null || !otro.activo) return;
        activo = false;
        derecha = !otro.derecha;
    }
}

/// <summary>A pin on the gear wall: taken while one of its gears lies within 0.5 of it.</summary>
public sealed class pin : Component
{
    public bool vacio = true;
    public List<Transform> engranajes = new();

    const float Radio = 0.5f;

    protected override void OnFrame()
    {
        bool alguno = false, todosLejos = true;
        foreach (var g in engranajes)
        {
            if (g is null) continue;
            float d = Vector3.Distance(g.Position, transform.Position);
            if (d < Radio) alguno = true;
            if (!(d > Radio)) todosLejos = false;
        }
        // a gear at exactly 0.5 leaves the flag as it was
        if (alguno) vacio = false;
        else if (todosLejos) vacio = true;
    }

    /// <summary>True when the only listed gear within 0.5 of the pin is <paramref name="engranaje"/>.</summary>
    public bool SoloOcupadoPor(Transform engranaje)
    {
        if (!(Vector3.Distance(engranaje.Position, transform.Position) < Radio)) return false;
        foreach (var g in engranajes)
            if (g is not null && g != engranaje && Vector3.Distance(g.Position, transform.Position) < Radio) return false;
        return true;
    }
}

/// <summary>
/// The wheel the gears must reach: it turns while the medium gear turns against it, and the first time
/// in a visit it saves the solution and leads up to the tower's first floor.
/// </summary>
public sealed class manejadorEngranaje : Component
{
    public const string GearMediano = "GearMediano";
    public const string Destino = "E520PISO1";

    public bool resuelto;
    public string llaveSalvado = "";
    public AudioSource? sonido;

    protected override void OnSceneStart() => sonido = GetComponent<AudioSource>();

    protected override void OnTriggerStay(Collider other)
    {
        if (other.gameObject.name != GearMediano) return;
        if (other.gameObject.GetComponent<moverEngranaje>() is not { activo: true }) return;
        // once per physics step, so by the step's time: 20 degrees a second whatever the frame rate
        transform.Rotate(new Vector3(0, 0, 20f * Time.fixedDeltaTime));
        if (resuelto) return;
        Store.Save(llaveSalvado, true);
        resuelto = true;
        sonido?.Play();
        Invoke(nameof(resolver), 3f);
    }

    public void resolver() => Fade.To(Destino, Color.Black, 5f);
}

/// <summary>A decorative gear that never stops turning.</summary>
public sealed class animarGear : Component
{
    public bool haciaDerecha = true;

    protected override void OnFrame()
    {
        float giro = 15f * Time.deltaTime;
        transform.Rotate(new Vector3(0, 0, haciaDerecha ? giro : -giro));
    }
}

/// <summary>Marks a gear picture; it has no behaviour.</summary>
public sealed class Engranaje : Component
{
}
