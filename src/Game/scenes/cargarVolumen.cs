using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>A music player: its source takes the saved music volume when the scene starts.</summary>
[SaveKey(Llaves.vMusica, SaveKeyUse.Read)]
public sealed class cargarVolumen : Component
{
    public AudioSource? sonido;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        if (sonido is not null) sonido.volume = Store.Load(Llaves.vMusica, Llaves.vMusicaDefecto);
    }
}
