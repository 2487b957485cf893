using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>Hides a stone with its own looping sound when the item under it is taken.</summary>
public sealed class removerRoca : Component
{
    [Required("the rock that goes when the item is taken")] public GameObject piedra = null!;
    public AudioSource? sonido;

    protected override void OnSceneStart() => sonido = piedra.GetComponent<AudioSource>();

    public void reaccionar()
    {
        // silenced first: hiding alone would leave a looping sound without its stone
        sonido?.Stop();
        piedra.SetActive(false);
    }
}
