using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>Small shared steps of the item-use components.</summary>
internal static class Casos
{
    /// <summary>The object's tap target: its box collider, or whatever collider it has.</summary>
    public static Collider? Colision(Component c) => c.GetComponent<BoxCollider>() ?? c.GetComponent<Collider>();

    /// <summary>Make <paramref name="clip"/> the source's clip and play it (replaces what it plays).</summary>
    public static void Reproducir(AudioSource? fuente, AudioClip? clip)
    {
        if (fuente is null) return;
        fuente.clip = clip;
        fuente.Play();
    }
}
