using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// A target place that lights green while the piece of its own name rests in it, and asks its handler
/// to check each time that piece arrives.
/// </summary>
public sealed class sensorPosicion : sensorPieza<manejadorSensor>
{
    protected override void avisar() => manejador?.comprobar();
}

/// <summary>Every target place holding its own piece at once rings true and leads up to the bell room.</summary>
public sealed class manejadorSensor : Component
{
    public const string Campanario = "E525CAMPANARIO";

    public string llaveSalvado = "";
    public List<GameObject> sensores = new();
    /// <summary>As loaded; nothing depends on it, so a solved mechanism solves and leads on again.</summary>
    public bool resuelto;
    public AudioSource? sonido;

    protected override void OnSceneStart()
    {
        resuelto = Store.Load(llaveSalvado, false);
        sonido = GetComponent<AudioSource>();
    }

    public void comprobar()
    {
        foreach (var s in sensores)
        {
            // a place without its sensor never counts as holding its piece
            if (s?.GetComponent<sensorPosicion>() is not { activa: true }) return;
        }
        sonido?.Play();
        Store.Save(llaveSalvado, true);
        Invoke(nameof(abrir), 2f);
    }

    public void abrir() => Fade.To(Campanario, Color.Black, 5f);
}
