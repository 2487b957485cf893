/*
 * Drives the game from tests frame by frame, through the pointer input a player would use. A test
 * constructs Sala, registers rooms with Escena, loads one with Cargar, then taps, waits or selects
 * items; each of these steps the game in frames of a fixed length, so results do not depend on
 * real time. Objects are looked up again on every access instead of being cached, so the lookups
 * follow whichever scene is loaded. Oyente records messages received by name, and Piezas supplies
 * the typed attach used while the UI is built.
 */
using System.Numerics;
using Portcullis.Platform;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests;

/// <summary>
/// A headless game with the room UI built in code the way the room template lays it out: the "Canvas"
/// with its notification panel, and the kept-alive bar canvas with "Inventario" and its 20 slots. Each
/// scene added here includes that UI first, as a scene file includes the template.
/// </summary>
public sealed class Sala
{
    public const float Frame = 1 / 60f;

    public static readonly string[] ClavesItems = ["llave", "gema", "vela", "cuerda", "moneda", "pluma", "copa", "anillo"];

    public Juego Game { get; }
    public CodeSceneSource Escenas { get; } = new();
    public ItemCatalog Catalogo { get; }
    public MemoryProgressStore Store { get; }

    /// <summary>
    /// The device language goes in with the options and idioma is set over it afterwards, so idioma
    /// is the language a test starts in. Pass the store of an earlier Sala to begin a second game
    /// on progress already saved; null gives a new store.
    /// </summary>
    public Sala(string idioma = "EN", MemoryProgressStore? store = null, string dispositivo = "EN")
    {
        // Each name is the key plus a language suffix, so "llave" reads "llave-en" in English and
        // "llave-it" in Italian: a displayed name shows both which item and which language was
        // used.
        Catalogo = new ItemCatalog(ClavesItems.Select(k => new Item
        {
            key = k,
            sprite = new Sprite($"art/items/{k}.svg", new Vector2(1, 1)),
            nombre = new(("ES", k + "-es"), ("EN", k + "-en"), ("IT", k + "-it"), ("FR", k + "-fr")),
        }));
        Store = store ?? new MemoryProgressStore();
        Game = new Juego(new GameOptions { Store = Store, Catalog = Catalogo, Scenes = Escenas, SystemLanguage = dispositivo });
        Game.Language = idioma;
    }

    /// <summary>
    /// A key outside the catalogue throws here, so a misspelt key fails at the lookup and not later
    /// as a null item.
    /// </summary>
    public Item this[string key] => Catalogo[key] ?? throw new ArgumentException(key);

    /// <summary>Adds a room; <paramref name="objetos"/> builds its own objects after the UI.</summary>
    public Sala Escena(string nombre, Action<Juego>? objetos = null)
    {
        // The builder is stored here and runs when the scene is loaded, making new objects for
        // that load. The UI comes first so that objetos can already find it.
        Escenas.Add(nombre, g =>
        {
            ConstruirUi(g);
            objetos?.Invoke(g);
        });
        return this;
    }

    public void Cargar(string nombre)
    {
        Game.LoadScene(nombre);
        Game.Step(Frame);
    }

    /// <summary>
    /// Inv and Panel do no checking: with no scene loaded, Inv yields null and Panel fails on the
    /// missing "Canvas". Obj reports a missing path by name and also reaches inactive objects.
    /// </summary>
    public inventario Inv => Game.Objects.FindObjectOfType<inventario>()!;
    public mostrarMensaje Panel => Game.Objects.Find("Canvas")!.GetComponent<mostrarMensaje>()!;
    public string? Mensaje => Panel.ShownText;
    public GameObject Obj(string path) => Game.Objects.FindIncludingInactive(path) ?? throw new ArgumentException("no object " + path);

    public void Esperar(float segundos)
    {
        // Time is rounded to whole frames: 0.3 s is 18 steps, and anything under half a frame
        // steps none.
        int n = (int)Math.Round(segundos / Frame);
        for (int i = 0; i < n; i++) Game.Step(Frame);
    }

    /// <summary>Press and release over a world object (its position) or a UI element (its rectangle's centre).</summary>
    public void Tocar(GameObject o)
    {
        // The point is taken once, before the press, so the release lands on the same spot even if
        // the press moves the object. A tap costs two frames, which count towards any timing a
        // test measures.
        var pantalla = PuntoEnPantalla(o);
        Game.Input.SetPointer(pantalla, true);
        Game.Step(Frame);
        Game.Input.SetPointer(pantalla, false);
        Game.Step(Frame);
    }

    public void Tocar(string path) => Tocar(Obj(path));

    Vector2 PuntoEnPantalla(GameObject o)
    {
        // Both a RectTransform and a Canvas above it are needed to count as UI; anything else is
        // projected through the camera.
        if (o.GetComponent<RectTransform>() is { } rt && o.GetComponentInParent<Canvas>() is { } canvas)
        {
            var (min, size) = rt.CanvasRect;
            // inside a scrolled strip the element is drawn (and hit) where the scroll puts it
            return canvas.CanvasToScreen(min + size / 2 + ScrollView.ShiftOf(o));
        }
        return Game.Camera.WorldToScreenPoint(o.transform.Position);
    }

    /// <summary>As a player: open the bar if closed, then tap the slot holding the item.</summary>
    public void Seleccionar(string key)
    {
        var inv = Inv;
        if (!inv.inventarioActivo)
        {
            Tocar(inv.OpenCloseButton!);
            Esperar(0.3f);   // the panel slides up
        }
        // The slot is looked up after the bar has opened, and its scroll shift is worked out
        // inside Tocar, so the tap goes where the slot is now.
        Tocar(inv.SlotOf(this[key]) ?? throw new ArgumentException("not carried: " + key));
        // A tap that misses raises no error by itself; without this check the test would go on
        // with the wrong item selected.
        if (inv.itemSeleccionado != this[key]) throw new InvalidOperationException($"tapping the slot of {key} did not select it (bar hidden?)");
    }

    // --- the UI -------------------------------------------------------------------------------------------

    static GameObject Ui(Juego g, string name, Transform parent, string anchor, Vector2 pos, Vector2 size)
    {
        var o = new GameObject(g, name, parent);
        var rt = o.AddComponent<RectTransform>();
        // Equal anchors pin the element to one point of its parent, which makes sizeDelta its full
        // size and not a margin.
        rt.anchorMin = rt.anchorMax = RectTransform.AnchorOf(anchor);
        rt.sizeDelta = size;
        rt.Place(pos);
        return o;
    }

    public static readonly Sprite IconoVacio = new("art/ui/slot-empty.svg", new Vector2(1, 1));
    public static readonly Sprite Marco = new("art/ui/slot-rim.svg", new Vector2(1, 1));
    public static readonly Sprite Abierto = new("art/ui/bar-close.svg", new Vector2(1, 1));
    public static readonly Sprite Cerrado = new("art/ui/bar-open.svg", new Vector2(1, 1));

    /// <summary>
    /// Builds parents before children, and gives each controller its references before attaching
    /// it, so a component never joins the game half wired.
    /// </summary>
    static void ConstruirUi(Juego g)
    {
        // the room's own canvas and its notification panel, hidden at rest
        var canvas = new GameObject(g, "Canvas");
        canvas.AddComponent<Canvas>();
        var notificacion = Ui(g, "Notificacion", canvas.transform, "bottom", new Vector2(0, 330), new Vector2(1100, 110));
        notificacion.AddComponent(new Image { color = Color.Clear, raycastTarget = false });
        var texto = Ui(g, "Texto", notificacion.transform, "center", Vector2.Zero, new Vector2(1040, 90));
        var text = texto.AddComponent<Text>();
        text.color = Color.Clear;
        notificacion.SetActive(false);
        canvas.AddComponent(new mostrarMensaje { notificacion = notificacion, mensaje = text });

        // the bar's canvas, kept alive
        var raiz = new GameObject(g, "CanvasInventario") { tag = "inventario" };
        raiz.AddComponent(new Canvas { sortingOrder = 10 });
        raiz.AddComponent<CanvasGroup>();
        // Every scene builds this canvas again, so from the second load on a new one meets the one
        // kept alive.
        raiz.AddComponent<persitente>();
        var invObj = Ui(g, "Inventario", raiz.transform, "bottom", new Vector2(0, 130), new Vector2(1920, 260));
        var panel = Ui(g, "Panel", invObj.transform, "bottom", new Vector2(0, 90), new Vector2(1500, 160));
        panel.AddComponent(new Image());
        var barra = Ui(g, "Barra", panel.transform, "center", Vector2.Zero, new Vector2(1400, 130));
        var scroll = barra.AddComponent<ScrollView>();
        // The strip is 2400 wide, 20 slots at a step of 120, inside a 1400 wide window; hence the
        // scrolling. Offset 1200 is half its width, which lines its left edge up with the
        // window's.
        var contenido = Ui(g, "Contenido", barra.transform, "left", new Vector2(1200, 0), new Vector2(2400, 130));
        scroll.content = contenido;
        var casillas = new Image[inventario.numeroItems];
        for (int i = 0; i < casillas.Length; i++)
        {
            // Centres run from 60 for Casilla01 to 2340 for Casilla20; at 110 wide they leave gaps
            // of 10. A change in slot count or step must be matched in the width of Contenido.
            var c = Ui(g, $"Casilla{i + 1:00}", contenido.transform, "left", new Vector2(60 + 120 * i, 0), new Vector2(110, 110));
            casillas[i] = c.Con(new Image { sprite = IconoVacio });
            var slot = c.AddComponent<imagenItem>();
            c.AddComponent<Button>().onClick.Add(slot.seleccionarItem);
            // The rim covers the whole slot, so it is kept out of raycasts to leave taps to the
            // button beneath.
            Ui(g, "Marco", c.transform, "center", Vector2.Zero, new Vector2(110, 110)).AddComponent(new Image { sprite = Marco, raycastTarget = false });
        }
        var marco = Ui(g, "MarcoNombre", invObj.transform, "bottom", new Vector2(0, 215), new Vector2(520, 60));
        var marcoImg = marco.Con(new Image { raycastTarget = false });
        var nombre = Ui(g, "Nombre", marco.transform, "center", Vector2.Zero, new Vector2(500, 50)).AddComponent<Text>();
        var flechas = panel.AddComponent(new desplazarBarra { barra = scroll });
        var izquierda = Ui(g, "FlechaIzquierda", panel.transform, "left", new Vector2(25, 0), new Vector2(40, 100));
        izquierda.AddComponent<Image>();
        izquierda.AddComponent<Button>().onClick.Add(((desplazarBarra)flechas).anterior);
        var derecha = Ui(g, "FlechaDerecha", panel.transform, "right", new Vector2(-25, 0), new Vector2(40, 100));
        derecha.AddComponent<Image>();
        derecha.AddComponent<Button>().onClick.Add(((desplazarBarra)flechas).siguiente);
        var boton = Ui(g, "BotonInventario", raiz.transform, "bottom-right", new Vector2(-90, 90), new Vector2(120, 120));
        var icono = boton.Con(new Image { sprite = Cerrado });
        var libreta = Ui(g, "Libreta", raiz.transform, "bottom-left", new Vector2(90, 90), new Vector2(120, 120));
        var posAbierto = Ui(g, "PosAbierto", raiz.transform, "bottom-left", new Vector2(90, 260), new Vector2(10, 10));
        var posCerrado = Ui(g, "PosCerrado", raiz.transform, "bottom-left", new Vector2(90, 90), new Vector2(10, 10));
        var inv = new inventario
        {
            barra = scroll,
            IconoInv = IconoVacio,
            MarcoNombre = marcoImg,
            panel = panel.GetComponent<RectTransform>()!,
            libreta = libreta.GetComponent<RectTransform>(),
            imagenesItems = casillas,
            nombre = nombre,
            Icono = icono,
            invAbierto = Abierto,
            invCerrado = Cerrado,
            posAbierto = posAbierto.transform,
            posCerrado = posCerrado.transform,
        };
        // Attached only once every field is set; the button below needs this same instance for its
        // listener.
        invObj.AddComponent(inv);
        boton.AddComponent<Button>().onClick.Add(inv.abrirInventario);
    }

    // --- room objects ---------------------------------------------------------------------------------------

    /// <summary>A tappable world object at a point, with a sprite, a box and an audio source.</summary>
    public static GameObject Cosa(Juego g, string name, float x = 0, float y = 0, bool audio = true, Transform? parent = null)
    {
        // The sprite and clip paths are derived from the name, so objects with different names can
        // be told apart by either.
        var o = new GameObject(g, name, parent);
        o.transform.Position = new Vector3(x, y, 0);
        o.AddComponent(new SpriteRenderer { sprite = new Sprite($"art/test/{name}.svg", new Vector2(1, 1)) });
        o.AddComponent(new BoxCollider { size = new Vector2(1, 1) });
        if (audio) o.AddComponent(new AudioSource { clip = new AudioClip("sfx/" + name, 0.5f) });
        return o;
    }

    public static GameObject Vacio(Juego g, string name, bool active = true)
    {
        var o = new GameObject(g, name);
        o.SetActive(active);
        return o;
    }
}

/// <summary>Answers the messages sent by name, to check who got what.</summary>
public sealed class Oyente : Component
{
    /// <summary>
    /// Entries keep arrival order and repeats, so a test can check the sequence and the count as
    /// well as the receipt. The method names are the message names: renaming one changes what it
    /// answers.
    /// </summary>
    public List<string> Recibidos { get; } = new();
    public void Colocar() => Recibidos.Add("Colocar");
    public void Animar() => Recibidos.Add("Animar");
    public void Abrir() => Recibidos.Add("Abrir");
    public void Cerrada() => Recibidos.Add("Cerrada");
    public void reaccionar() => Recibidos.Add("reaccionar");
    public void reproducir() => Recibidos.Add("reproducir");
}

public static class Piezas
{
    /// <summary>Attaches a component and hands it back typed.</summary>
    public static T Con<T>(this GameObject o, T c) where T : Component => (T)o.AddComponent(c);
}
