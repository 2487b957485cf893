/*
 * Checks the notification panel on a simulated clock, first by calling it directly, then through a
 * tappable Mensaje, then through a mensajeAutomatico that speaks by itself. Nueva builds a Sala
 * with scenes A and B and loads A; a test then triggers a message, moves time on with Esperar and
 * reads back text, colours and running sequences. Waits within a test add up, so a changed wait
 * shifts the later checks. Each test builds its own Sala, so no timers or saved keys pass between
 * tests.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests;

public class MensajesTests
{
    /// <summary>
    /// Both scenes get the same builder, so objects set up for A also exist in B once it is loaded.
    /// Tests that change scene have to allow for that second set.
    /// </summary>
    static Sala Nueva(Action<Portcullis.Platform.Game>? objetos = null, string idioma = "EN", MemoryProgressStore? store = null)
    {
        var s = new Sala(idioma, store).Escena("A", objetos).Escena("B", objetos);
        s.Cargar("A");
        return s;
    }

    static Color ColorTexto(Sala s) => s.Panel.mensaje.color;
    static Color ColorPanel(Sala s) => s.Panel.panel.color;

    [Fact]
    public void A_message_shows_for_three_seconds_fades_and_is_hidden_at_3_7()
    {
        var s = Nueva();
        s.Panel.MostrarMensaje("Hola");
        Assert.Equal("Hola", s.Mensaje);
        Assert.Equal(new Color(0, 0, 0, 0.5f), ColorPanel(s));
        Assert.Equal(Color.White, ColorTexto(s));

        // At 2.9 s the text is still opaque and no sequence is running: the three-second wait does
        // not itself count as a sequence, which is what lets the count mark the start of the fade.
        s.Esperar(2.9f);
        Assert.Equal("Hola", s.Mensaje);
        Assert.Equal(1f, ColorTexto(s).A);
        Assert.False(s.Game.Scheduler.RunningSequences > 0);

        s.Esperar(0.1f);          // 3.0 s: the fade begins, its first step at full opacity
        Assert.Equal(1, s.Game.Scheduler.RunningSequences);
        Assert.Equal(1f, ColorTexto(s).A);
        s.Esperar(0.05f);
        Assert.True(ColorTexto(s).A < 1f);
        // The panel starts at half the text's opacity and has to keep that ratio while fading;
        // text at 0.95 means a panel at 0.475.
        Assert.Equal(ColorTexto(s).A * 0.5f, ColorPanel(s).A, 4);
        Assert.Equal("Hola", s.Mensaje);

        s.Esperar(0.6f);          // 3.65 s
        Assert.Equal("Hola", s.Mensaje);
        s.Esperar(0.05f);         // 3.7 s
        Assert.Null(s.Mensaje);
        // Once hidden, both colours are compared whole with Color.Clear, not just by alpha, and
        // the object itself is inactive.
        Assert.Equal(Color.Clear, ColorTexto(s));
        Assert.Equal(Color.Clear, ColorPanel(s));
        Assert.False(s.Obj("Canvas/Notificacion").activeSelf);
    }

    [Fact]
    public void The_fade_runs_21_steps_and_ends_transparent()
    {
        var s = Nueva();
        s.Panel.MostrarMensaje("Hola");
        var alfas = new List<float>();
        s.Esperar(3f);
        // The bound of 40 frames, one second in all, ends the loop even if the fade never
        // finishes; 21 steps of one frame each fit well inside it.
        for (int i = 0; i < 40 && s.Game.Scheduler.RunningSequences > 0; i++)
        {
            // The alpha is read before each step and stored when it differs from the last one, so
            // the list counts distinct steps. Going down by 0.05 from 1 gives 1, 0.95 and so on:
            // index 19 holds 0.05 and index 20 holds about 0, which makes 21 entries.
            if (alfas.Count == 0 || alfas[^1] != ColorTexto(s).A) alfas.Add(ColorTexto(s).A);
            s.Game.Step(0.025f);   // frames longer than the 0.02 s wait: one step each
        }
        Assert.Equal(21, alfas.Count);
        Assert.Equal(1f, alfas[0]);
        Assert.Equal(0.05f, alfas[19], 4);
        // Float steps of 0.05 need not land on exactly zero, hence the tolerance.
        Assert.True(MathF.Abs(ColorTexto(s).A) < 1e-5f);
    }

    [Fact]
    public void A_second_message_two_seconds_later_replaces_the_first_and_gets_its_own_time()
    {
        var s = Nueva();
        s.Panel.MostrarMensaje("Primero");
        s.Esperar(2f);
        s.Panel.MostrarMensaje("Segundo", Color.Green);
        Assert.Equal("Segundo", s.Mensaje);
        Assert.Equal(Color.Green, ColorTexto(s));

        s.Esperar(1.5f);          // the first one's fade and hide would be due now
        Assert.Equal("Segundo", s.Mensaje);
        Assert.Equal(1f, ColorTexto(s).A);
        s.Esperar(1.4f);          // 2.9 s after the second
        // This is 4.9 s after the first message, well past its hide at 3.7 s, so a leftover timer
        // would have cleared the text by now.
        Assert.Equal(1f, ColorTexto(s).A);
        s.Esperar(0.8f);          // 3.7 s after the second
        Assert.Null(s.Mensaje);
    }

    [Fact]
    public void A_message_during_the_fade_stops_it_and_restores_full_opacity()
    {
        var s = Nueva();
        s.Panel.MostrarMensaje("Uno");
        s.Esperar(3.2f);
        // At 3.2 s the fade has run for 0.2 s. An alpha under 0.9 proves that it is really under
        // way before the next message interrupts it.
        Assert.True(ColorTexto(s).A < 0.9f);
        s.Panel.MostrarMensaje("Dos");
        Assert.Equal(Color.White, ColorTexto(s));
        Assert.Equal(0.5f, ColorPanel(s).A);
        // Half a second more reaches 3.7 s on the first message's clock, the moment of its hide,
        // so both its fade and its hide must have been cancelled.
        s.Esperar(0.5f);
        Assert.Equal(Color.White, ColorTexto(s));
        Assert.Equal("Dos", s.Mensaje);
    }

    [Fact]
    public void OcultarMensaje_hides_after_a_fifth_of_a_second_unless_a_new_message_comes()
    {
        var s = Nueva();
        s.Panel.MostrarMensaje("Uno");
        s.Panel.OcultarMensaje();
        s.Esperar(0.15f);
        Assert.Equal("Uno", s.Mensaje);
        s.Esperar(0.05f);
        Assert.Null(s.Mensaje);

        s.Panel.MostrarMensaje("Dos");
        s.Panel.OcultarMensaje();
        // The hide is due 0.2 s after the request and the new message arrives at 0.1 s. The
        // one-second wait that follows passes that due time but stays short of the new message's
        // own fade.
        s.Esperar(0.1f);
        s.Panel.MostrarMensaje("Tres");
        s.Esperar(1f);
        Assert.Equal("Tres", s.Mensaje);
    }

    [Fact]
    public void A_scene_load_ends_any_message()
    {
        var s = Nueva();
        s.Panel.MostrarMensaje("Uno");
        s.Cargar("B");
        Assert.Null(s.Mensaje);
        // Four seconds outlast the full 3.7 s life of the message, so a timer that survived the
        // scene load would show itself here.
        s.Esperar(4f);
        Assert.Null(s.Mensaje);
    }

    // --- Mensaje -----------------------------------------------------------------------------------------

    static Action<Portcullis.Platform.Game> ConMensaje(Mensaje m, bool audio = true) => g =>
    {
        // The Mensaje is created once by the caller and captured, so running this builder for a
        // second scene would add the same instance again. The tests that use it stay in A.
        var o = Sala.Cosa(g, "Cartel", audio: audio);
        o.AddComponent(m);
    };

    static Mensaje Cartel(Sala s) => s.Obj("Cartel").GetComponent<Mensaje>()!;
    static AudioSource Sonido(Sala s) => s.Obj("Cartel").GetComponent<AudioSource>()!;

    /// <summary>
    /// DE has no entry in the text, so it falls back to the English one.
    /// </summary>
    [Theory]
    [InlineData("ES", "Una puerta")]
    [InlineData("EN", "A door")]
    [InlineData("IT", "Una porta")]
    [InlineData("FR", "Une porte")]
    [InlineData("DE", "A door")]
    public void A_tap_shows_the_text_of_the_current_language_and_plays_the_sound(string idioma, string esperado)
    {
        var s = Nueva(ConMensaje(new Mensaje { mensaje = new(("ES", "Una puerta"), ("EN", "A door"), ("IT", "Una porta"), ("FR", "Une porte")) }), idioma);
        s.Tocar("Cartel");
        Assert.Equal(esperado, s.Mensaje);
        Assert.Equal(Color.White, ColorTexto(s));
        Assert.True(Sonido(s).isPlaying);
    }

    [Fact]
    public void A_green_message_shows_in_green()
    {
        var s = Nueva(ConMensaje(new Mensaje { mensaje = new(("EN", "Look")), colorVerde = true }));
        s.Tocar("Cartel");
        Assert.Equal(Color.Green, ColorTexto(s));
    }

    [Fact]
    public void A_tap_over_a_UI_element_shows_nothing()
    {
        var s = Nueva(g =>
        {
            var o = Sala.Cosa(g, "Cartel", 0, -7.5f);   // lies under the bar's panel
            o.AddComponent(new Mensaje { mensaje = new(("EN", "Hidden")) });
        });
        // With the bar open its panel covers the prop, and the tap must go to the UI: neither text
        // nor sound may come from the prop underneath.
        s.Inv.abrirInventario();
        s.Inv.mostrarInmediato();
        s.Esperar(0.5f);
        s.Tocar("Cartel");
        Assert.Null(s.Mensaje);
        Assert.False(Sonido(s).isPlaying);
    }

    [Fact]
    public void A_manual_message_ignores_taps_but_shows_when_asked_with_its_sound_even_without_conAudio()
    {
        var s = Nueva(ConMensaje(new Mensaje { mensaje = new(("EN", "Manual")), esManual = true, conAudio = false }));
        s.Tocar("Cartel");
        Assert.Null(s.Mensaje);
        Assert.False(Sonido(s).isPlaying);
        // Asking directly bypasses both flags: esManual blocks taps alone, and conAudio = false
        // silences a tap but not this call.
        Cartel(s).mostrarManual();
        Assert.Equal("Manual", s.Mensaje);
        Assert.True(Sonido(s).isPlaying);
    }

    [Fact]
    public void A_tap_without_conAudio_is_silent_and_an_object_without_a_source_still_speaks()
    {
        var s = Nueva(ConMensaje(new Mensaje { mensaje = new(("EN", "Quiet")), conAudio = false }));
        s.Tocar("Cartel");
        Assert.Equal("Quiet", s.Mensaje);
        Assert.False(Sonido(s).isPlaying);

        // With no AudioSource on the object, both the tap and the direct call have to show the
        // text without failing on the missing sound.
        var t = Nueva(ConMensaje(new Mensaje { mensaje = new(("EN", "No source")) }, audio: false));
        t.Tocar("Cartel");
        Assert.Equal("No source", t.Mensaje);
        Cartel(t).mostrarManual();
        Assert.Equal("No source", t.Mensaje);
    }

    // --- mensajeAutomatico --------------------------------------------------------------------------------

    static Action<Portcullis.Platform.Game> Automatico => g =>
    {
        // New components are made on each run, which the reloads of A below depend on. The Mensaje
        // is manual, so the text comes from mensajeAutomatico and not from a tap.
        var o = Sala.Cosa(g, "Cartel");
        o.AddComponent(new Mensaje { mensaje = new(("EN", "Welcome")), esManual = true });
        o.AddComponent(new mensajeAutomatico { llaveSalvado = "bienvenida" });
    };

    [Fact]
    public void An_automatic_message_shows_once_0_3_s_after_the_first_entry_and_never_again()
    {
        var s = Nueva(Automatico);
        Assert.True(s.Mensaje is null);
        Assert.False(s.Store.Has("bienvenida"));
        s.Esperar(0.3f);
        Assert.Equal("Welcome", s.Mensaje);
        Assert.True(s.Store.LoadBool("bienvenida"));

        // The saved key alone keeps the message quiet after re-entry; B holds the same object and
        // must stay silent too.
        s.Cargar("B");
        s.Cargar("A");
        s.Esperar(1f);
        Assert.Null(s.Mensaje);

        // after erasing the game it shows again
        s.Store.EraseAll();
        s.Cargar("A");
        s.Esperar(0.35f);
        Assert.Equal("Welcome", s.Mensaje);
    }

    [Fact]
    public void Leaving_before_the_wait_ends_shows_nothing_and_saves_nothing()
    {
        var s = Nueva(Automatico);
        s.Esperar(0.1f);
        s.Cargar("B");
        // Checked straight after the load, because B has its own copy of the automatic message,
        // which would save the key after 0.3 s there.
        Assert.False(s.Store.Has("bienvenida"));
    }
}
