using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The notification panel of a room, on the object "Canvas". A message shows for 3 s, fades over about
/// 0.4 s and is hidden at 3.7 s; with messages staying until tapped (Settings), it stays until the player
/// taps it or presses Back. A new message replaces the current one at once with its own full time;
/// messages are never queued. The panel grows with its text, keeping the edge it stands on (its laid-out
/// bottom, or the top of the screen when the room asks for it through <see cref="lugarMensaje"/>), so a
/// long text is never cut and never runs over the box.
/// </summary>
public sealed class mostrarMensaje : Component, IMessageView
{
    [Required("the panel shown with each message")] public GameObject notificacion = null!;
    [FoundAtStart] public Image panel = null!;
    [Required("the text of the panel")] public Text mensaje = null!;
    /// <summary>abajo (the laid-out place) or arriba (under the top edge).</summary>
    public LugarPanel lugar = LugarPanel.abajo;
    /// <summary>The gap from the panel to its edge of the canvas, in canvas units; below 0 keeps the laid-out place.</summary>
    public float distancia = -1f;
    /// <summary>The panel's sideways shift from the centre, in canvas units.</summary>
    public float x;
    /// <summary>The panel's width in canvas units; 0 or less keeps the laid-out width.</summary>
    public float ancho;

    static readonly Color colorPanel = new(0, 0, 0, 0.5f);
    const float HuecoArriba = 40f;
    const float HuecoBarra = 12f;

    RectTransform? caja, cajaTexto;
    float altoPanel, altoTexto, bordeAbajo, anchoPanel, anchoTexto, centroX;

    public string? ShownText => notificacion is not null && notificacion.activeSelf ? mensaje?.text : null;

    protected override void OnSceneStart()
    {
        panel = notificacion.GetComponent<Image>()!;
        caja = notificacion.GetComponent<RectTransform>();
        cajaTexto = mensaje?.GetComponent<RectTransform>();
        if (mensaje is not null) mensaje.grows = true;
        if (caja is null || cajaTexto is null) return;
        // the laid-out sizes are the smallest the panel gets: short texts keep the familiar strip
        altoPanel = caja.sizeDelta.Y;
        altoTexto = cajaTexto.sizeDelta.Y;
        anchoPanel = caja.sizeDelta.X;
        anchoTexto = cajaTexto.sizeDelta.X;
        centroX = caja.anchoredPosition.X;
        bordeAbajo = caja.anchoredPosition.Y - caja.pivot.Y * altoPanel;
    }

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
        Ajustar();
        // read at each message: the setting may have changed in Settings since the room began
        bool queda = Ajustes.MensajesHastaToque(Store);
        // a panel that stays takes the tap that closes it; one that goes by itself lets taps through
        if (panel is not null) panel.raycastTarget = queda;
        if (queda) return;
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

    /// <summary>Sizes the panel to the lines of its text and stands it on its edge.</summary>
    void Ajustar()
    {
        if (caja is null || cajaTexto is null || mensaje is null) return;
        float anchoCaja = ancho > 0 ? ancho : anchoPanel;
        float anchoLinea = Math.Max(1, anchoTexto + (anchoCaja - anchoPanel));
        int lineas = Math.Max(1, Game.Ui.Lines(mensaje, anchoLinea).Count);
        float texto = Math.Max(altoTexto, lineas * Game.Ui.ShownSize(mensaje) * TextLayout.LineHeight);
        float alto = altoPanel + (texto - altoTexto);
        cajaTexto.sizeDelta = new(anchoLinea, texto);
        caja.sizeDelta = new(anchoCaja, alto);
        float abajo = bordeAbajo;
        if (lugar == LugarPanel.arriba)
        {
            // the panel hangs from the top edge, whatever the screen's height
            float techo = GetComponent<Canvas>()?.CanvasSize.Y ?? Canvas.Reference.Y;
            abajo = techo - (distancia >= 0 ? distancia : HuecoArriba) - alto;
        }
        else if (distancia >= 0) abajo = distancia;
        // a panel standing low must not cover the open bar the player is choosing from
        if (lugar == LugarPanel.abajo && Interfaz.BarraDe(Game)?.TechoAbierto() is float techoBarra)
            abajo = MathF.Max(abajo, techoBarra + HuecoBarra);
        // nor under the back strip's tab, which stands higher up the canvas on a narrower screen
        if (lugar == LugarPanel.abajo && TechoPestana() is float techoPestana)
            abajo = MathF.Max(abajo, techoPestana + HuecoBarra);
        caja.anchoredPosition = new(centroX + x, abajo + caja.pivot.Y * alto);
    }

    /// <summary>The tab rises this far, in world units, from the foot of the back strip's picture.</summary>
    const float AltoPestana = 0.6f;

    /// <summary>The top of the back strip's tab in canvas units, or null when the room shows none.</summary>
    float? TechoPestana()
    {
        if (Find(Focus.BackStrip) is not { } tira || tira.GetComponent<SpriteRenderer>() is not { enabled: true, sprite: not null } dibujo
            || GetComponent<Canvas>() is not { } lienzo) return null;
        var p = tira.transform.Position;
        var techo = new System.Numerics.Vector3(p.X, p.Y - dibujo.WorldSize.Y * dibujo.sprite.Pivot.Y + AltoPestana, 0);
        return lienzo.ScreenToCanvas(Camera.WorldToScreenPoint(techo)).Y;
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

/// <summary>The screen edge the notification panel stands on.</summary>
public enum LugarPanel { abajo, arriba }
