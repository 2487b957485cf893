/*
 * Tests how AudioMixer turns the state of the game's audio sources into calls on a sound device. A
 * fake device records the voices it hands out, and a test plays its part by clearing Playing when
 * a sound is to have run out. Tests change a source, run a frame and read the recorded voices. The
 * model and the device keep separate time: the source forgets a one-shot after its length, but its
 * voice lives until the device reports the end.
 */
using Portcullis.Desktop.Audio;
using Portcullis.Platform;

namespace Portcullis.Desktop.Tests;

using Game = Portcullis.Platform.Game;

public sealed class AudioMixerTests
{
    sealed class Voice(string clip)
    {
        public string Clip { get; } = clip;
        public bool Playing;
        public int Plays;
        public float Volume = 1;
        public bool Released;
    }

    /// <summary>
    /// Voices keeps the released ones as well, so indexes stay put through a test; Live leaves them
    /// out. Clips named in Missing fail to load.
    /// </summary>
    sealed class FakeDevice : ISoundDevice
    {
        public readonly List<Voice> Voices = new();
        public readonly HashSet<string> Missing = new();
        public object? Load(string clip) => Missing.Contains(clip) ? null : clip;
        public object NewVoice(object clip) { var v = new Voice((string)clip); Voices.Add(v); return v; }
        public void Play(object voice) { var v = (Voice)voice; v.Playing = true; v.Plays++; }
        public void Stop(object voice) => ((Voice)voice).Playing = false;
        public bool IsPlaying(object voice) => ((Voice)voice).Playing;
        public void SetVolume(object voice, float volume) => ((Voice)voice).Volume = volume;
        public void SetPitch(object voice, float pitch) { }
        public void Release(object voice) => ((Voice)voice).Released = true;
        public IEnumerable<Voice> Live => Voices.Where(v => !v.Released);
    }

    /// <summary>
    /// The source has a half-second clip but is not playing yet, and the mixer has not seen the
    /// game until the first Frame.
    /// </summary>
    static (Game game, AudioSource src, FakeDevice device, AudioMixer mixer) Setup(bool loop = false)
    {
        var game = new Game();
        var o = new GameObject(game, "Altavoz");
        var src = o.AddComponent<AudioSource>();
        src.clip = new AudioClip("sfx/door", 0.5f);
        src.loop = loop;
        var device = new FakeDevice();
        return (game, src, device, new AudioMixer(device));
    }

    /// <summary>
    /// The model steps first, so the mixer sees the state of this same frame.
    /// </summary>
    static void Frame(Game game, AudioMixer mixer)
    {
        game.Step(1f / 60f);
        mixer.Update(game);
    }

    [Fact]
    public void The_main_clip_starts_on_play_restarts_on_a_new_play_and_stops_with_the_model()
    {
        var (game, src, device, mixer) = Setup();
        Frame(game, mixer);
        var main = Assert.Single(device.Voices);
        // The voice is made as soon as the source has a clip, before anything is played.
        Assert.Equal(0, main.Plays);

        src.Play();
        Frame(game, mixer);
        Frame(game, mixer);
        // A second frame on the same Play must not start the sound again.
        Assert.Equal((1, true), (main.Plays, main.Playing));

        // The source is already playing, so the mixer has to notice the new call itself, not a
        // change from silent to playing.
        src.Play();
        Frame(game, mixer);
        Assert.Equal(2, main.Plays);

        src.Stop();
        Frame(game, mixer);
        Assert.False(main.Playing);

        // the sound ran out on the device: a clip that does not loop is not started again
        src.Play();
        Frame(game, mixer);
        // Mimics the device reaching the end while the source is only two frames into its
        // half-second clip.
        main.Playing = false;
        Frame(game, mixer);
        Assert.Equal((3, false), (main.Plays, main.Playing));
    }

    [Fact]
    public void A_looping_clip_starts_again_when_it_ends_and_an_inactive_object_is_silent()
    {
        var (game, src, device, mixer) = Setup(loop: true);
        src.Play();
        Frame(game, mixer);
        var main = device.Voices[0];
        // The same ending as for a plain clip, but with loop set the mixer plays the voice again.
        main.Playing = false;
        Frame(game, mixer);
        Assert.Equal((2, true), (main.Plays, main.Playing));

        src.gameObject.SetActive(false);
        Frame(game, mixer);
        Assert.False(main.Playing);
    }

    [Fact]
    public void One_shots_layer_on_voices_of_their_own_play_out_and_end_with_a_stop()
    {
        var (game, src, device, mixer) = Setup();
        src.Play();
        src.PlayOneShot(new AudioClip("sfx/click", 0.1f), 0.5f);
        src.PlayOneShot(new AudioClip("sfx/click", 0.1f));
        Frame(game, mixer);
        var shots = device.Voices.Where(v => v.Clip == "sfx/click").ToList();
        Assert.Equal(2, shots.Count);
        Assert.All(shots, s => Assert.True(s.Playing));
        // Voices are made in the order of the calls, and a one-shot without a volume plays at
        // full.
        Assert.Equal([0.5f, 1f], shots.Select(s => s.Volume));

        // the model forgets them after their length; the sound still plays out
        for (int i = 0; i < 12; i++) Frame(game, mixer);
        // Twelve more frames are 0.2 seconds, past the clip's 0.1, so the model's list is empty
        // while both voices sound on.
        Assert.Empty(src.OneShots);
        Assert.All(shots, s => Assert.True(s.Playing && !s.Released));
        shots[0].Playing = false;
        Frame(game, mixer);
        Assert.True(shots[0].Released);

        src.Stop();
        Frame(game, mixer);
        // Stop on the source also ends the one-shot that was still sounding, although the model
        // had already forgotten it.
        Assert.True(shots[1].Released);
        Assert.Equal(1, mixer.LiveVoices); // the main voice stays, stopped
    }

    [Fact]
    public void Volume_follows_the_model_and_a_removed_source_lets_its_voices_go()
    {
        var (game, src, device, mixer) = Setup();
        src.volume = 0.8f;
        src.Play();
        Frame(game, mixer);
        game.Audio.GlobalVolume = 0.5f;
        Frame(game, mixer);
        // The source's volume times the global one: 0.8 x 0.5 = 0.4, compared to three decimals.
        Assert.Equal(0.4f, device.Voices[0].Volume, 3);

        src.clip = new AudioClip("sfx/other", 1f);
        src.Play();
        Frame(game, mixer);
        // A voice is bound to its clip, so a new clip gets a new voice and the old one is
        // released.
        Assert.True(device.Voices[0].Released);
        Assert.Equal(("sfx/other", 1), (device.Voices[1].Clip, device.Voices[1].Plays));

        // The clip does not loop, so losing its object lets it finish instead of cutting it off.
        game.Objects.Destroy(src.gameObject);
        Frame(game, mixer);
        // what it was playing once rings out, and is let go when it ends
        Assert.Single(device.Live);
        Assert.True(device.Voices[1].Playing);
        device.Voices[1].Playing = false;
        Frame(game, mixer);
        Assert.Empty(device.Live);
    }

    [Theory]
    [InlineData(false, true)]   // a door's creak started as the room ends plays on into the next room
    [InlineData(true, false)]   // a room's loop ends with the room
    public void A_sound_whose_object_goes_rings_out_unless_it_loops(bool loop, bool ringsOut)
    {
        var (game, src, device, mixer) = Setup(loop);
        src.Play();
        src.PlayOneShot(new AudioClip("sfx/click", 1f));
        Frame(game, mixer);
        game.Objects.Destroy(src.gameObject);
        Frame(game, mixer);
        Assert.Equal(ringsOut, device.Voices[0].Playing);
        // The looping voice is released in the very frame its object is gone; the other keeps its
        // voice until it ends.
        Assert.Equal(!ringsOut, device.Voices[0].Released);
        Assert.True(device.Voices[1].Playing); // a one-shot always plays out
        // Ends whatever is left on the device, so the next update has to release it and leave
        // nothing live.
        foreach (var v in device.Voices) v.Playing = false;
        Frame(game, mixer);
        Assert.Empty(device.Live);
    }

    [Fact]
    public void A_clip_that_cannot_be_loaded_plays_nothing_and_breaks_nothing()
    {
        var (game, src, device, mixer) = Setup();
        // Set before the first frame, since the mixer asks for the clip then. Load returns null,
        // and neither the main clip nor the one-shot gets a voice.
        device.Missing.Add("sfx/door");
        src.Play();
        src.PlayOneShot(new AudioClip("sfx/door", 1f));
        Frame(game, mixer);
        Assert.Empty(device.Voices);
    }
}
