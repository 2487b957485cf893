using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>A clue in a room: the first tap notes it in the notebook and saves its key; later taps do nothing.</summary>
public sealed class anotarPistaNueva : Component
{
    public animarLibreta? libreta;
    public AudioSource? sonido;
    public AudioClip? clip;
    public string llaveSalvado = "";
    public bool anotado;

    protected override void OnSceneStart()
    {
        libreta = Find("LibroPistas")?.GetComponent<animarLibreta>();
        sonido = GetComponent<AudioSource>();
        anotado = Store.Load(llaveSalvado, false);
    }

    protected override void OnTap()
    {
        if (!anotado) anotar();
    }

    public void anotar()
    {
        anotado = true;
        libreta?.anotarPista();
        Store.Save(llaveSalvado, true);
        sonido?.PlayOneShot(clip);
    }
}
