using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The notebook icon "LibroPistas". Noting a clue slides it out, opens the book fully with the pen
/// writing, and slides it back; tapping it opens the book partly and leads to the clue scene.
/// </summary>
public sealed class animarLibreta : Component
{
    public Image? imagen;
    public GameObject? libro;
    public Animator? anim;
    public AudioSource? sonido;
    public inventario? inv;
    public AudioClip? sAbrir;
    public AudioClip? sEscribir;
    public Transform? posAbierto;
    public Transform? posCerrado;

    protected override void OnSceneStart()
    {
        inv = Interfaz.BarraDe(Game);
        imagen = GetComponent<Image>();
        anim = libro?.GetComponent<Animator>();
        sonido = GetComponent<AudioSource>();
    }

    public void anotarPista()
    {
        if (posAbierto is not null) Tween.MoveTo(gameObject, posAbierto.Position, time: 0.5f);
        Invoke(nameof(AnimarPista), 0.5f);
    }

    public void AnimarPista()
    {
        libro?.SetActive(true);
        anim?.SetTrigger("completo");
        Invoke(nameof(terminarPista), 1f);
        sonido?.PlayOneShot(sAbrir);
        sonido?.PlayOneShot(sEscribir);
    }

    public void terminarPista()
    {
        if (imagen is not null) imagen.enabled = true;
        libro?.SetActive(false);
        if (posCerrado is not null) Tween.MoveTo(gameObject, posCerrado.Position, time: 0.5f);
    }

    public void AbrirLibro()
    {
        if (imagen is not null) imagen.enabled = false;
        libro?.SetActive(true);
        anim?.SetTrigger("parcial");
        Invoke(nameof(terminar), 0.5f);
        sonido?.PlayOneShot(sAbrir);
    }

    public void terminar()
    {
        inv?.cerrarInventario();
        if (imagen is not null) imagen.enabled = true;
        libro?.SetActive(false);
        inv?.ocultarInventario();
        Fade.To("AYUDA", Color.Black, 3f);
    }
}
