/*
 * Checks that AudioMixer.Update, once its voices exist, allocates next to nothing per frame. A
 * silent device stands in for the sound card, so the figure covers the mixer's own work.
 */
using Portcullis.Desktop.Audio;
using Portcullis.Platform;

namespace Portcullis.Desktop.Tests;

using Game = Portcullis.Platform.Game;

public sealed class AudioMixerReviewTests
{
    sealed class QuietDevice : ISoundDevice
    {
        sealed class Voice { public bool Playing; }
        public object? Load(string clip) => clip;
        public object NewVoice(object clip) => new Voice();
        public void Play(object voice) => ((Voice)voice).Playing = true;
        public void Stop(object voice) => ((Voice)voice).Playing = false;
        public bool IsPlaying(object voice) => ((Voice)voice).Playing;
        public void SetVolume(object voice, float volume) { }
        public void SetPitch(object voice, float pitch) { }
        public void Release(object voice) { }
    }

    [Fact]
    public void Following_a_room_full_of_playing_sources_allocates_nothing_per_frame()
    {
        var game = new Game();
        for (int i = 0; i < 10; i++)
        {
            var src = new GameObject(game, "Fuente" + i).AddComponent<AudioSource>();
            src.clip = new AudioClip("music/castle", 60f);
            src.loop = true;
            src.Play();
            src.PlayOneShot(new AudioClip("sfx/drip", 30f));
        }
        var mixer = new AudioMixer(new QuietDevice());
        // This first second creates the voices and lets the buffers grow, which the measurement
        // must leave out.
        for (int i = 0; i < 60; i++) { game.Step(1 / 60f); mixer.Update(game); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) mixer.Update(game);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Ten sources with a looping clip and a one-shot each; the 30-second one-shots are far
        // from over.
        Assert.Equal(20, mixer.LiveVoices);
        // The limit is 2400 bytes. Even one small object of 24 bytes per frame would come to 7200.
        Assert.True(bytes < 300 * 8, $"{bytes} bytes over 300 frames");
    }
}
