using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>A picture drawn in two versions: one for Spanish, one for every other language.</summary>
public sealed class cambiarIdiomaBoton : Component
{
    public Sprite? espanol;
    public Sprite? ingles;

    protected override void OnSceneStart()
    {
        var elegido = Idiomas.EsEspanol(Game) ? espanol : ingles;
        // the picture may be a UI image (buttons) or a world sprite
        if (GetComponent<Image>() is { } imagen) imagen.sprite = elegido;
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.sprite = elegido;
    }
}
