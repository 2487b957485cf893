using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>A tap plays the sound object of its own object (a sound that outlives the scene).</summary>
public sealed class reproducirClip : Component
{
    public audioPersistente? ClipAudio;

    protected override void OnSceneStart() => ClipAudio = GetComponent<audioPersistente>();

    protected override void OnTap() => ClipAudio?.reproducir();
}
