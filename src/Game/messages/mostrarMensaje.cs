using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The notification panel of a room, on the object "Canvas". A message shows for 3 s, fades over about
/// 0.4 s and is hidden at 3.7 s. A new message replaces the current one at once with its own full time;
/// messages are never queued.
/// </summary>
public sealed class mostrarMensaje : Component, IMessageView
{
    [Required("the panel shown with each message")] public GameObject notificacion = null!;
    public Image panel = null!;
    [Required("the text of the panel")] public Text mensaje = null!;

    static readonly Color colorPanel = new(0, 0, 0, 0.5f);

    public string? ShownText => notificacion is not null && notificacion.activeSelf ? mensaje?.text : null;

    protected override void OnSceneStart() => panel = notificacion.GetComponent<Image>()!;

    public void MostrarMensaje(string texto) => MostrarMensaje(texto, Color.White);

    public void MostrarMensaje(string texto, Color color)
    {
        if (panel is not null) panel.color = colorPanel;
        mensaje.color = color;
        CancelInvoke(nameof(StartFading));
        CancelInvoke(nameof(desactivarMensaje));
        StopSequence(nameof(FadeOut));
        notificacion.SetActive(true);
        mensaje.text = texto;
        Invoke(nameof(StartFading), 3f);
        Invoke(nameof(desactivarMensaje), 3.7f);
    }

    /// <summary>Hides the current message soon; the navigation hotspots call it when the player leaves.</summary>
    public void OcultarMensaje()
    {
        Game.Write("Cancelando Mensaje");
        StopSequence(nameof(FadeOut));
        CancelInvoke(nameof(StartFading));
        CancelInvoke(nameof(desactivarMensaje));
        Invoke(nameof(desactivarMensaje), 0.2f);
    }

    public void desactivarMensaje()
    {
        notificacion.SetActive(false);
        if (panel is not null) panel.color = Color.Clear;
        mensaje.color = Color.Clear;
    }

    // runs only as the delayed call of MostrarMensaje
    public void StartFading() => StartSequence(FadeOut(), nameof(FadeOut));

    IEnumerator<Wait> FadeOut()
    {
        // single precision on purpose: 1, 0.95, ... 0.05 and a last value just below 0, 21 steps
        for (float f = 1f; f >= -0.05f; f -= 0.05f)
        {
            if (panel is not null) panel.color = panel.color.WithAlpha(0.5f * f);
            mensaje.color = mensaje.color.WithAlpha(f);
            yield return Wait.Seconds(0.02f);
        }
    }
}
