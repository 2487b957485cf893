using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// A sound that must go on while the scene changes (a door creaking as the player walks through). Its
/// object outlives scene loads until <see cref="eliminar"/> removes it <see cref="duracion"/> seconds later.
/// Each visit of a scene holding one makes a new one; there is no check for copies.
/// </summary>
public sealed class audioPersistente : Component
{
    public AudioSource? sonido;
    public float duracion = 3f;

    protected override void OnCreated() => KeepAlive(gameObject);

    protected override void OnSceneStart() => sonido = GetComponent<AudioSource>();

    // Outliving its scene, the object is only its sound: the hotspot it sat on (the travel model's)
    // must not be tapped, nor seen, in the rooms that follow.
    protected override void OnSceneLoaded()
    {
        foreach (var c in gameObject.GetComponentsInChildren<Collider>(includeInactive: true)) c.enabled = false;
        foreach (var r in gameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) r.enabled = false;
    }

    public void reproducir()
    {
        // may be called by a collaborator's start before this one's own start
        sonido ??= GetComponent<AudioSource>();
        sonido?.Play();
    }

    public void eliminar() => Invoke(nameof(destruir), duracion);

    public void destruir() => Destroy(gameObject);
}
