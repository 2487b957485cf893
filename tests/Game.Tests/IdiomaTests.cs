/*
 * Checks how a game settles its language and how components follow it, then how an operation
 * behaves when a stored value cannot be read. A stored code wins at first start; otherwise the
 * device language is reduced to ES or EN and stored. Labels and pictures read the game's language
 * when their scene starts, so a later choice changes the game and the store at once but the screen
 * only at the next load. The last classes cover reads without a default, scenes built without
 * being played, and play scripts.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests;

public class IdiomaTests
{
    [Theory]
    [InlineData("ES", "ES")]
    [InlineData("es-AR", "ES")]
    [InlineData("EN", "EN")]
    [InlineData("IT", "EN")]    // only the player's own choice gives Italian or French
    [InlineData("FR", "EN")]
    [InlineData("DE", "EN")]
    [InlineData("EST", "EN")]   // not Spanish because it starts like it
    [InlineData("", "EN")]
    public void The_device_gives_Spanish_or_English(string dispositivo, string esperado)
    {
        var juego = new Platform.Game(new GameOptions { SystemLanguage = dispositivo });
        Assert.Equal(esperado, GameManager.detectarIdioma(juego));
        // detectarIdioma sets the language as well as returning it: a new game says EN even with
        // an ES device until something settles it, as the title-building test further down shows.
        Assert.Equal(esperado, juego.Language);
    }

    [Theory]
    [InlineData("ES", "ES")]
    [InlineData("IT", "EN")]
    [InlineData("FR", "EN")]
    [InlineData("EN", "EN")]
    [InlineData("PT", "EN")]
    public void First_start_takes_the_device_language_and_stores_it(string dispositivo, string esperado)
    {
        // The store is empty, so the device decides. The result is written back, which makes the
        // next start take the stored code instead.
        var store = new MemoryProgressStore();
        var juego = new Platform.Game(new GameOptions { Store = store, SystemLanguage = dispositivo });
        GameManager.elegirIdiomaInicial(juego);
        Assert.Equal(esperado, juego.Language);
        Assert.Equal(esperado, store.LoadString(Llaves.IdiomaActual));
    }

    [Theory]
    [InlineData("IT")]
    [InlineData("XX")]   // an odd stored code is used unchanged (and shows English)
    public void A_stored_choice_wins_over_the_device(string guardado)
    {
        var store = new MemoryProgressStore();
        store.Save(Llaves.IdiomaActual, guardado);
        // The device says ES, which differs from both stored codes, so neither case can pass by
        // falling back to the device.
        var juego = new Platform.Game(new GameOptions { Store = store, SystemLanguage = "ES" });
        GameManager.elegirIdiomaInicial(juego);
        Assert.Equal(guardado, juego.Language);
        Assert.Equal(guardado, store.LoadString(Llaves.IdiomaActual));
    }

    [Theory]
    [InlineData("ES", "es")]
    [InlineData("IT", "it")]
    [InlineData("FR", "fr")]
    [InlineData("EN", "en")]
    [InlineData("es", "en")]   // exact, case-sensitive
    [InlineData("XX", "en")]
    public void The_variant_rule(string idioma, string esperado)
    {
        // Spanish stands first in the list, so the "en" expected for XX and for lower-case es
        // shows that the fallback is the EN variant and not the first one given.
        var texto = new LocalizedText(("ES", "es"), ("EN", "en"), ("IT", "it"), ("FR", "fr"));
        Idiomas.Elegir(new Platform.Game { Language = idioma }, texto);
        Assert.Equal(esperado, texto.Text);
    }

    [Fact]
    public void The_reset_puts_English_back()
    {
        var juego = new Platform.Game { Language = "FR" };
        // The reset returns to EN, the value a new game has before its language is settled, and
        // not to the previous choice.
        juego.ResetRunState();
        Assert.Equal("EN", juego.Language);
    }

    [Fact]
    public void Two_games_side_by_side_keep_their_own_language()
    {
        var espanol = new Sala("ES").Escena("A", g => Sala.Cosa(g, "Cartel").AddComponent(new Mensaje { mensaje = new(("ES", "Hola"), ("EN", "Hello")) }));
        var ingles = new Sala("EN").Escena("A", g => Sala.Cosa(g, "Cartel").AddComponent(new Mensaje { mensaje = new(("ES", "Hola"), ("EN", "Hello")) }));
        // Both scenes are loaded before either sign is tapped. If the language were shared between
        // games, the two messages would come out in the same language.
        espanol.Cargar("A");
        ingles.Cargar("A");
        espanol.Tocar("Cartel");
        ingles.Tocar("Cartel");
        Assert.Equal(("Hola", "Hello"), (espanol.Mensaje, ingles.Mensaje));
    }

    /// <summary>
    /// Kept as single instances because the picture test compares references with Assert.Same, not
    /// paths.
    /// </summary>
    static readonly Sprite Es = new("art/ui/nuevo-es.svg", System.Numerics.Vector2.One);
    static readonly Sprite En = new("art/ui/nuevo-en.svg", System.Numerics.Vector2.One);

    /// <summary>
    /// Builds one scene with each kind of thing that follows the language: a label, a note, the
    /// same picture component once on an Image and once on a SpriteRenderer, and the chooser. The
    /// language is set on the game without being stored, so a test can tell whether the chooser
    /// wrote the key.
    /// </summary>
    static Sala Etiquetas(string idioma)
    {
        var s = new Sala(idioma).Escena("A", g =>
        {
            var a = new GameObject(g, "Etiqueta");
            a.AddComponent<Text>();
            a.AddComponent(new CambioIdioma { Texto = new(("ES", "Hola"), ("EN", "Hello"), ("IT", "Ciao"), ("FR", "Salut")) });
            var n = new GameObject(g, "Nota");
            n.AddComponent<Text>();
            n.AddComponent(new idiomaNotas { textos = new(("ES", "Nota"), ("EN", "Note"), ("IT", "Appunto"), ("FR", "Billet")) });
            var b = new GameObject(g, "Boton");
            b.AddComponent<Image>();
            b.AddComponent(new cambiarIdiomaBoton { espanol = Es, ingles = En });
            var w = new GameObject(g, "Cartel");
            w.AddComponent<SpriteRenderer>();
            w.AddComponent(new cambiarIdiomaBoton { espanol = Es, ingles = En });
            var d = new GameObject(g, "Idiomas");
            // The chooser goes by index, in this order, which is not the order of the variants
            // above: 2 is French and 3 Italian. The fifth option can be selected but has no
            // language behind it.
            d.AddComponent(new Dropdown { options = ["English", "Español", "Français", "Italiano", "Klingon"] });
            d.AddComponent<cambiarIdioma>();
        });
        s.Cargar("A");
        return s;
    }

    [Theory]
    [InlineData("ES", "Hola", "Nota", true)]
    [InlineData("EN", "Hello", "Note", false)]
    [InlineData("IT", "Ciao", "Appunto", false)]   // Italian text, but the non-Spanish picture
    [InlineData("FR", "Salut", "Billet", false)]
    public void Labels_and_pictures_take_their_variant_on_scene_start(string idioma, string etiqueta, string nota, bool espanol)
    {
        var s = Etiquetas(idioma);
        Assert.Equal(etiqueta, s.Obj("Etiqueta").GetComponent<Text>()!.text);
        Assert.Equal(nota, s.Obj("Nota").GetComponent<Text>()!.text);
        // Pictures have just two variants: ES takes the Spanish one and the other three languages
        // share the second.
        Assert.Same(espanol ? Es : En, s.Obj("Boton").GetComponent<Image>()!.sprite);
        Assert.Same(espanol ? Es : En, s.Obj("Cartel").GetComponent<SpriteRenderer>()!.sprite);
    }

    [Theory]
    [InlineData(0, "EN")]
    [InlineData(1, "ES")]
    [InlineData(2, "FR")]
    [InlineData(3, "IT")]
    public void The_drop_down_index_picks_the_language_and_stores_it(int indice, string codigo)
    {
        var s = Etiquetas("ES");
        var d = s.Obj("Idiomas").GetComponent<Dropdown>()!;
        // Moves the index without raising the change event, so the language can change only
        // through the explicit call below, which reads the index. For index 1 the game already
        // speaks ES, and the stored code is what proves that the call acted.
        d.SetValueWithoutNotify(indice);
        s.Obj("Idiomas").GetComponent<cambiarIdioma>()!.cambiaraIdioma();
        Assert.Equal(codigo, s.Game.Language);
        Assert.Equal(codigo, s.Store.LoadString(Llaves.IdiomaActual));
    }

    [Fact]
    public void An_index_past_the_four_languages_changes_nothing()
    {
        var s = Etiquetas("IT");
        s.Obj("Idiomas").GetComponent<Dropdown>()!.SetValueWithoutNotify(4);
        s.Obj("Idiomas").GetComponent<cambiarIdioma>()!.cambiaraIdioma();
        Assert.Equal("IT", s.Game.Language);
        // The key was absent before the call, so this also rules out that the current language was
        // written back.
        Assert.False(s.Store.Has(Llaves.IdiomaActual));
    }

    [Fact]
    public void Switching_does_not_refresh_texts_already_shown_until_the_next_load()
    {
        var s = Etiquetas("EN");
        var chooser = s.Obj("Idiomas").GetComponent<cambiarIdioma>()!;
        chooser.cambiaraFrances();
        Assert.Equal("FR", s.Game.Language);
        Assert.Equal("FR", s.Store.LoadString(Llaves.IdiomaActual));
        Assert.Equal("Hello", s.Obj("Etiqueta").GetComponent<Text>()!.text);
        // Loading the same scene again builds new objects, and their start reads FR. The label
        // from before the load kept its English text because nothing tells it of a change.
        s.Cargar("A");
        Assert.Equal("Salut", s.Obj("Etiqueta").GetComponent<Text>()!.text);

        // The chooser must be fetched again, since the earlier one belonged to the objects of the
        // previous load.
        chooser = s.Obj("Idiomas").GetComponent<cambiarIdioma>()!;
        chooser.cambiaraEspanol();
        Assert.Equal("ES", s.Game.Language);
        chooser.cambiaraItaliano();
        Assert.Equal("IT", s.Game.Language);
        chooser.cambiaraIngles();
        Assert.Equal("EN", s.Store.LoadString(Llaves.IdiomaActual));
    }
}

/// <summary>
/// A component reading the way some puzzle restorers do: no default, no test, and something that
/// follows the read. The reading rule must stop it there, with no further effect and no crash.
/// </summary>
public sealed class LectorSinDefecto : Component
{
    public string llaveSalvado = "";
    public GameObject objeto = null!;
    /// <summary>
    /// Set before the read, so a test can tell an operation that stopped halfway from one that
    /// never began.
    /// </summary>
    public bool antes;
    /// <summary>
    /// Becomes true only if the read returned a value, whichever value it was.
    /// </summary>
    public bool terminada;

    protected override void OnSceneStart() => Guardado.Operacion(this, () =>
    {
        antes = true;
        // With the key missing, LoadBool does not return false: it ends the whole operation here,
        // so the line after it does not run either. A stored false merely skips SetActive.
        if (Store.LoadBool(llaveSalvado)) objeto.SetActive(true);
        terminada = true;
    });
}

public class LecturaTests
{
    /// <summary>
    /// Gives the key three states: null leaves it out of the store, while false and true are saved.
    /// The wall starts inactive, so it can be visible only if the reader showed it. The sign is
    /// added after the reader to show that a stopped operation does not stop the scene.
    /// </summary>
    static (Sala, LectorSinDefecto) Nueva(bool? guardado)
    {
        var store = new MemoryProgressStore();
        if (guardado is { } v) store.Save("MuroQuebrado", v);
        var s = new Sala(store: store).Escena("A", g =>
        {
            var o = Sala.Vacio(g, "Muro", false);
            Sala.Vacio(g, "Lector").AddComponent(new LectorSinDefecto { llaveSalvado = "MuroQuebrado", objeto = o });
            Sala.Cosa(g, "Despues").AddComponent(new Mensaje { mensaje = new(("EN", "still running")) });
        });
        s.Cargar("A");
        return (s, s.Obj("Lector").GetComponent<LectorSinDefecto>()!);
    }

    [Theory]
    [InlineData(null, false, false)]   // missing: the operation stops at the read
    [InlineData(false, true, false)]   // stored false: it runs to its end and shows nothing
    [InlineData(true, true, true)]
    public void A_missing_key_read_without_a_default_stops_the_operation_like_false(bool? guardado, bool terminada, bool visible)
    {
        var (s, lector) = Nueva(guardado);
        Assert.True(lector.antes);
        Assert.Equal(terminada, lector.terminada);
        Assert.Equal(visible, s.Obj("Muro").activeSelf);

        // the rest of the scene started and the game goes on
        s.Tocar("Despues");
        Assert.Equal("still running", s.Mensaje);
    }

    [Fact]
    public void Operacion_reports_whether_it_ran_to_its_end()
    {
        var (s, lector) = Nueva(null);
        var notas = new List<string>();
        // Attached after the scene has started, so the notes hold only what the calls below log
        // and not the reader's own failed read.
        s.Game.Log += notas.Add;
        Assert.False(Guardado.Operacion(lector, () => s.Store.LoadBool("nunca")));
        Assert.Contains(notas, n => n.Contains("'nunca'", StringComparison.Ordinal));
        // The same missing key with a default given is no failure: the operation completes and
        // reports true.
        Assert.True(Guardado.Operacion(lector, () => s.Store.Load("nunca", false)));
        // a value of another type stops the reading operation as a missing one does, told on the log once
        s.Store.Save("bandera", true);
        Assert.False(Guardado.Operacion(lector, () => s.Store.LoadString("bandera")));
        // The second identical read stops again, but adds no second note; Assert.Single below
        // would fail on two.
        Assert.False(Guardado.Operacion(lector, () => s.Store.LoadString("bandera")));
        Assert.Single(notas, n => n.Contains("'bandera' is a bool, not a string", StringComparison.Ordinal));
        // other faults are not swallowed
        Assert.Throws<InvalidOperationException>(() => Guardado.Operacion(lector, () => throw new InvalidOperationException("otro")));
    }
}

public class IdiomaGuionTests
{
    [Fact]
    public void Building_the_title_only_runs_none_of_its_code_so_the_language_is_not_settled()
    {
        var loader = new SceneLoader(new ContentLibrary(new DirectoryContentRoot(PlantillaTests.Contenido())), GameAssembly.Value);
        var store = new MemoryProgressStore();
        // Device and default language differ on purpose. Had the title's code run, the game would
        // say ES and the key would exist; EN and no key show that the objects were only built.
        var juego = new Platform.Game(new GameOptions { Store = store, SystemLanguage = "ES", Scenes = loader });
        loader.BuildOnly(juego, "INICIO");
        Assert.NotNull(juego.Objects.FindObjectOfType<menuInicio>());
        // played, the title settles the language on creation and stores it
        Assert.Equal(("EN", false), (juego.Language, store.Has(Llaves.IdiomaActual)));
    }

    [Fact]
    public void Play_scripts_set_and_read_the_games_current_language()
    {
        var juego = new Platform.Game(new GameOptions { Scenes = new CodeSceneSource().Add("VACIA", _ => { }) });
        juego.LoadScene("VACIA");
        // RunText returns whether the script passed; the report's output serves as the failure
        // message.
        var ok = PlayScriptRunner.RunText(juego, "expect language EN\nset-language IT\nexpect language IT\n", out var informe);
        Assert.True(ok, informe.Output);
        Assert.Equal("IT", juego.Language);
        // Runs on the same game, which is left at IT by the first script, so EN can come only from
        // the reset. Arguments are evaluated left to right, so the message is taken from the new
        // report.
        Assert.True(PlayScriptRunner.RunText(juego, "reset\nexpect language EN\n", out informe), informe.Output);
    }
}
