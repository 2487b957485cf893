using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>The sound-volume slider of the settings: the global volume of every sound, saved as "vSonido".</summary>
[SaveKey(Llaves.vSonido, SaveKeyUse.ReadWrite)]
public sealed class sonidoGeneral : Component
{
    public float volumenGeneral = 1f;
    public Slider? control;

    protected override void OnSceneStart()
    {
        volumenGeneral = Store.Load(Llaves.vSonido, Llaves.vSonidoDefecto);
        control = GetComponent<Slider>();
        if (control is null) return;
        // the slider's value change runs SetVolume, as its scene wiring would
        control.onValueChanged.Add(SetVolume);
        // through the notifying setter: the listeners hear the loaded value too
        control.value = volumenGeneral;
    }

    protected override void OnFrame() => Audio.GlobalVolume = volumenGeneral;

    public void SetVolume(float vol)
    {
        volumenGeneral = vol;
        Store.Save(Llaves.vSonido, vol);
    }
}
