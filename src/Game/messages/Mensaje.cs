using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>Shows a fixed localised text in the room's panel when its object is tapped (or when asked).</summary>
[NeedsObject(Interfaz.Panel, typeof(mostrarMensaje))]
public sealed class Mensaje : Component
{
    [FoundAtStart] public GameObject mensajero = null!;
    [FoundAtStart] public mostrarMensaje notificacion = null!;
    public bool esManual;
    public bool colorVerde;
    public bool conAudio = true;
    public LocalizedText mensaje = new();
    /// <summary>The same text worded for a mouse player (how to hold two things at once); empty: none.</summary>
    public LocalizedText mensajeRaton = new();
    /// <summary>The same text worded for the keyboard, and for a gamepad; empty: the plain text.</summary>
    public LocalizedText mensajeTeclas = new();
    public LocalizedText mensajeMando = new();
    public AudioSource? Sonido;

    protected override void OnSceneStart()
    {
        (mensajero, notificacion) = Interfaz.PanelDe(Game);
        Sonido = GetComponent<AudioSource>();
        seleccionarMensaje();
    }

    /// <summary>The text in the game's language, worded for the device the player last used when it has such a wording.</summary>
    public void seleccionarMensaje()
    {
        mensaje.Pick(Game.Language);
        var propio = Input.LastDevice switch
        {
            InputDevice.Keys => mensajeTeclas.Pick(Game.Language),
            InputDevice.Pad => mensajeMando.Pick(Game.Language),
            _ => Game.Device.Mouse ? mensajeRaton.Pick(Game.Language) : "",
        };
        if (propio.Length > 0) mensaje.Text = propio;
    }

    protected override void OnTap()
    {
        // a tap meant for the bar or a button over this object is not for it
        if (esManual || Input.IsPointerOverUI) return;
        mostrar();
        if (Sonido is not null && conAudio) Sonido.Play();
    }

    /// <summary>Shows the text whatever <see cref="esManual"/> says; the sound plays whenever there is one.</summary>
    public void mostrarManual()
    {
        mostrar();
        Sonido?.Play();
    }

    void mostrar()
    {
        // the player may have put the mouse down for the keys since the room began
        seleccionarMensaje();
        notificacion.OcultarMensaje();
        if (colorVerde) notificacion.MostrarMensaje(mensaje, Color.Green);
        else notificacion.MostrarMensaje(mensaje);
    }
}
