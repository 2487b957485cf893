using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// A block of the sliding-block tray. While held it is pulled towards the finger by a strong force; a
/// knock harder than a relative speed of 2 stops it and lets go, so the player has to take it again.
/// </summary>
public sealed class moverPiezaKlotski : Component, IDraggable
{
    public bool tomada;
    public AudioSource? sonido;

    Rigidbody? cuerpo;

    const float Fuerza = 1000f;
    const float GolpeFuerte = 2f;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        cuerpo = GetComponent<Rigidbody>();
    }

    protected override void OnTap() => tomada = true;

    protected override void OnRelease() => tomada = false;

    protected override void OnFrame()
    {
        if (!tomada || cuerpo is null) return;
        var punto = Camera.ScreenToWorldPoint(Input.PointerPosition);
        var p = transform.Position;
        cuerpo.AddForce(new Vector2(punto.X - p.X, punto.Y - p.Y) * Fuerza);
    }

    protected override void OnCollision(Collision collision)
    {
        // the block pushed against stops dead, so blocks never drift on after a shove
        if (collision.rigidbody is { } otro) otro.velocity = Vector2.Zero;
        if (collision.relativeVelocity.Length() > GolpeFuerte)
        {
            sonido?.Play();
            tomada = false;
            if (cuerpo is not null) cuerpo.velocity = Vector2.Zero;
        }
    }
}

/// <summary>
/// An exit of the tray. The first body in freezes where it entered and the exit's flag is saved; once the
/// copper and the gold piece are both out, the game goes on to the workbench.
/// </summary>
[SaveKey(Llaves.CobreSacado, SaveKeyUse.Read)]
[SaveKey(Llaves.OroSacado, SaveKeyUse.Read)]
public sealed class resolver : Component
{
    public const string Destino = "E311MESATRABAJO";

    public string llaveSalvado = "";
    public bool resuelto;
    public GameObject pieza = null!;
    public Transform destinoFinal = null!;
    public AudioSource? sonido;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        resuelto = Store.Load(llaveSalvado, false);
        if (!resuelto) return;
        pieza.transform.Position = destinoFinal.Position;
        pieza.GetComponent<Rigidbody>()?.SetBodyType(BodyType.Static);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (resuelto) return;
        resuelto = true;
        Store.Save(llaveSalvado, true);
        other.attachedRigidbody?.SetBodyType(BodyType.Static);
        sonido?.Play();
        if (estadoKlotski.AmbasFuera(Store)) Invoke(nameof(ir), 1f);
    }

    public void ir() => Fade.To(Destino, Color.Black, 3f);
}

/// <summary>The workshop wall with the tray: shows the opened lock once both pieces are out.</summary>
[SaveKey(Llaves.CobreSacado, SaveKeyUse.Read)]
[SaveKey(Llaves.OroSacado, SaveKeyUse.Read)]
public sealed class estadoKlotski : Component
{
    public GameObject resuelto = null!;
    public GameObject haciaPuzzle = null!;

    internal static bool AmbasFuera(IProgressStore store) =>
        store.Load(Llaves.CobreSacado, false) && store.Load(Llaves.OroSacado, false);

    protected override void OnSceneStart()
    {
        if (!AmbasFuera(Store)) return;
        resuelto.SetActive(true);
        haciaPuzzle.SetActive(false);
    }
}

/// <summary>A loose ball: a hard knock plays its fall sound over whatever it plays.</summary>
public sealed class bola : Component
{
    public AudioClip? sCaer;
    public AudioSource? sonido;

    protected override void OnSceneStart() => sonido = GetComponent<AudioSource>();

    protected override void OnCollision(Collision collision)
    {
        if (collision.relativeVelocity.Length() > 2f) sonido?.PlayOneShot(sCaer);
    }
}

/// <summary>A loose piece (an ice chunk): a hard knock plays its own sound.</summary>
public sealed class trozo : Component
{
    public AudioSource? sonido;

    protected override void OnSceneStart() => sonido = GetComponent<AudioSource>();

    protected override void OnCollision(Collision collision)
    {
        if (collision.relativeVelocity.Length() > 2f) sonido?.Play();
    }
}
