using Portcullis.Desktop.Hosting;
using Portcullis.Platform;
using Raylib_cs;

namespace Portcullis.Desktop.Audio;

using Game = Portcullis.Platform.Game;

/// <summary>The few things the mixer asks of a sound device; raylib's in the window, a recording fake in tests.</summary>
public interface ISoundDevice
{
    /// <summary>A loaded clip by asset name, or null when it cannot be found or read (reported by the device).</summary>
    object? Load(string clip);

    /// <summary>A voice that plays a loaded clip independently of other voices of the same clip.</summary>
    object NewVoice(object clip);

    void Play(object voice);
    void Stop(object voice);
    bool IsPlaying(object voice);
    void SetVolume(object voice, float volume);
    void SetPitch(object voice, float pitch);
    void Release(object voice);
}

/// <summary>
/// Makes the sound of the game's audio models. Each source has its own voice for its main clip,
/// restarted when the model's play version changes and stopped when the model stops (or its object is
/// inactive); looping clips start again when they end. Each one-shot gets a voice of its own, layered
/// over the rest, and plays out unless its source is stopped. Volumes follow the model every frame.
/// When a source's object goes (a scene change destroys the room), what it was playing once rings out
/// in the next room: the door the player walked through finishes its creak. Loops end with their source.
/// </summary>
public sealed class AudioMixer(ISoundDevice device)
{
    sealed class Voices
    {
        public string? Clip;
        public object? Main;
        public long Version = long.MinValue;
        public long LastShot = -1;
        public readonly List<object> Shots = new();
    }

    readonly Dictionary<AudioSource, Voices> voices = new();
    readonly HashSet<AudioSource> seen = new();
    readonly List<AudioSource> gone = new();
    readonly List<object> ringing = new();

    public int LiveVoices => voices.Values.Sum(v => (v.Main is null ? 0 : 1) + v.Shots.Count);

    public void Update(Game game)
    {
        seen.Clear();
        // by index: the lists are read-only views whose foreach would box an enumerator every frame
        var sources = game.Audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var src = sources[i];
            seen.Add(src);
            if (!voices.TryGetValue(src, out var v)) voices[src] = v = new Voices();
            Sync(src, v);
        }
        gone.Clear();
        foreach (var src in voices.Keys) if (!seen.Contains(src)) gone.Add(src);
        foreach (var src in gone)
        {
            RingOut(voices[src], src.loop);
            voices.Remove(src);
        }
        for (int i = ringing.Count - 1; i >= 0; i--)
        {
            if (device.IsPlaying(ringing[i])) continue;
            device.Release(ringing[i]);
            ringing.RemoveAt(i);
        }
    }

    void RingOut(Voices v, bool loop)
    {
        if (v.Main is { } main)
        {
            if (!loop && device.IsPlaying(main)) ringing.Add(main);
            else { device.Stop(main); device.Release(main); }
        }
        foreach (var s in v.Shots)
        {
            if (device.IsPlaying(s)) ringing.Add(s);
            else device.Release(s);
        }
        v.Shots.Clear();
        v.Main = null;
    }

    void Sync(AudioSource src, Voices v)
    {
        bool audible = src.isActiveAndEnabled;
        bool restarted = src.PlayVersion != v.Version;
        bool stopped = restarted && !src.isPlaying;
        float volume = Math.Clamp(src.EffectiveVolume, 0, 1);

        var wanted = src.clip?.name;
        if (wanted != v.Clip)
        {
            if (v.Main is not null) { device.Stop(v.Main); device.Release(v.Main); }
            v.Main = null;
            v.Clip = wanted;
            if (wanted is not null && device.Load(wanted) is { } loaded) v.Main = device.NewVoice(loaded);
            restarted = true;
        }
        if (v.Main is { } main)
        {
            if (!src.isPlaying || !audible)
            {
                if (device.IsPlaying(main)) device.Stop(main);
            }
            else if (restarted || (src.loop && !device.IsPlaying(main)))
            {
                device.SetVolume(main, volume);
                device.SetPitch(main, src.pitch <= 0 ? 1 : src.pitch);
                device.Play(main);
            }
            else device.SetVolume(main, volume);
        }
        v.Version = src.PlayVersion;

        var shots = src.OneShots;
        for (int i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            if (shot.Id <= v.LastShot) continue;
            v.LastShot = shot.Id;
            if (!audible || device.Load(shot.Clip.name) is not { } clip) continue;
            var voice = device.NewVoice(clip);
            device.SetVolume(voice, Math.Clamp(volume * shot.VolumeScale, 0, 1));
            device.Play(voice);
            v.Shots.Add(voice);
        }
        for (int i = v.Shots.Count - 1; i >= 0; i--)
        {
            var voice = v.Shots[i];
            // a one-shot plays out even after the model forgets it; Stop() on the source ends it
            if (stopped || !audible || !device.IsPlaying(voice))
            {
                device.Stop(voice);
                device.Release(voice);
                v.Shots.RemoveAt(i);
            }
        }
    }

    void Release(Voices v)
    {
        if (v.Main is not null) { device.Stop(v.Main); device.Release(v.Main); }
        foreach (var s in v.Shots) { device.Stop(s); device.Release(s); }
        v.Shots.Clear();
        v.Main = null;
    }

    public void ReleaseAll()
    {
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var r in ringing) { device.Stop(r); device.Release(r); }
        ringing.Clear();
    }
}

/// <summary>
/// raylib audio for the window: clips from audio/ in the content folders (asset names like "sfx/click"),
/// voices as sound aliases. Without a sound device it logs once and stays silent; the game runs on.
/// </summary>
public sealed class AudioBackend : ISoundDevice, IDisposable
{
    static readonly string[] Extensions = [".wav", ".ogg", ".mp3", ".flac"];

    readonly ContentFolders folders;
    readonly Action<string> log;
    readonly Dictionary<string, Sound?> clips = new(StringComparer.Ordinal);
    readonly AudioMixer mixer;

    public AudioBackend(ContentFolders folders, Action<string> log, bool enabled = true)
    {
        this.folders = folders;
        this.log = log;
        mixer = new AudioMixer(this);
        if (!enabled) return;
        QuietAlsa();
        // the failure is reported once below, in our words
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) log("no sound device: the game runs silently");
    }

    public bool Ready { get; }

    [System.Runtime.InteropServices.DllImport("libasound.so.2")]
    static extern unsafe int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void IgnoreAlsa(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }

    /// <summary>ALSA prints a page of errors on machines without a sound card; the one line above says it all.</summary>
    static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&IgnoreAlsa); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    /// <summary>The sound file an asset name ("sfx/click") stands for, under audio/ in the content folders.</summary>
    public string? Resolve(string asset)
    {
        var names = Extensions.Select(e => "audio/" + asset + e).ToList();
        if (Path.HasExtension(asset)) names.Insert(0, "audio/" + asset);
        return folders.ResolveAny(names);
    }

    public void Update(Game game)
    {
        if (Ready) mixer.Update(game);
    }

    object? ISoundDevice.Load(string name)
    {
        if (clips.TryGetValue(name, out var s)) return s;
        var file = Resolve(name);
        Sound? sound = null;
        if (file is null) log($"audio clip {name} not found under audio/ in {string.Join(", ", folders.Roots)}");
        else
        {
            var loaded = Raylib.LoadSound(file);
            if (loaded.FrameCount == 0) log($"audio clip {name} ({file}) cannot be read");
            else sound = loaded;
        }
        clips[name] = sound;
        return sound;
    }

    object ISoundDevice.NewVoice(object clip) => Raylib.LoadSoundAlias((Sound)clip);
    void ISoundDevice.Play(object voice) => Raylib.PlaySound((Sound)voice);
    void ISoundDevice.Stop(object voice) => Raylib.StopSound((Sound)voice);
    bool ISoundDevice.IsPlaying(object voice) => Raylib.IsSoundPlaying((Sound)voice);
    void ISoundDevice.SetVolume(object voice, float volume) => Raylib.SetSoundVolume((Sound)voice, volume);
    void ISoundDevice.SetPitch(object voice, float pitch) => Raylib.SetSoundPitch((Sound)voice, pitch);
    void ISoundDevice.Release(object voice) => Raylib.UnloadSoundAlias((Sound)voice);

    public void Dispose()
    {
        if (!Ready) return;
        mixer.ReleaseAll();
        foreach (var s in clips.Values) if (s is { } sound) Raylib.UnloadSound(sound);
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
