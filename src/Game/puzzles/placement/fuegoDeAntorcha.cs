using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// A fireplace the lit torch lights: the torch is lowered into it and taken away, the flame catches a
/// moment later, and lit is saved at once; a later visit shows the fire burning and the torch gone. The
/// fire under the pot of resins and the one under the pot of snow.
/// </summary>
public abstract class fuegoDeAntorcha : Component
{
    public bool encendido;
    public GameObject fuego = null!;
    public GameObject antorcha = null!;
    public string llaveSalvado = Llaves.CalderaEncendida;
    public AudioSource? sonido;

    /// <summary>Seconds from the torch going in to the flame.</summary>
    protected abstract float retrasoLlama { get; }

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        encendido = Store.Load(llaveSalvado, false);
        if (!encendido) return;
        fuego?.SetActive(true);
        antorcha?.SetActive(false);
        yaEncendido();
    }

    protected override void OnFrame()
    {
        if (Input.GetDevKeyDown("Space")) Colocar();
    }

    public void Colocar()
    {
        if (antorcha is not null)
        {
            Tween.MoveTo(antorcha, y: -4.5f, time: 2f, easing: Ease.EaseOutQuart);
            Tween.MoveTo(antorcha, y: -15f, time: 2f, delay: 3f, easing: Ease.EaseInQuart);
        }
        Invoke(nameof(encender), retrasoLlama);
        encendido = true;
        Store.Save(llaveSalvado, true);
        alEncender();
    }

    public virtual void encender()
    {
        fuego?.SetActive(true);
        sonido?.Play();
    }

    /// <summary>On a visit to a lit fire: what the fire did is shown done.</summary>
    protected virtual void yaEncendido() { }

    /// <summary>Right after the torch went in (the flame is still to come).</summary>
    protected virtual void alEncender() { }
}
