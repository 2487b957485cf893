/*
 * Supplies the game that the hosting tests play against: small components that record what happens
 * to them, and scenes built in code. NewGame registers the scenes with a catalogue of six items,
 * and loading Sala runs the builder that places the objects, the UI and the inventory bar. The
 * components keep their results in public members, which scripts can read by name and tests can
 * reach through Bar and Part. The bar outlives its scene, so Sala builds it only when none exists
 * yet.
 */
using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Platform.Tests.Hosting;

/// <summary>Counts and times the pointer hooks it receives; can be told to throw, as broken game code would.</summary>
public sealed class Pulsador : Component
{
    /// <summary>
    /// Scripts name these fields, as in expect field Boton Pulsador.taps 1, so renaming one breaks
    /// them.
    /// </summary>
    public int taps, drags, releases, frames, maxTouches;
    /// <summary>
    /// -1 means that it has not happened yet, which keeps an event at time 0 distinguishable from
    /// none.
    /// </summary>
    public float tappedAt = -1, releasedAt = -1;
    public bool roto, atras;
    public string etiqueta = "pulsador";

    protected override void OnTap()
    {
        // Throws before anything is counted, so taps stays 0 on an instance with roto set.
        if (roto) throw new InvalidOperationException("the lever snapped");
        taps++;
        tappedAt = Time.time;
    }

    protected override void OnDrag() => drags++;

    protected override void OnRelease()
    {
        releases++;
        releasedAt = Time.time;
    }

    protected override void OnFrame()
    {
        frames++;
        // Keeps the peak over all frames, so it can still be read after the fingers are lifted.
        maxTouches = Math.Max(maxTouches, Input.touchCount);
        // Latched: once set, atras stays true although the press itself passes.
        if (Input.BackPressed) atras = true;
    }
}

/// <summary>Follows the pointer while dragged.</summary>
public sealed class Arrastrable : Component
{
    /// <summary>
    /// The whole position is replaced on each drag, with no offset kept from the point where the
    /// object was grabbed.
    /// </summary>
    protected override void OnDrag() => transform.Position = Camera.ScreenToWorldPoint(Input.PointerPosition);
}

public enum Estado { Cerrado, Abierto }

/// <summary>Public fields of many kinds, for `expect field`.</summary>
public sealed class Muestra : Component
{
    public int entero = 3;
    public float real = 0.25f;
    public bool marcado = true;
    public string llaveSalvado = "cajonAbierto";
    public Vector3 destino = new(1, 2, 0);
    public Color tinte = new(1, 0, 0, 1);
    public GameObject? objetivo;
    /// <summary>
    /// Sala fills objetivo and itemNecesario but leaves vacio and otra null, so both set and null
    /// references can be read.
    /// </summary>
    public GameObject? vacio;
    public Item? itemNecesario;
    public Estado estado = Estado.Abierto;
    public List<int> orden = new() { 2, 0, 1 };
    public Muestra? otra;
    /// <summary>
    /// A property without a field of its own; it gives 6 for the default entero of 3.
    /// </summary>
    public int Doble => entero * 2;
    /// <summary>
    /// Being static, it is shared by all games in the process, so a changed value lasts into later
    /// tests.
    /// </summary>
    public static string codigo = "4711"; // class-wide, as one of the game's codes is
}

public sealed class Sonar : Component
{
    public AudioClip eco = new("sfx/eco", 2f);

    protected override void OnTap()
    {
        // Needs an AudioSource on the same object, which Sala gives to Campana. One tap then
        // starts two sounds: the source's own clip and eco.
        var s = GetComponent<AudioSource>()!;
        s.Play();
        s.PlayOneShot(eco);
    }
}

/// <summary>
/// Raised only by the onClick handler that Sala adds to Aceptar, so button clicks are counted apart
/// from the taps that Pulsador sees on the same object.
/// </summary>
public sealed class ContadorDeToques : Component
{
    public int clicks;
}

/// <summary>A stand-in notification panel: shows a text for three seconds.</summary>
public sealed class PanelFalso : Component, IMessageView
{
    public string? ShownText { get; private set; }

    public void Mostrar(string text)
    {
        ShownText = text;
        // Drops the hide still pending from an earlier text; otherwise a text shown two seconds
        // after another would vanish after one. It must come before Invoke, or it would cancel the
        // new timer too.
        CancelInvoke();
        Invoke(nameof(Ocultar), 3f);
    }

    void Ocultar() => ShownText = null;
}

public sealed class Avisar : Component
{
    public string texto = "Cerrado con llave.";

    /// <summary>
    /// The panel is looked up at the moment of the tap, so a PanelFalso must exist by then; Sala
    /// puts one on Canvas.
    /// </summary>
    protected override void OnTap() => FindObjectOfType<PanelFalso>()!.Mostrar(texto);
}

/// <summary>
/// A stand-in inventory bar: a button opens it, the panel then slides up from below the screen over a
/// few frames, and each slot selects its item when tapped.
/// </summary>
public sealed class BarraFalsa : Component, IInventoryView
{
    public readonly List<Item> carried = new();
    public GameObject icono = null!;
    public RectTransform panel = null!;
    public List<GameObject> slots = new();
    public bool abierta;
    public int clears;

    public IReadOnlyList<Item> Carried => carried;
    public Item? Selected { get; set; }
    public bool IsOpen => abierta;
    public GameObject? OpenCloseButton => icono;
    /// <summary>
    /// slots and carried are matched by index, and IndexOf gives -1 for an item that is not
    /// carried, which becomes null. Sala makes six slots, so carried may hold at most six items.
    /// </summary>
    public GameObject? SlotOf(Item item) => carried.IndexOf(item) is var i and >= 0 ? slots[i] : null;

    public void Clear()
    {
        carried.Clear();
        // Reset together with the list, so Selected cannot name an item that is no longer carried.
        Selected = null;
        clears++;
    }

    public void Alternar() => abierta = !abierta;

    protected override void OnFrame()
    {
        var target = abierta ? 100f : -300f;
        var p = panel.anchoredPosition;
        // Moves at most 50 per frame, so the way from -300 to 100 takes 400 / 50 = 8 frames. Clamp
        // lets a smaller remainder through whole, so the panel lands on the target and the
        // comparison then stops the movement.
        if (p.Y != target) panel.anchoredPosition = new Vector2(p.X, p.Y + Math.Clamp(target - p.Y, -50f, 50f));
    }
}

public static class PlayFixture
{
    public static readonly string[] ItemKeys = ["llave", "mapa", "vela", "cuerda", "moneda", "anillo"];

    public static Game NewGame()
    {
        var catalog = new ItemCatalog(ItemKeys.Select(k => new Item { key = k }));
        // A builder runs only when its scene is loaded, so Rota registers normally and throws on
        // loading, as a scene file with a bad field would.
        var scenes = new CodeSceneSource()
            .Add("INICIO", g => new GameObject(g, "Titulo"))
            .Add("Otra", g => Box(g, "Boton2", Vector2.Zero).AddComponent<Pulsador>())
            .Add("Sala", Sala)
            .Add("Rota", _ => throw new InvalidDataException("Rota.yaml:4: component 'Cajon' has no field 'llaveSalvad'"));
        return new Game(new GameOptions { Scenes = scenes, Catalog = catalog });
    }

    static GameObject Box(Game g, string name, Vector2 at, float size = 2f)
    {
        var o = new GameObject(g, name);
        o.transform.Position = new Vector3(at, 0);
        o.AddComponent<BoxCollider>().size = new Vector2(size, size);
        return o;
    }

    /// <summary>A UI element with an image, anchored bottom-left at <paramref name="at"/> (reference pixels).</summary>
    public static GameObject Ui(Game g, string name, Transform parent, Vector2 at, Vector2 size)
    {
        var o = new GameObject(g, name, parent);
        var rt = o.AddComponent<RectTransform>();
        // With both anchors on one point, sizeDelta is the element's real size and not a
        // difference from the parent's.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = size;
        rt.Place(at);
        o.AddComponent<Image>();
        return o;
    }

    static void Sala(Game g)
    {
        Box(g, "Boton", Vector2.Zero).AddComponent<Pulsador>();
        var pieza = Box(g, "Pieza", new Vector2(-4, 0), 1f);
        pieza.AddComponent<Arrastrable>();
        pieza.AddComponent<Pulsador>();
        // A bare point without a collider. Cuadro's Muestra refers to it below, so it has to be
        // created first.
        new GameObject(g, "Hueco").transform.Position = new Vector3(4, 2, 0);
        Box(g, "Lejos", new Vector2(100, 0));
        Box(g, "Oculto", new Vector2(2, 2)).SetActive(false);
        var roto = Box(g, "Roto", new Vector2(-6, -5));
        // The instance is created by hand so that roto is already set when the component is
        // attached.
        roto.AddComponent(new Pulsador { roto = true });

        var cuadro = new GameObject(g, "Cuadro");
        cuadro.transform.Position = new Vector3(1.5f, -2, 0);
        // One full turn plus 10 degrees, so reading the rotation has to deal with an angle above
        // 360.
        cuadro.transform.LocalEulerAngles = new Vector3(0, 0, 370);
        cuadro.transform.LocalScale = new Vector3(2, 3, 1);
        var sr = cuadro.AddComponent<SpriteRenderer>();
        sr.color = new Color(1, 0.5f, 1, 1);
        // The two colours differ in green, blue and alpha, so using just one of them can be told
        // from multiplying them, which gives (1, 0.5, 0.5, 0.5).
        sr.materialColor = new Color(1, 1, 0.5f, 0.5f);
        sr.sprite = new Sprite("art/e01/cuadro.svg", Vector2.One);
        var muestra = cuadro.AddComponent<Muestra>();
        muestra.objetivo = g.Objects.Find("Hueco");
        muestra.itemNecesario = g.Catalog["mapa"];

        var campana = Box(g, "Campana", new Vector2(6, 4));
        campana.AddComponent<AudioSource>().clip = new AudioClip("sfx/campana", 1f);
        campana.AddComponent<Sonar>();

        Box(g, "Puerta", new Vector2(-6, 4)).AddComponent<Avisar>();

        var canvas = new GameObject(g, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<PanelFalso>();
        var aceptar = Ui(g, "Aceptar", canvas.transform, new Vector2(300, 200), new Vector2(200, 100));
        var contador = aceptar.AddComponent<ContadorDeToques>();
        aceptar.AddComponent<Button>().onClick.Add(() => contador.clicks++);
        aceptar.AddComponent<Pulsador>();

        // the bar is kept alive: a later copy of the scene finds it already there
        if (g.Objects.FindIncludingInactive("Inventario") is not null) return;
        var bar = new GameObject(g, "Inventario");
        bar.AddComponent<Canvas>().sortingOrder = 10;
        bar.AddComponent<RectTransform>();
        var barra = bar.AddComponent<BarraFalsa>();
        barra.icono = Ui(g, "Icono", bar.transform, new Vector2(1800, 100), new Vector2(100, 100));
        barra.icono.AddComponent<Button>().onClick.Add(barra.Alternar);
        var panel = new GameObject(g, "Panel", bar.transform);
        barra.panel = panel.AddComponent<RectTransform>();
        barra.panel.anchorMin = barra.panel.anchorMax = Vector2.Zero;
        barra.panel.pivot = Vector2.Zero;
        barra.panel.sizeDelta = new Vector2(1500, 150);
        // The same height as the closed target in BarraFalsa.OnFrame, so the panel rests until it
        // is opened. At 150 high it reaches up to -150, wholly below the screen.
        barra.panel.Place(new Vector2(0, -300));
        // the slots lie on a strip that scrolls inside a viewport showing three of them
        var vista = new GameObject(g, "Vista", panel.transform);
        var vrt = vista.AddComponent<RectTransform>();
        vrt.anchorMin = vrt.anchorMax = vrt.pivot = Vector2.Zero;
        vrt.sizeDelta = new Vector2(600, 150);
        vrt.Place(Vector2.Zero);
        var tira = new GameObject(g, "Tira", vista.transform);
        var trt = tira.AddComponent<RectTransform>();
        trt.anchorMin = trt.anchorMax = trt.pivot = Vector2.Zero;
        trt.sizeDelta = new Vector2(1200, 150);
        trt.Place(Vector2.Zero);
        // The strip is 1200 wide and the viewport 600, so the slots at x 100, 300 and 500 show at
        // first, while the one at 700 needs scrolling.
        vista.AddComponent<ScrollView>().content = tira;
        for (int i = 0; i < 6; i++)
        {
            var slot = Ui(g, "Hueco" + i, tira.transform, new Vector2(100 + 200 * i, 75), new Vector2(150, 150));
            // A lambda captures the variable itself, so without this copy every slot would use the
            // final i, which is 6.
            int index = i;
            // carried is read at the click and not here, where it is still empty. Clicking a slot
            // with no item clears the selection.
            slot.AddComponent<Button>().onClick.Add(() => barra.Selected = index < barra.carried.Count ? barra.carried[index] : null);
            barra.slots.Add(slot);
        }
        // Works together with the early return above: this keeps the bar through a scene change,
        // and the return prevents a second one when Sala is built again.
        g.Objects.KeepAlive(bar);
    }

    public static BarraFalsa Bar(Game g) => g.Objects.FindIncludingInactive("Inventario")!.GetComponent<BarraFalsa>()!;

    /// <summary>
    /// A wrong path throws here, while an existing object without a T gives null, which shows only
    /// where the caller uses the result.
    /// </summary>
    public static T Part<T>(Game g, string path) where T : Component => g.Objects.FindIncludingInactive(path)!.GetComponent<T>()!;
}
