/*
 * Finds the sound and the picture, sprite or UI image, on origen at scene start; a tap then hides
 * this object and enables whichever picture was found.
 */
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>An open page of the notebook: a tap closes it and shows its thumbnail again.</summary>
public sealed class cerrarPista : Component, IClosedByBack
{
    public GameObject? origen;
    public GameObject? adicional;
    public AudioSource? sonido;
    public SpriteRenderer? imagen;

    Image? imagenUI;

    protected override void OnSceneStart()
    {
        sonido = origen?.GetComponent<AudioSource>();
        imagen = origen?.GetComponent<SpriteRenderer>();
        imagenUI = origen?.GetComponent<Image>();
    }

    protected override void OnTap()
    {
        sonido?.Play();
        gameObject.SetActive(false);
        // Only the picture is enabled, so origen itself must still be active to be seen again.
        if (imagen is not null) imagen.enabled = true;
        if (imagenUI is not null) imagenUI.enabled = true;
        adicional?.SetActive(false);
    }
}
