using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The music-volume slider: sets the volume of the screen's music (the audio source on "Canvas") at once
/// and saves it under its key, which the rooms' music players read on their next start.
/// </summary>
public sealed class cambiarVolumen : Component
{
    public AudioSource? audioSrc;
    public GameObject? sistema;
    public string llaveSalvado = "";
    public Slider? volumen;
    public float musicVolume = 1f;

    protected override void OnSceneStart()
    {
        sistema = Find("Canvas");
        audioSrc = sistema?.GetComponent<AudioSource>();
        musicVolume = Store.Load(llaveSalvado, Llaves.vMusicaDefecto);
        volumen = GetComponent<Slider>();
        if (volumen is not null)
        {
            volumen.SetValueWithoutNotify(musicVolume);
            // the slider's value change runs SetVolume, as its scene wiring would
            volumen.onValueChanged.Add(SetVolume);
        }
        if (audioSrc is not null) audioSrc.volume = musicVolume;
    }

    protected override void OnFrame()
    {
        if (audioSrc is not null) audioSrc.volume = musicVolume;
    }

    public void SetVolume(float vol)
    {
        musicVolume = vol;
        Store.Save(llaveSalvado, vol);
    }
}
