using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>The travel hotspot: the view spins and the picture grows, then a white fade to the travel scene.</summary>
public sealed class viajar : Component
{
    public audioPersistente? Clip;
    public GameObject? escena;

    protected override void OnSceneStart() => Clip = GetComponent<audioPersistente>();

    protected override void OnTap()
    {
        Clip?.reproducir();
        Tween.RotateBy(Camera.gameObject, V(0, 0, 400), time: 10f, easing: Ease.EaseInOutQuart);
        if (escena is not null) Tween.ScaleTo(escena, V(2, 2, 2), time: 4f);
        Invoke(nameof(Ir), 3f);
    }

    public void Ir() => Fade.To("E200ANIMACION", Color.White, 5f);
}
