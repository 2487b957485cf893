using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The world crank of the room of the seasons. Each tap closes every magic door, swaps the two seasons
/// the doors open onto, spins the crank and turns the two sign plates upside down. The doors read
/// <see cref="estacionesInvertidas"/> to choose their view and refuse to open while <see cref="animando"/>.
/// </summary>
public sealed class rotarMundo : Component
{
    /// <summary>The operation every door object answers to close itself.</summary>
    public const string CerrarPuerta = "cerrarPuerta";

    public List<GameObject> puertas = new();
    public bool estacionesInvertidas;
    public GameObject manivelaA = null!;
    public GameObject manivelaB = null!;
    public bool animando;
    public GameObject rotuloI = null!;
    public GameObject rotuloD = null!;
    public AudioSource? sonido;
    public string llaveSalvado = "";

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        estacionesInvertidas = Store.Load(llaveSalvado, false);
        if (!estacionesInvertidas) return;
        // only the plates show the saved state; the crank always starts as laid out
        Voltear(rotuloI);
        Voltear(rotuloD);
    }

    static void Voltear(GameObject rotulo)
    {
        var e = rotulo.transform.EulerAngles;
        rotulo.transform.EulerAngles = new Vector3(e.X, e.Y, e.Z + 180f);
    }

    protected override void OnTap()
    {
        invertir();
        animando = true;
        Invoke(nameof(detener), 1.5f);
    }

    public void invertir()
    {
        // the doors close before the flag changes, so none shows the new season while still open
        foreach (var puerta in puertas)
            if (puerta is not null) SendMessage(puerta, CerrarPuerta);
        estacionesInvertidas = !estacionesInvertidas;
        // a turn identical to one still running from an earlier tap is dropped by the tweens themselves
        Tween.RotateBy(manivelaA, new Vector3(0, 540f, 0), time: 3f, easing: Ease.EaseOutQuart);
        Tween.RotateBy(manivelaB, new Vector3(0, 180f, 0), time: 2f, delay: 1.5f, easing: Ease.Spring);
        Tween.RotateBy(rotuloI, new Vector3(0, 0, 180f), time: 2f, delay: 1f, easing: Ease.Spring);
        Tween.RotateBy(rotuloD, new Vector3(0, 0, 180f), time: 2f, delay: 1f, easing: Ease.Spring);
        sonido?.Play();
        Store.Save(llaveSalvado, estacionesInvertidas);
    }

    public void detener() => animando = false;
}
