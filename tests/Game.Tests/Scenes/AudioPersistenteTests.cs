/*
 * Builds a two-room game in code and checks what becomes of an object that audioPersistente
 * carries from MAQUETA into SALON while its clip plays. The test takes the object and its tap
 * counter in the first room and keeps reading those same references after the second load. One tap
 * counted before the load proves that the tap reaches the object, so a count still at 1 afterwards
 * means that it has stopped taking taps.
 */
using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Scenes;

public class AudioPersistenteTests
{
    /// <summary>Counts the taps its object receives.</summary>
    public sealed class ContarToques : Component
    {
        public int toques;
        protected override void OnTap() => toques++;
    }

    [Fact]
    public void A_sound_kept_alive_into_the_next_room_keeps_playing_but_takes_no_taps_there()
    {
        var escenas = new CodeSceneSource()
            .Add("MAQUETA", g =>
            {
                var viaje = new GameObject(g, "Viaje");
                viaje.AddComponent<SpriteRenderer>().sortingOrder = 6;
                viaje.AddComponent<BoxCollider>().size = new Vector2(4, 4);
                var fuente = viaje.AddComponent<AudioSource>();
                // A clip of 10 far outlasts the two steps of 1/60 that follow the load, so it
                // cannot simply have run out before isPlaying is read.
                fuente.clip = new AudioClip("sfx/travel", 10f);
                viaje.AddComponent<audioPersistente>();
                viaje.AddComponent<ContarToques>();
            })
            .Add("SALON", _ => { });
        var juego = new Platform.Game(new GameOptions { Scenes = escenas });
        juego.LoadScene("MAQUETA");
        var viaje = juego.Objects.Find("Viaje")!;
        var contador = viaje.GetComponent<ContarToques>()!;
        Tocar(juego);
        Assert.Equal(1, contador.toques);
        viaje.GetComponent<audioPersistente>()!.reproducir();

        juego.LoadScene("SALON");
        Tocar(juego);
        Assert.Equal(1, contador.toques);
        Assert.True(viaje.GetComponent<AudioSource>()!.isPlaying);
        Assert.False(viaje.GetComponent<SpriteRenderer>()!.enabled);
    }

    /// <summary>
    /// Taps the world origin, projected through the current camera on each call. Press and release
    /// get a step each, so the game sees both pointer states.
    /// </summary>
    static void Tocar(Platform.Game juego)
    {
        var centro = juego.Camera.WorldToScreenPoint(Vector3.Zero);
        juego.Input.SetPointer(centro, true);
        juego.Step(1 / 60f);
        juego.Input.SetPointer(centro, false);
        juego.Step(1 / 60f);
    }
}
