using Portcullis.Desktop.Hosting;
using Portcullis.Platform;
using Raylib_cs;

namespace Portcullis.Desktop.Audio;

using Game = Portcullis.Platform.Game;

/// <summary>
/// Makes the sound of the game's audio models with raylib. Each source has its own voice (a sound alias)
/// for its main clip, restarted when the model's play version changes and stopped when the model stops;
/// looping clips start again when they end. One-shots are layered on voices of their own. Volumes follow
/// the model every frame. Without a sound device it logs once and stays silent; the game runs on.
/// </summary>
public sealed class AudioBackend : IDisposable
{
    sealed class Voice
    {
        public string? Clip;
        public Sound Sound;
        public long Version = -1;
        public long LastShot = -1;
        public readonly List<(long id, Sound sound)> Shots = new();
    }

    static readonly string[] Extensions = [".wav", ".ogg", ".mp3", ".flac"];

    readonly ContentFolders folders;
    readonly Action<string> log;
    readonly Dictionary<string, Sound?> clips = new(StringComparer.Ordinal);
    readonly Dictionary<AudioSource, Voice> voices = new();
    readonly HashSet<AudioSource> seen = new();
    readonly List<AudioSource> gone = new();

    public AudioBackend(ContentFolders folders, Action<string> log, bool enabled = true)
    {
        this.folders = folders;
        this.log = log;
        if (!enabled) return;
        QuietAlsa();
        // the failure is reported once below, in our words
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) log("no sound device: the game runs silently");
    }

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

    public bool Ready { get; }

    /// <summary>The sound file an asset name ("sfx/click") stands for, under audio/ in the content folders.</summary>
    public string? Resolve(string asset)
    {
        var names = Extensions.Select(e => "audio/" + asset + e).ToList();
        if (Path.HasExtension(asset)) names.Insert(0, "audio/" + asset);
        return folders.ResolveAny(names);
    }

    Sound? Clip(string name)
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

    public void Update(Game game)
    {
        if (!Ready) return;
        seen.Clear();
        foreach (var src in game.Audio.Sources)
        {
            seen.Add(src);
            if (!voices.TryGetValue(src, out var v)) voices[src] = v = new Voice();
            Sync(src, v);
        }
        gone.Clear();
        foreach (var src in voices.Keys) if (!seen.Contains(src)) gone.Add(src);
        foreach (var src in gone)
        {
            Release(voices[src]);
            voices.Remove(src);
        }
    }

    void Sync(AudioSource src, Voice v)
    {
        bool audible = src.isActiveAndEnabled;
        bool stopped = src.PlayVersion != v.Version && !src.isPlaying;
        float volume = Math.Clamp(src.EffectiveVolume, 0, 1);
        var wanted = src.clip?.name;
        if (wanted != v.Clip)
        {
            if (v.Clip is not null) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
            v.Clip = null;
            if (wanted is not null && Clip(wanted) is { } baseSound)
            {
                v.Sound = Raylib.LoadSoundAlias(baseSound);
                v.Clip = wanted;
            }
            v.Version = -1;
        }
        if (v.Clip is not null)
        {
            if (!src.isPlaying || !audible) { if (Raylib.IsSoundPlaying(v.Sound)) Raylib.StopSound(v.Sound); }
            else if (src.PlayVersion != v.Version || (src.loop && !Raylib.IsSoundPlaying(v.Sound)))
            {
                Raylib.SetSoundVolume(v.Sound, volume);
                Raylib.SetSoundPitch(v.Sound, src.pitch <= 0 ? 1 : src.pitch);
                Raylib.PlaySound(v.Sound);
            }
            else Raylib.SetSoundVolume(v.Sound, volume);
        }
        v.Version = src.PlayVersion;

        // one-shots: start the new ones, drop the voices of finished ones
        foreach (var shot in src.OneShots)
        {
            if (shot.Id <= v.LastShot) continue;
            v.LastShot = shot.Id;
            if (Clip(shot.Clip.name) is not { } baseSound) continue;
            var alias = Raylib.LoadSoundAlias(baseSound);
            Raylib.SetSoundVolume(alias, Math.Clamp(volume * shot.VolumeScale, 0, 1));
            Raylib.PlaySound(alias);
            v.Shots.Add((shot.Id, alias));
        }
        for (int i = v.Shots.Count - 1; i >= 0; i--)
        {
            var (id, sound) = v.Shots[i];
            // a one-shot plays out even when the model forgets it; Stop() ends it
            if (stopped || !audible || !Raylib.IsSoundPlaying(sound))
            {
                Raylib.StopSound(sound);
                Raylib.UnloadSoundAlias(sound);
                v.Shots.RemoveAt(i);
            }
            else Raylib.SetSoundVolume(sound, volume);
        }
    }

    static void Release(Voice v)
    {
        if (v.Clip is not null) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
        foreach (var (_, s) in v.Shots) { Raylib.StopSound(s); Raylib.UnloadSoundAlias(s); }
        v.Shots.Clear();
        v.Clip = null;
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var s in clips.Values) if (s is { } sound) Raylib.UnloadSound(sound);
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
