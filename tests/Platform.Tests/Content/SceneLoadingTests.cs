/*
 * Loads well-formed scenes through SceneLoader and checks what is built: objects and their parts,
 * bound component fields, references, localized texts and the order of hooks. The component and
 * data classes declared first are what the YAML names by class and field, so renaming one breaks
 * the scene texts here and in the tests for broken scenes. Load gives back a game with the scene
 * already running, while GameWith stops before loading, which lets a test attach a log to the game
 * first. Contador writes its hook calls to that log, and the hook tests read it afterwards.
 */
using System.Numerics;
using Portcullis.Platform;
using static Portcullis.Platform.Tests.Content.ContentFixture;

namespace Portcullis.Platform.Tests.Content;

/// <summary>
/// Scene data names these values as text, and the error for an unknown one lists them in this
/// order: "Tranquilo, Inquieto". Tranquilo comes first and is therefore what an unset field holds.
/// </summary>
public enum Humor { Tranquilo, Inquieto }

/// <summary>
/// A plain class, not a Component: it is filled from a nested mapping such as { n: 4, etiqueta:
/// cuatro }. Keys left out keep the values given here, and a key with no matching field is an error
/// naming Datos.
/// </summary>
public sealed class Datos
{
    public int n;
    public string etiqueta = "";
}

/// <summary>A component with a field of every kind scene data can set.</summary>
public sealed class TodoTipo : Component
{
    public bool b;
    public int i;
    public float f;
    public double d;
    public string s = "";
    public Humor humor;
    public Color color;
    public Vector2 v2;
    public Vector3 v3;
    public List<int> enteros = new();
    public string[] textos = [];
    public List<Vector2> puntos = new();
    /// <summary>
    /// Takes an object's name, or a path such as Canvas/Marco. A bare name must fit one object in
    /// the scene; when two share it, the load fails and asks for a path.
    /// </summary>
    public GameObject? objeto;
    public GameObject? hijo;
    /// <summary>
    /// Scene data gives the name of an object, and the field receives that object's SpriteRenderer.
    /// An object without one is an error that lists what it does have.
    /// </summary>
    public SpriteRenderer? imagen;
    public Transform? marca;
    public TodoTipo? otro;
    public Item? item;
    /// <summary>
    /// Filled by the single word 'catalogue' instead of a list, which gives the catalogue's items:
    /// llavePequena, then vela.
    /// </summary>
    public Item[] todos = [];
    public Sprite? dibujo;
    public AudioClip? sonido;
    public List<GameObject> lista = new();
    public Datos? datos;
    /// <summary>
    /// Left unset by the scenes that load, so 0.6 must survive binding. The broken scenes misspell
    /// it as 'conDefect' and expect this name in the hint, so both tests depend on it.
    /// </summary>
    public float conDefecto = 0.6f;
    public string textoDefecto = "sin cambiar";
    public int? opcional;
    public Dictionary<string, string> porIdioma = new();
    /// <summary>
    /// Written as one number of degrees, a turn about Z.
    /// </summary>
    public Quaternion giro;
    public Color hex;
    public List<Datos> filas = new();
    /// <summary>
    /// The scene writes this one as '~' and 'nadie' as a key with no value; both forms must load as
    /// null and not be searched for as a name.
    /// </summary>
    public Item? ninguno = null;
    public GameObject? nadie;
}

/// <summary>
/// Has no fields, so a scene can list it as a bare '- Vacio' with no mapping after it.
/// </summary>
public sealed class Vacio : Component { }

/// <summary>Texts in every language: one by its stem, one whose stem names another field, one with class defaults.</summary>
public sealed class Rotulo : Component
{
    public LocalizedText mensaje = new();
    /// <summary>
    /// Starts with two languages. Scene keys such as cerradoFR add to these and leave the ones not
    /// mentioned alone.
    /// </summary>
    public LocalizedText cerrado = new(("ES", "Cerrado"), ("EN", "Closed"));
    /// <summary>
    /// Shares its name with the stem used by the next field, so a key such as textoIngles has to go
    /// to 'textos' and leave this one null.
    /// </summary>
    public GameObject? texto;
    [TextStem("texto")] public LocalizedText textos = new();
}

/// <summary>
/// Records hook calls as "label.hook" in the list registered for its game. The label comes from
/// scene data, so a correct entry for OnCreated also shows that fields are bound before that hook
/// runs.
/// </summary>
public sealed class Contador : Component
{
    // per game, since tests run side by side
    public static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Game, List<string>> Logs = new();
    /// <summary>
    /// Null when no list was registered for this game, and the ?. calls below then record nothing.
    /// A test that wants the log must add its list before loading, or the early calls are lost.
    /// </summary>
    List<string>? Log => Logs.TryGetValue(Game, out var l) ? l : null;
    public string label = "";
    public int pulsado;
    protected override void OnCreated() => Log?.Add(label + ".created");
    protected override void OnSceneStart() => Log?.Add(label + ".start");
    /// <summary>
    /// The total builds up while the log keeps each call: calls with 2 and 3 leave pulsado at 5 and
    /// two entries in the log.
    /// </summary>
    public void Pulsar(int cuanto) { pulsado += cuanto; Log?.Add($"{label}.pulsar({cuanto})"); }
}

public class SceneLoadingTests
{
    /// <summary>
    /// Shows the different shapes a key may take: rotation as one number or as three, audio as a
    /// list of two sources, and colliders as box, circle or polygon. The children are reached by
    /// path, for example Cajon/Tapa.
    /// </summary>
    const string Room = """
        scene: E01HABITACION
        camera: { size: 8.53, background: [0.1, 0.1, 0.2, 1] }
        objects:
          - name: Fondo
            sprite: { image: art/e01/fondo.svg, order: -10 }
          - name: Cajon
            tag: numero
            position: [3.5, -2.0]
            rotation: 30
            scale: [2, 1]
            sprite: { image: art/e01/cajon.svg, order: 5, color: [1, 0.5, 0.5, 1], material: [1, 1, 1, 0.5], pivot: [0.5, 0], flip: x }
            collider: { box: [2.0, 1.0], offset: [0.1, 0.2], trigger: true }
            body: { type: kinematic, gravity: 0, drag: 2, fixedRotation: true, simulated: false, mass: 3 }
            audio:
              - { clip: sfx/drawer, loop: true, volume: 0.5, playOnStart: false }
              - { clip: sfx/locked, music: true }
            children:
              - name: Contenido
                position: [0, 0.2]
                active: false
                collider: { circle: 0.5, enabled: false }
              - name: Tapa
                rotation: [0, 0, 90]
                collider: { polygon: [[0, 0], [1, 0], [0, 1]] }
        """;

    [Fact]
    public void Objects_transforms_sprites_colliders_bodies_and_audio_are_built_as_written()
    {
        var game = Load(Room);
        var cajon = game.Obj("Cajon");
        Assert.Equal("numero", cajon.tag);
        // Two numbers are enough for a position, and z then becomes 0. For scale the missing z
        // becomes 1 instead, so [2, 1] does not flatten the object.
        Assert.Equal(new Vector3(3.5f, -2f, 0), cajon.transform.LocalPosition);
        Assert.Equal(30f, cajon.transform.LocalEulerAngles.Z);
        Assert.Equal(new Vector3(2, 1, 1), cajon.transform.LocalScale);

        var sr = cajon.GetComponent<SpriteRenderer>()!;
        Assert.Equal("art/e01/cajon.svg", sr.sprite!.ImagePath);
        Assert.Equal(new Vector2(2, 1), sr.sprite.Size);             // 200x100 user units, 100 per world unit
        Assert.Equal(new Vector2(0.5f, 0), sr.sprite.Pivot);
        Assert.Equal(5, sr.sortingOrder);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), sr.color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), sr.materialColor);
        Assert.True(sr.flipX);
        Assert.False(sr.flipY);
        // At 100 user units per world unit, 19.2 by 10.8 means an image of 1920 by 1080 units.
        Assert.Equal(new Vector2(19.2f, 10.8f), game.Obj("Fondo").GetComponent<SpriteRenderer>()!.sprite!.Size);

        // Asks for the base type and gets the concrete one: the key 'box' decides that a
        // BoxCollider is built.
        var box = Assert.IsType<BoxCollider>(cajon.GetComponent<Collider>());
        Assert.Equal(new Vector2(2, 1), box.size);
        Assert.Equal(new Vector2(0.1f, 0.2f), box.offset);
        Assert.True(box.isTrigger);

        var body = cajon.GetComponent<Rigidbody>()!;
        Assert.Equal(BodyType.Kinematic, body.bodyType);
        Assert.Equal(0f, body.gravityScale);
        Assert.Equal(2f, body.drag);
        Assert.True(body.fixedRotation);
        Assert.False(body.simulated);
        Assert.Equal(3f, body.mass);

        // The sources come back in the order of the YAML list, which the indexes below rely on.
        var sources = cajon.GetComponents<AudioSource>();
        Assert.Equal(2, sources.Count);
        Assert.Equal("sfx/drawer", sources[0].clip!.name);
        Assert.Equal(0.5f, sources[0].clip!.length, 3);
        Assert.True(sources[0].loop);
        Assert.Equal(0.5f, sources[0].volume);
        Assert.True(sources[1].isMusic);
        Assert.Equal(0.25f, sources[1].clip!.length, 3);

        // Found by path although it is inactive. 'active: false' switches off the object, while
        // 'enabled: false' inside the collider switches off that component alone; the next lines
        // check the two separately.
        var contenido = game.Obj("Cajon/Contenido");
        Assert.Same(cajon.transform, contenido.transform.Parent);
        Assert.False(contenido.activeSelf);
        Assert.False(contenido.GetComponent<CircleCollider>()!.enabled);
        Assert.Equal(0.5f, contenido.GetComponent<CircleCollider>()!.radius);
        Assert.Equal(3, game.Obj("Cajon/Tapa").GetComponent<PolygonCollider>()!.points.Count);
        Assert.Equal(90f, game.Obj("Cajon/Tapa").transform.LocalEulerAngles.Z);

        Assert.Equal(8.53f, game.Camera.orthographicSize);
        Assert.Equal(new Color(0.1f, 0.1f, 0.2f, 1), game.Camera.backgroundColor);
        Assert.Equal("E01HABITACION", game.Scenes.Current);
    }

    /// <summary>
    /// The short form (a bare path) and the long form with the same path give the very same Sprite
    /// object, so a change made to it through one renderer would show on the other too.
    /// </summary>
    [Fact]
    public void Sprites_of_one_image_are_shared()
    {
        var game = Load("""
            objects:
              - name: A
                sprite: art/e01/cajon.svg
              - name: B
                sprite: { image: art/e01/cajon.svg }
              - name: C
                sprite: { image: art/e01/cajon.svg, units: 50 }
              - name: D
                sprite: art/items/vela.png
            """);
        var a = game.Obj("A").GetComponent<SpriteRenderer>()!.sprite;
        Assert.Same(a, game.Obj("B").GetComponent<SpriteRenderer>()!.sprite);
        // Other units give another size: the 200 by 100 image at 50 units per world unit measures
        // 4 by 2, against 2 by 1 at the default 100.
        Assert.Equal(new Vector2(4, 2), game.Obj("C").GetComponent<SpriteRenderer>()!.sprite!.Size);
        Assert.Equal(new Vector2(0.5f, 1f), game.Obj("D").GetComponent<SpriteRenderer>()!.sprite!.Size);
    }

    [Fact]
    public void Every_field_kind_binds_and_absent_fields_keep_their_defaults()
    {
        var game = Load("""
            objects:
              - name: Principal
                components:
                  - TodoTipo:
                      b: true
                      i: -7
                      f: 2.5
                      d: 1e-3
                      s: "Cerrado con llave."
                      humor: Inquieto
                      color: [0.1, 0.2, 0.3]
                      v2: [1, 2]
                      v3: [1, 2, 3]
                      enteros: [3, 1, 3]
                      textos: [uno, "dos dos"]
                      puntos: [[0, 1], [2, 3]]
                      objeto: Otro
                      hijo: Otro/Hijo
                      imagen: Otro
                      marca: Otro/Hijo
                      otro: Otro
                      item: vela
                      todos: catalogue
                      dibujo: art/items/llave.svg
                      sonido: sfx/drawer
                      lista: [Otro, Otro/Hijo, Principal]
                      datos: { n: 4, etiqueta: cuatro }
                      opcional: 9
                      porIdioma: { ES: Hola, EN: Hello }
                      giro: 90
                      hex: "#FF800080"
                      filas: [ { n: 1 }, { n: 2, etiqueta: dos } ]
                      ninguno: ~
                      nadie:
                  - Vacio
              - name: Otro
                sprite: art/e01/cajon.svg
                components:
                  - TodoTipo: { humor: tranquilo }
                children:
                  - name: Hijo
                    active: false
            """);
        var t = game.Obj("Principal").GetComponent<TodoTipo>()!;
        var otro = game.Obj("Otro");
        var hijo = game.Obj("Otro/Hijo");
        Assert.True(t.b);
        Assert.Equal(-7, t.i);
        Assert.Equal(2.5f, t.f);
        Assert.Equal(0.001, t.d);
        Assert.Equal("Cerrado con llave.", t.s);
        Assert.Equal(Humor.Inquieto, t.humor);
        // Three numbers are accepted for a colour, and alpha is then 1. Two are refused, as the
        // broken scenes show.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1), t.color);
        Assert.Equal(new Vector2(1, 2), t.v2);
        Assert.Equal(new Vector3(1, 2, 3), t.v3);
        Assert.Equal([3, 1, 3], t.enteros);
        Assert.Equal(["uno", "dos dos"], t.textos);
        Assert.Equal([new Vector2(0, 1), new Vector2(2, 3)], t.puntos);
        Assert.Same(otro, t.objeto);
        Assert.Same(hijo, t.hijo);                  // inactive objects are found too
        Assert.Same(otro.GetComponent<SpriteRenderer>(), t.imagen);
        Assert.Same(hijo.transform, t.marca);
        Assert.Same(otro.GetComponent<TodoTipo>(), t.otro);
        // The field holds the catalogue's own Item and not a copy, so items can be compared by
        // reference.
        Assert.Same(game.Catalog["vela"], t.item);
        Assert.Equal(1, t.item!.id);
        Assert.Equal(["llavePequena", "vela"], t.todos.Select(x => x.key));
        Assert.Equal("art/items/llave.svg", t.dibujo!.ImagePath);
        Assert.Equal("sfx/drawer", t.sonido!.name);
        // A list of references keeps the written order, and may include the object that owns the
        // component.
        Assert.Equal([otro, hijo, game.Obj("Principal")], t.lista);
        Assert.Equal(4, t.datos!.n);
        Assert.Equal("cuatro", t.datos.etiqueta);
        Assert.Equal(9, t.opcional);
        Assert.Equal("Hello", t.porIdioma["EN"]);
        // Compared to three decimals, because going from degrees to a quaternion and back can
        // leave a rounding error.
        Assert.Equal(90f, Angles.FromQuaternion(t.giro).Z, 3);
        // The hex digits are read in pairs as red, green, blue and alpha, each divided by 255: FF
        // gives 1, 80 is 128 and gives about 0.502, and 00 gives 0.
        Assert.Equal(new Color(1, 128 / 255f, 0, 128 / 255f), t.hex);
        Assert.Equal([1, 2], t.filas.Select(x => x.n));
        Assert.Null(t.ninguno);
        Assert.Null(t.nadie);
        Assert.Equal(0.6f, t.conDefecto);
        Assert.Equal("sin cambiar", t.textoDefecto);
        // Written as 'tranquilo' in the scene: enum values are matched without regard to case,
        // unlike class names.
        Assert.Equal(Humor.Tranquilo, otro.GetComponent<TodoTipo>()!.humor);
        Assert.NotNull(game.Obj("Principal").GetComponent<Vacio>());
    }

    /// <summary>
    /// The includes are followed to their depths first: room-ui pulls in base, so base's objects
    /// come before its own, and the scene's come last. 'include' may be a list or a single name,
    /// and both forms appear here.
    /// </summary>
    [Fact]
    public void Hooks_run_in_file_order_with_templates_first_and_references_are_ready_by_then()
    {
        var log = new List<string>();
        var game = GameWith("""
            scene: E02SALA
            include: [room-ui]
            objects:
              - name: Boton
                components:
                  - Contador: { label: boton }
                  - TodoTipo: { objeto: Panel }
                children:
                  - name: Dentro
                    components: [ { Contador: { label: dentro } } ]
            """,
            ("templates/room-ui.yaml", """
                include: base
                objects:
                  - name: Panel
                    components:
                      - Contador: { label: panel }
                """),
            ("templates/base.yaml", """
                objects:
                  - name: Base
                    components:
                      - Contador: { label: base }
                """));
        // Has to come after the game exists, as the game is the key, and before LoadScene, which
        // already runs the hooks.
        Contador.Logs.Add(game, log);
        game.LoadScene("E02SALA");
        // A parent comes before its child, and all the created calls come before the first start.
        // A component may therefore count on the others having been created once its OnSceneStart
        // runs.
        Assert.Equal(
            ["base.created", "panel.created", "boton.created", "dentro.created", "base.start", "panel.start", "boton.start", "dentro.start"],
            log);
        Assert.Same(game.Obj("Panel"), game.Obj("Boton").GetComponent<TodoTipo>()!.objeto);
        // The root objects are listed in the same order as the hooks ran. The Main Camera is left
        // out because the game has it without the scene naming it.
        Assert.Equal(["Base", "Panel", "Boton"], game.Objects.All.Where(o => o.transform.Parent is null && o.name != "Main Camera").Select(o => o.name));
    }

    /// <summary>
    /// A key is a field's stem plus a language, given as a code (mensajeES) or as a word
    /// (textoEspanol, textoIngles).
    /// </summary>
    [Fact]
    public void Texts_are_filled_from_their_stem_and_language_keys_and_picked_by_language()
    {
        var game = Load("""
            scene: E02SALA
            objects:
              - name: Cartel
                components:
                  - Rotulo:
                      mensajeES: Una puerta
                      mensajeEN: A door
                      mensajeIT: Una porta
                      mensajeFR: Une porte
                      cerradoFR: Fermé
                      textoEspanol: Nota
                      textoIngles: Note
            """);
        var r = game.Obj("Cartel").GetComponent<Rotulo>()!;
        Assert.Equal(["Una puerta", "A door", "Una porta", "Une porte"], new[] { "ES", "EN", "IT", "FR" }.Select(r.mensaje.In));
        // scene data adds to the class defaults instead of replacing them
        Assert.Equal(("Cerrado", "Closed", "Fermé"), (r.cerrado["ES"], r.cerrado["EN"], r.cerrado["FR"]));
        Assert.Equal(("Nota", "Note"), (r.textos.In("ES"), r.textos.In("EN")));
        // The attribute on 'textos' claims the stem, so the two texto... keys did not reach the
        // GameObject field of that name.
        Assert.Null(r.texto);
        // a language the text is not given in reads the English one; the pick is kept for the component to use
        Assert.Equal("Note", r.textos.In("DE"));
        Assert.Equal("Une porte", r.mensaje.Pick("FR"));
        // Relies on the Pick just before it: the conversion to string takes no language and
        // returns the text last picked.
        Assert.Equal("Une porte", (string)r.mensaje);
    }

    /// <summary>
    /// Three ways to get a text key wrong: an ending that is no language, a list where a text
    /// belongs, and the bare stem with no language at all. Each has its own message, and the last
    /// one shows how the keys should be written.
    /// </summary>
    [Theory]
    [InlineData("mensajeSE: Hola", "has no field 'mensajeSE' (did you mean 'mensajeES'?)")]
    [InlineData("mensajeEN: [a, b]", "'Rotulo'.mensajeEN must be a text")]
    [InlineData("mensaje: Hola", "'Rotulo'.mensaje is a text in several languages: give it as mensajeES: ..., mensajeEN: ...")]
    public void A_text_key_that_names_no_language_or_holds_no_text_is_an_error_at_its_line(string linea, string error)
    {
        var e = Assert.Throws<ContentException>(() => Load($"""
            scene: E02SALA
            objects:
              - name: Cartel
                components:
                  - Rotulo:
                      {linea}
            """));
        Assert.Contains("E02SALA.yaml:6", e.Message);
        Assert.True(e.Message.Contains(error, StringComparison.Ordinal), e.Message);
    }

    /// <summary>
    /// BuildOnly makes the objects, binds their fields and loads their art, but leaves the hooks
    /// silent for as long as that game lives.
    /// </summary>
    [Fact]
    public void A_build_only_scene_has_its_objects_and_art_and_runs_no_hook_then_or_later()
    {
        var log = new List<string>();
        var game = GameWith("""
            scene: E02SALA
            objects:
              - name: Cuadro
                sprite: { image: art/e01/cajon.svg }
                components: [ { Contador: { label: cuadro } } ]
              - name: Oculto
                active: false
                components: [ { Contador: { label: oculto } } ]
            """);
        // Registered before building, so that an empty log at the end means no hook ran and not
        // that there was nowhere to write.
        Contador.Logs.Add(game, log);
        var loader = (SceneLoader)game.Scenes.Source!;
        var roots = loader.BuildOnly(game, "E02SALA");
        Assert.Equal(["Cuadro", "Oculto"], roots.Select(o => o.name));
        Assert.Equal("art/e01/cajon.svg", game.Obj("Cuadro").GetComponent<SpriteRenderer>()!.sprite!.ImagePath);
        Assert.Equal("cuadro", game.Obj("Cuadro").GetComponent<Contador>()!.label);

        // what would wake a played scene's hooks does nothing in a game that is only built
        game.Obj("Oculto").SetActive(true);
        // A component added from code and a step of the game are further chances for hooks to
        // fire, besides waking the inactive object.
        game.Obj("Cuadro").AddComponent(new Contador { label = "nuevo" });
        game.Step(1 / 60f);
        Assert.Empty(log);
    }

    /// <summary>
    /// The template points at an object of the scene, and the scene at a child inside the template.
    /// This works only if references are looked up after the objects of both exist.
    /// </summary>
    [Fact]
    public void A_template_object_resolves_references_from_the_scene_and_back()
    {
        var game = Load("""
            include: [ui]
            objects:
              - name: Puerta
                components:
                  - TodoTipo: { objeto: Canvas/Marco }
            """,
            ("templates/ui.yaml", """
                objects:
                  - name: Canvas
                    components: [ { TodoTipo: { objeto: Puerta } } ]
                    children:
                      - name: Marco
                """));
        Assert.Same(game.Obj("Canvas/Marco"), game.Obj("Puerta").GetComponent<TodoTipo>()!.objeto);
        Assert.Same(game.Obj("Puerta"), game.Obj("Canvas").GetComponent<TodoTipo>()!.objeto);
    }

    /// <summary>
    /// The text supplies one scene, known by its 'scene:' line, while templates and items come from
    /// the library passed in beside it.
    /// </summary>
    [Fact]
    public void A_scene_from_text_loads_over_another_library_and_uses_its_templates_and_catalogue()
    {
        var loader = SceneLoader.FromText("""
            scene: PRUEBA
            include: [ui]
            objects:
              - name: Vela
                components: [ { TodoTipo: { item: vela, objeto: Marco } } ]
            """, Library(("templates/ui.yaml", "objects:\n  - name: Marco\n")), TestAssembly);
        Assert.True(loader.Exists("PRUEBA"));
        Assert.False(loader.Exists("OTRA"));
        var game = loader.CreateGame();
        game.LoadScene("PRUEBA");
        var t = game.Obj("Vela").GetComponent<TodoTipo>()!;
        Assert.Same(game.Catalog["vela"], t.item);
        Assert.Same(game.Obj("Marco"), t.objeto);
        // Text without a 'scene:' line gets the name TEST.
        Assert.Equal("TEST", SceneLoader.SceneNameOf("objects: []"));
        // Asking for a scene that does not exist gives its own exception type, apart from the
        // ContentException for a scene with faults. Assert.Throws accepts the exact type and no
        // other.
        Assert.Throws<SceneNotFoundException>(() => game.LoadScene("OTRA"));
    }
}
