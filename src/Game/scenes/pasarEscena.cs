using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>A screen that leads on by itself: after <see cref="espera"/> s, a fade to <see cref="destino"/>.</summary>
public sealed class pasarEscena : Component
{
    public string destino = "";
    public float espera = 3f;
    public float velocidad = 1f;
    public Color color = Color.Black;

    protected override void OnSceneStart() => Invoke(nameof(pasar), espera);

    public void pasar() => Fade.To(destino, color, velocidad);
}
