using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

// Three tap-to-turn controls of the bell mechanism. They keep no state: the pointers' sensors read their
// angles. A tap while the control's own turn still runs plays its sound but turns nothing more, since
// an identical tween is dropped while one runs on the object.

/// <summary>A dial that clicks a sixth of a turn clockwise on every tap.</summary>
public sealed class girarDial : Component
{
    public AudioSource? sonido;

    protected override void OnSceneStart() => sonido = GetComponent<AudioSource>();

    protected override void OnTap()
    {
        sonido?.Play();
        Tween.RotateBy(gameObject, new Vector3(0, 0, -60f), time: 0.3f, easing: Ease.Spring);
    }
}

/// <summary>A disc that turns a quarter clockwise on every tap, taking <see cref="velocidad"/> seconds.</summary>
public sealed class girarDisco : Component
{
    public float velocidad = 1f;
    public AudioSource? sonido;

    protected override void OnSceneStart() => sonido = GetComponent<AudioSource>();

    protected override void OnTap()
    {
        Tween.RotateBy(gameObject, new Vector3(0, 0, -90f), time: velocidad, easing: Ease.EaseOutSine);
        sonido?.Play();
    }
}

/// <summary>A valve wheel: three quarters clockwise per tap, its gauge needle following by <see cref="grados"/>, then the gas hisses.</summary>
public sealed class girarValvula : Component
{
    public GameObject aguja = null!;
    public float grados;
    public AudioSource? sonido;
    public AudioSource? sonidoGas;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        sonidoGas = aguja?.GetComponent<AudioSource>();
    }

    protected override void OnTap()
    {
        Tween.RotateBy(aguja, new Vector3(0, 0, grados), time: 2f, delay: 0.5f, easing: Ease.EaseOutQuart);
        Tween.RotateBy(gameObject, new Vector3(0, 0, -270f), time: 2f, easing: Ease.EaseOutExpo);
        sonido?.Play();
        Invoke(nameof(sonarGas), 0.1f);
    }

    public void sonarGas() => sonidoGas?.Play();
}
