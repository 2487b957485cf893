using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>Slides the menu's logo and its three buttons in, one after another.</summary>
public sealed class animacionMenu : Component
{
    public Transform position = null!;
    public GameObject logo = null!;
    public GameObject nuevo = null!;
    public GameObject config = null!;
    public GameObject ayuda = null!;

    protected override void OnSceneStart()
    {
        if (logo is not null && position is not null)
            Tween.MoveTo(logo, position.Position, time: 3f, delay: 0.5f, easing: Ease.EaseOutCirc);
        // the buttons keep their y: only x slides
        if (nuevo is not null) Tween.MoveTo(nuevo, x: 8f, time: 2f, delay: 0f, easing: Ease.EaseOutCirc);
        if (config is not null) Tween.MoveTo(config, x: 8.7f, time: 2f, delay: 0.5f, easing: Ease.EaseOutCirc);
        if (ayuda is not null) Tween.MoveTo(ayuda, x: 9.2f, time: 2f, delay: 1f, easing: Ease.EaseOutCirc);
    }
}
