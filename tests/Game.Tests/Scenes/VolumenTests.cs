/*
 * Plays short scripts against a new game and reads the sliders, audio sources and store to pin
 * down how the sound and music settings behave. A test builds its game with Nuevo, drives it
 * through Jugar with a start line and a frame count, then looks components up by object path. The
 * settings are kept in the store under vSonido and vMusica, so a test can seed them before a scene
 * starts or read them back after a slider moves.
 */
using Portcullis.Platform;
using static Portcullis.Game.Tests.Scenes.Pantallas;

namespace Portcullis.Game.Tests.Scenes;

public class VolumenTests
{
    [Fact]
    public void An_empty_store_gives_full_sound_and_music_at_seven_tenths_on_both_sliders()
    {
        var juego = Nuevo();
        Jugar(juego, "start opciones\nframes 1");
        Assert.Equal(1f, juego.Componente<Slider>("Canvas/Controles/VolumenSonido").value);
        Assert.Equal(0.7f, juego.Componente<Slider>("Canvas/Controles/VolumenMusica").value);
        Assert.Equal(0.7f, juego.Componente<AudioSource>("Canvas").volume);
        Assert.Equal(1f, juego.Audio.GlobalVolume);
        // showing the values saves nothing: the sliders already stood there
        Assert.False(juego.Store.Has("vSonido"));
        Assert.False(juego.Store.Has("vMusica"));
    }

    [Fact]
    public void The_sliders_apply_at_once_are_kept_and_music_plays_at_the_music_volume_times_the_sound_volume()
    {
        var juego = Nuevo();
        Jugar(juego, "start opciones\nframes 1");
        juego.Componente<Slider>("Canvas/Controles/VolumenMusica").value = 0.2f;
        juego.Componente<Slider>("Canvas/Controles/VolumenSonido").value = 0.4f;
        juego.Step(1 / 60f);
        var musica = juego.Componente<AudioSource>("Canvas");
        Assert.Equal(0.2f, musica.volume);
        Assert.Equal(0.4f, juego.Audio.GlobalVolume);
        Assert.True(musica.isMusic);
        // 0.2 × 0.4 = 0.08, compared to five decimals because the float product may be rounded
        // differently inside the engine.
        Assert.Equal(0.2f * 0.4f, musica.EffectiveVolume, 5);
        // The source on Controles is not music, so the 0.2 must not reach it: it plays at the
        // sound volume alone.
        var clic = juego.Componente<AudioSource>("Canvas/Controles");
        Assert.Equal(0.4f, clic.EffectiveVolume);
        Assert.Equal((0.2f, 0.4f), (juego.Store.LoadFloat("vMusica"), juego.Store.LoadFloat("vSonido")));

        // a music player and the configurator take the saved values on their next start
        Jugar(juego, "start SALA\nframes 1");
        Assert.Equal(0.4f, juego.Audio.GlobalVolume);
        Jugar(juego, "start EMENU\nframes 1");
        var menu = juego.Componente<AudioSource>("Musica");
        Assert.Equal(0.2f, menu.volume);
        Assert.True(menu.isMusic);
    }

    /// <summary>
    /// Expected loudness is the product: 0.7 × 0 = 0, 0.5 × 0.5 = 0.25, 0.7 × 1 = 0.7. In the first
    /// row the source must still be playing, merely silent.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(0.7f, 1f, 0.7f)]
    public void The_menu_music_is_scaled_by_the_saved_sound_volume(float musica, float sonido, float oido)
    {
        var juego = Nuevo();
        juego.Store.Save("vMusica", musica);
        juego.Store.Save("vSonido", sonido);
        Jugar(juego, "start EMENU\nframes 2");
        var fuente = juego.Componente<AudioSource>("Musica");
        Assert.True(fuente.isMusic && fuente.isPlaying);
        Assert.Equal(oido, fuente.EffectiveVolume, 5);
    }

    [Fact]
    public void A_music_player_does_not_follow_a_change_made_later_in_its_scene()
    {
        var juego = Nuevo();
        Jugar(juego, "start EMENU\nframes 1");
        // Written straight to the store, with no slider involved, so the source keeps the 0.7 it
        // took when the scene started.
        juego.Store.Save("vMusica", 0.1f);
        juego.Step(1 / 60f);
        Assert.Equal(0.7f, juego.Componente<AudioSource>("Musica").volume);
    }
}
