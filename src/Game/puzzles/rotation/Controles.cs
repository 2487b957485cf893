using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

// Three tap-to-turn controls of the bell mechanism. They keep no state: the pointers' sensors read their
// angles. The puzzle is counted in taps (dial 2, disc 3, valve 5), so a tap while the control still turns
// is not lost: it waits and turns, with its sound, once the turn before it has ended. Started at once it
// would be dropped, as an identical tween is while one runs on the object, and the count would be off.

/// <summary>A control that turns one step per tap, each tap taken in turn.</summary>
public abstract class controlPorPasos : Component
{
    int pendientes;

    protected abstract void girar();

    /// <summary>True while the last step still moves; the valve's needle ends after its wheel.</summary>
    protected virtual bool girando => Tween.IsRunning(gameObject, TweenType.RotateBy);

    protected override void OnTap()
    {
        if (girando || pendientes > 0) pendientes++;
        else girar();
    }

    protected override void OnFrame()
    {
        if (pendientes == 0 || girando) return;
        pendientes--;
        girar();
    }
}

/// <summary>A dial that clicks a sixth of a turn clockwise on every tap.</summary>
public sealed class girarDial : controlPorPasos
{
    public AudioSource? sonido;

    protected override void OnSceneStart() => sonido = GetComponent<AudioSource>();

    protected override void girar()
    {
        sonido?.Play();
        Tween.RotateBy(gameObject, new Vector3(0, 0, -60f), time: 0.3f, easing: Ease.Spring);
    }
}

/// <summary>A disc that turns a quarter clockwise on every tap, taking <see cref="velocidad"/> seconds.</summary>
public sealed class girarDisco : controlPorPasos
{
    public float velocidad = 1f;
    public AudioSource? sonido;

    protected override void OnSceneStart() => sonido = GetComponent<AudioSource>();

    protected override void girar()
    {
        Tween.RotateBy(gameObject, new Vector3(0, 0, -90f), time: velocidad, easing: Ease.EaseOutSine);
        sonido?.Play();
    }
}

/// <summary>A valve wheel: three quarters clockwise per tap, its gauge needle following by <see cref="grados"/>, then the gas hisses.</summary>
public sealed class girarValvula : controlPorPasos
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

    protected override bool girando => base.girando || aguja is not null && Tween.IsRunning(aguja, TweenType.RotateBy);

    protected override void girar()
    {
        Tween.RotateBy(aguja, new Vector3(0, 0, grados), time: 2f, delay: 0.5f, easing: Ease.EaseOutQuart);
        Tween.RotateBy(gameObject, new Vector3(0, 0, -270f), time: 2f, easing: Ease.EaseOutExpo);
        sonido?.Play();
        Invoke(nameof(sonarGas), 0.1f);
    }

    public void sonarGas() => sonidoGas?.Play();
}
