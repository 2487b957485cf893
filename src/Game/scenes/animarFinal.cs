using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>The closing picture drifts towards <see cref="destino"/> and shrinks slowly for half a minute.</summary>
public sealed class animarFinal : Component
{
    public Transform? destino;

    protected override void OnSceneStart()
    {
        if (destino is not null) Tween.MoveTo(gameObject, destino.Position, time: 30f, delay: 1f);
        Tween.ScaleTo(gameObject, V(0.9f, 0.9f, 0.9f), time: 30f, delay: 1f);
    }
}
