using Portcullis.Platform;
using Portcullis.Game.Tests.Robustness;

namespace Portcullis.Game.Tests.Scenes;

/// <summary>The player's own keys and pad buttons, and the other settings, as a restart and the Controls page see them.</summary>
public class AjustesTests
{
    /// <summary>
    /// The caller keeps ownership of the store. The game writes to it at once, so even a reopened
    /// store gets the two flags below again.
    /// </summary>
    static Platform.Game Juego(IProgressStore store)
    {
        var loader = new SceneLoader(new ContentLibrary(RealContent.Root), GameAssembly.Value);
        var juego = loader.CreateGame(new GameOptions { Store = store });
        // Both flags go in before LoadScene, so the scene finds them set from its first frame.
        juego.Store.Save("mensajeMostrado", true);
        juego.Store.Save("notaAyudaMostrada", true);
        juego.LoadScene("opciones");
        // Five frames, about 0.08 s of game time, let the scene start up before a script taps
        // anything.
        for (int i = 0; i < 5; i++) juego.Step(1 / 60f);
        return juego;
    }

    // up to Z, Space's press to E, the second finger to G
    const string OtrasTeclas = """
            tap Canvas/Controles/OtrasTeclas
            wait 0.3
            tap Canvas/PanelTeclas/TeclaW
            key Z
            tap Canvas/PanelTeclas/TeclaSpace
            key E
            tap Canvas/PanelTeclas/TeclaF
            key G
        """;

    /// <summary>
    /// The runner returns false when a script fails, and its output becomes the failure message, so
    /// a broken step shows up here and not in a later assert.
    /// </summary>
    static void Jugar(Platform.Game juego, string texto) => Assert.True(PlayScriptRunner.RunText(juego, texto, out var r), r.Output);

    [Fact]
    public void What_Settings_saves_is_there_after_a_restart()
    {
        // The store needs a real file, since the test closes it and opens it again. The inner
        // finally disposes the second store before the outer one deletes the folder, as an open
        // database file can block the delete.
        var dir = Directory.CreateTempSubdirectory("ajustes");
        try
        {
            var path = Path.Combine(dir.FullName, "progress.db");
            var opening = SqliteProgressStore.Open(path, Llaves.Tipos);
            var juego = Juego(opening.Store);
            Jugar(juego, """
                tap Canvas/Controles/Tamano125
                tap Canvas/Controles/SostenerAlternando
                tap Canvas/Controles/TeclaObjetos
                key K
                tap Canvas/Controles/BotonesMando
                wait 0.3
                tap Canvas/PanelMando/BotonX
                pad L3
                """);
            // The snapshot is taken while the first store is still open; it is the measure for
            // what the second opening reads back.
            var escrito = opening.Store.Snapshot();
            ((IDisposable)opening.Store).Dispose();

            var otra = SqliteProgressStore.Open(path, Llaves.Tipos);
            try
            {
                // A saved value that the store could not read back would leave a note, so this
                // fails even where a default happens to look right.
                Assert.DoesNotContain(otra.Notes, n => n.Contains("reads as missing", StringComparison.Ordinal));
                // These are the four settings the script changed: size, hold by toggling, one key
                // and one pad button.
                foreach (var llave in new[] { Llaves.tamanoTexto, Llaves.sostenerAlternando, Llaves.teclasPropias, Llaves.botonesPropios })
                    Assert.Equal(escrito[llave], otra.Store.Snapshot()[llave]);
                // Equal store values are not enough: a new game must also apply them to its focus
                // and its text scale.
                var despues = Juego(otra.Store);
                Assert.Equal("K", despues.Focus.OwnKeys["I"]);
                Assert.Equal("PadL3", despues.Focus.OwnPad["PadX"]);
                Assert.Equal(1.25f, despues.Ui.TextScale);
            }
            finally { ((IDisposable)otra.Store).Dispose(); }
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Each row gives the saved text and the pairs that must be left after reading. In the fourth,
    /// X and Y both ask for L3; Y keeps it and X returns to its own button, so only PadY=PadL3
    /// remains.
    /// </summary>
    [Theory]
    [InlineData("PadX=PadL3", "PadX=PadL3")]
    [InlineData("PadA=PadB,PadB=PadA", "PadA=PadB,PadB=PadA")]              // a swap, saved as two pairs
    [InlineData("PadA=PadB", "")]                                           // B would go back and tap at once
    [InlineData("PadX=PadL3,PadY=PadL3", "PadY=PadL3")]                     // one button, two jobs: one goes home
    [InlineData("PadA=PadUp,PadQ=PadA,PadA=,garbage,PadX=PadR3", "")]       // the D-pad, R3 and names the pad has not
    [InlineData("PadX=PadL3,PadX=PadY", "PadX=PadL3")]                      // a job named twice keeps its first button
    public void Saved_pad_buttons_give_every_button_one_job(string guardado, string leido)
    {
        var store = new MemoryProgressStore();
        store.Save(Llaves.botonesPropios, guardado);
        var propios = Ajustes.BotonesPropios(store);
        // Sorting by job in ordinal order makes the joined text independent of the order in which
        // the pairs are held.
        Assert.Equal(leido, string.Join(",", propios.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));
        // A button without a pair stands for itself. Had PadA=PadB been accepted alone, A and B
        // would both give PadB, and the distinct count would be one short.
        var botones = Focus.PadButtons.Select(a => propios.GetValueOrDefault(a, a)).ToList();
        Assert.Equal(botones.Count, botones.Distinct().Count());
    }

    [Theory]
    [InlineData("I=K,Space=E,W=Z", "I=K,Space=E,W=Z")]
    [InlineData("i=k", "I=K")]                                              // as a hand would write it
    [InlineData("F=Space,Space=F", "F=Space,Space=F")]                      // a swap
    [InlineData("W=I", "")]                                                 // I opens the bar
    [InlineData("I=K,N=K", "N=K")]                                          // one key, two jobs: one goes home
    [InlineData("Q=K,I=1,I=Return,N=,garbage", "")]                         // a job or a key that cannot be moved
    public void Saved_keys_give_every_key_one_job(string guardado, string leido)
    {
        var store = new MemoryProgressStore();
        store.Save(Llaves.teclasPropias, guardado);
        var propias = Ajustes.TeclasPropias(store);
        Assert.Equal(leido, string.Join(",", propias.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));
        // TeclaActual gives the key that now does each job, moved or not, so a moved key that
        // meets an unmoved one is caught too.
        var teclas = Ajustes.TrabajosTeclas.Select(t => Ajustes.TeclaActual(propias, t, null)).ToList();
        Assert.Equal(teclas.Count, teclas.Distinct().Count());
    }

    /// <summary>
    /// The columns after the language are fragments in the order of the asserts: three of the
    /// keyboard text or pad text for items, notebook and map, then moving, tapping and pinning. The
    /// French rows have a space before each colon.
    /// </summary>
    [Theory]
    [InlineData("ES", "\nK: objetos.", "\nJ: cuaderno. M: mapa.", "\nL3: objetos.", "\nY: cuaderno. X: mapa.", "Flechas o ZASD:", "\nIntro o E: tocar", "\nG: deja")]
    [InlineData("EN", "\nK: items.", "\nJ: notebook. M: map.", "\nL3: items.", "\nY: notebook. X: map.", "Arrows or ZASD:", "\nEnter or E: tap", "\nG: pin")]
    [InlineData("IT", "\nK: oggetti.", "\nJ: taccuino. M: mappa.", "\nL3: oggetti.", "\nY: taccuino. X: mappa.", "Frecce o ZASD:", "\nInvio o E: toccare", "\nG: lascia")]
    [InlineData("FR", "\nK : objets.", "\nJ : carnet. M : plan.", "\nL3 : objets.", "\nY : carnet. X : plan.", "Flèches ou ZASD :", "\nEntrée ou E : toucher", "\nG : pose")]
    public void The_Controls_page_names_the_keys_and_buttons_the_player_chose(string idioma, string barra, string cuaderno, string barraMando, string mapaMando, string mover, string tocar, string dedo)
    {
        var juego = Juego(new MemoryProgressStore());
        // The language is set before opciones starts again, so the scene comes up in it. The order
        // of the pad moves matters: X can take over the job of Back only because items has already
        // left X for L3.
        Jugar(juego, $"set-language {idioma}\nstart opciones\nframes 2\n" + """
            tap Canvas/Controles/TeclaObjetos
            key K
            tap Canvas/Controles/TeclaCuaderno
            key J
            tap Canvas/Controles/BotonesMando
            wait 0.3
            tap Canvas/PanelMando/BotonX
            pad L3
            tap Canvas/PanelMando/BotonBack
            pad X
            key Backspace
            """ + "\n" + OtrasTeclas + "\n" + """
            start AYUDA
            frames 2
            tap CanvasAyuda/Controles
            wait 0.5
            """);
        // The search includes inactive objects, and a wrong path ends in a null reference, not in
        // an empty text that could pass the last assert.
        string Texto(string o) => juego.Objects.FindIncludingInactive("CanvasAyuda/PaginaControles/" + o)!.GetComponent<Text>()!.text;
        Assert.Contains(barra, Texto("Teclado"));
        Assert.Contains(cuaderno, Texto("Teclado"));
        Assert.Contains(barraMando, Texto("Mando"));
        Assert.Contains(mapaMando, Texto("Mando"));
        Assert.Contains(mover, Texto("Teclado"));
        Assert.Contains(tocar, Texto("Teclado"));
        Assert.Contains(dedo, Texto("Teclado"));
        // A brace left in either text would be a placeholder that no key or button name has
        // filled.
        Assert.DoesNotContain("{", Texto("Teclado") + Texto("Mando"));
    }

    [Fact]
    public void The_moved_keys_move_press_and_pin_and_the_shipped_ones_no_longer_do()
    {
        var juego = Juego(new MemoryProgressStore());
        // Backspace and the wait come after the three moves, so the key presses below go to the
        // page and not to the panel that records keys.
        Jugar(juego, OtrasTeclas + "\nkey Backspace\nwait 0.3");
        // Puts the focus on a known control first, so that the next key press has one expected
        // result. The name doubles as the failure message.
        void Enfocar(string nombre)
        {
            juego.Focus.Refresh();
            Assert.True(juego.Focus.FocusOn(juego.Objects.FindIncludingInactive(nombre)!), nombre);
        }
        string? Actual() => juego.Focus.Current?.transform.Path;

        Enfocar("Canvas/Controles/Tamano100");
        // The old key is tried before the new one: W must leave the focus where it is, and only
        // then may Z move it up to the music volume.
        Jugar(juego, "key W");
        Assert.Equal("Canvas/Controles/Tamano100", Actual());
        Jugar(juego, "key Z");
        Assert.Equal("Canvas/Controles/VolumenMusica", Actual());

        Enfocar("Canvas/Controles/Tamano125");
        Jugar(juego, "key Space\nframes 3");
        // The store is new, so the size is still the default 100; Space on the focused 125 button
        // must not change it, and E must.
        Assert.Equal(100, Ajustes.Tamano(juego.Store));
        Jugar(juego, "key E\nframes 3");
        Assert.Equal(125, Ajustes.Tamano(juego.Store));

        // The same pair of checks for the finger: F must leave the list empty, and G then puts
        // exactly one in it.
        Jugar(juego, "key F\nframes 2");
        Assert.Empty(juego.Focus.Fingers);
        Jugar(juego, "key G\nframes 2");
        Assert.Single(juego.Focus.Fingers);
    }
}
