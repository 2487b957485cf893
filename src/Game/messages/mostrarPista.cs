using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>A clue thumbnail in the notebook: a tap opens its page.</summary>
/// <remarks>The thumbnail may be a sprite in the world or an image on the notebook's canvas; both hide the same way.</remarks>
public sealed class mostrarPista : Component
{
    public GameObject? pista;
    public AudioSource? sonido;
    public SpriteRenderer? imagen;
    public bool ocultarOrigen = true;

    Image? imagenUI;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        imagen = GetComponent<SpriteRenderer>();
        imagenUI = GetComponent<Image>();
    }

    protected override void OnTap()
    {
        sonido?.Play();
        pista?.SetActive(true);
        if (!ocultarOrigen) return;
        if (imagen is not null) imagen.enabled = false;
        if (imagenUI is not null) imagenUI.enabled = false;
    }
}
