using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>A clue thumbnail in the notebook: a tap opens its page.</summary>
public sealed class mostrarPista : Component
{
    public GameObject? pista;
    public AudioSource? sonido;
    public SpriteRenderer? imagen;
    public bool ocultarOrigen = true;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        imagen = GetComponent<SpriteRenderer>();
    }

    protected override void OnTap()
    {
        sonido?.Play();
        pista?.SetActive(true);
        if (ocultarOrigen && imagen is not null) imagen.enabled = false;
    }
}
