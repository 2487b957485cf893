using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The knob of one clock. While the finger rests on it, the knob spins and the clock's hand follows at
/// three tenths of its speed; the hand's rotation is saved when the finger lifts and brought back on the
/// next visit (a hand never saved starts at rotation 0).
/// </summary>
public sealed class rotarManecilla : Component
{
    /// <summary>True turns knob and hand clockwise (z decreasing).</summary>
    public bool esDerecha;
    public GameObject flecha = null!;
    public float velocidad = 30f;
    public bool rotar;
    public string llaveSalvado = "";
    public AudioSource? sonido;

    Transform mano = null!;

    const float Reduccion = 0.3f;

    protected override void OnSceneStart()
    {
        mano = flecha.transform;
        sonido = GetComponent<AudioSource>();
        // saved relative to the parent, restored as absolute: the clock faces are never rotated
        mano.Rotation = Store.Load(llaveSalvado, Quaternion.Identity);
    }

    protected override void OnTap()
    {
        rotar = true;
        sonido?.Play();
    }

    protected override void OnFrame()
    {
        if (!rotar) return;
        float giro = velocidad * Time.deltaTime * (esDerecha ? -1f : 1f);
        mano.Rotate(new Vector3(0, 0, Reduccion * giro));
        transform.Rotate(new Vector3(0, 0, giro));
    }

    protected override void OnRelease()
    {
        rotar = false;
        sonido?.Stop();
        Store.Save(llaveSalvado, mano.LocalRotation);
    }
}

/// <summary>
/// The three clocks: solved when every target sensor holds its hand at the moment one of them reports
/// an arrival. Then it plays, saves, and after 2 s leads up into the tower.
/// </summary>
public sealed class manejadorRelojes : Component
{
    public const string Destino = "E503TORRE";

    public List<GameObject> sensores = new();
    public AudioSource? sonido;
    public string llaveSalvado = "";

    protected override void OnSceneStart() => sonido = GetComponent<AudioSource>();

    public void comprobar()
    {
        foreach (var s in sensores)
            if (s?.GetComponent<sensorMascara>() is not { activa: true }) return;
        sonido?.Play();
        Store.Save(llaveSalvado, true);
        Invoke(nameof(abrir), 2f);
    }

    public void abrir() => Fade.To(Destino, Color.Black, 5f);
}
