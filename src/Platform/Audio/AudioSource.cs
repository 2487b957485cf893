namespace Portcullis.Platform;

/// <summary>A sound asset by name ("sfx/drawer"), with its length so the headless game knows when it ends.</summary>
public sealed class AudioClip(string name, float length)
{
    public string name { get; } = name;
    public float length { get; } = length;
    public override string ToString() => name;
}

/// <summary>
/// The model of one audio source. The backend makes the sound: it watches <see cref="PlayVersion"/> to
/// (re)start the main clip and <see cref="OneShots"/> for layered one-shots. Headless, a source plays
/// until its clip's length has passed, so "is playing" means the same in a test and in the window.
/// </summary>
public sealed class AudioSource : Component, IEngineComponent
{
    public readonly record struct OneShot(AudioClip Clip, float VolumeScale, long Id, double StartedAt);

    public AudioClip? clip;
    public float volume = 1f;
    public bool loop;
    public bool playOnStart;
    public float pitch = 1f;
    public bool mute;

    /// <summary>Music sources follow the music volume of their own component, not the sound volume.</summary>
    public bool isMusic;

    readonly List<OneShot> oneShots = new();
    double startedAt;
    long nextShot;

    public bool isPlaying { get; private set; }
    public float time => isPlaying ? (float)(Game.Clock.Now - startedAt) : 0;
    public long PlayVersion { get; private set; }
    public IReadOnlyList<OneShot> OneShots => oneShots;

    /// <summary>Clips started on this source during the game, newest last (for tests and play scripts).</summary>
    public List<string> History { get; } = new();

    void IEngineComponent.Attached() => Game.Audio.Register(this);
    void IEngineComponent.Detached() { Stop(); Game.Audio.Unregister(this); }

    protected override void OnSceneStart()
    {
        if (playOnStart && clip is not null && !isPlaying) Play();
    }

    /// <summary>Plays the clip, replacing what this source plays.</summary>
    public void Play()
    {
        if (clip is null) return;
        isPlaying = true;
        startedAt = Game.Clock.Now;
        PlayVersion++;
        History.Add(clip.name);
    }

    /// <summary>Layers a one-shot over what this source plays.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot is null) return;
        oneShots.Add(new OneShot(shot, volumeScale, nextShot++, Game.Clock.Now));
        History.Add(shot.name);
    }

    public void Stop()
    {
        isPlaying = false;
        oneShots.Clear();
        PlayVersion++;
    }

    public void Pause() => isPlaying = false;

    public bool IsPlayingClip(string clipName)
    {
        if (isPlaying && clip?.name == clipName) return true;
        foreach (var s in oneShots) if (s.Clip.name == clipName) return true;
        return false;
    }

    public bool IsAudible => isPlaying || oneShots.Count > 0;

    internal void Advance()
    {
        double now = Game.Clock.Now;
        if (isPlaying && !loop && clip is not null && now - startedAt >= Math.Max(clip.length, 0.01)) isPlaying = false;
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if (now - oneShots[i].StartedAt >= Math.Max(oneShots[i].Clip.length, 0.01)) oneShots.RemoveAt(i);
    }

    /// <summary>
    /// The volume the player hears: own volume times the global volume. Music too: its own volume is the music
    /// volume, and the sound volume scales it like every other sound.
    /// </summary>
    public float EffectiveVolume => mute ? 0 : volume * Game.Audio.GlobalVolume;
}

/// <summary>The game's audio sources and the global volume.</summary>
public sealed class AudioSystem
{
    readonly List<AudioSource> sources = new();

    /// <summary>The listener's volume, 0 to 1, applied to every sound.</summary>
    public float GlobalVolume { get; set; } = 1f;

    public IReadOnlyList<AudioSource> Sources => sources;

    internal void Register(AudioSource s) => sources.Add(s);
    internal void Unregister(AudioSource s) => sources.Remove(s);

    internal void Advance()
    {
        for (int i = 0; i < sources.Count; i++) sources[i].Advance();
    }
}
