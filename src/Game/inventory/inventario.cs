using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The inventory bar, on the object "Inventario" of the kept-alive canvas: the items carried, the selected
/// item and its name, the panel that slides up when open. The content is saved under "arregloItems" after
/// every change and restored on the first scene start.
/// </summary>
/// <remarks>
/// The strip has 20 slots as laid out. A 21st item (nothing refuses one) gets a new slot appended after
/// the last, with the same spacing, and the strip's content grows by that much; the item is kept, shown,
/// selectable and saved like any other.
/// </remarks>
[SaveKey(Llaves.arregloItems, SaveKeyUse.ReadWrite)]
public sealed class inventario : Component, IInventoryView
{
    public const int numeroItems = 20;

    [Required("the strip of slots that scrolls")] public ScrollView barra = null!;
    public Sprite? IconoInv;
    [Required("the frame behind the selected item's name")] public Image MarcoNombre = null!;
    /// <summary>Entry n is the item with id n; left empty, the game's item catalogue serves.</summary>
    public Item[] baseDatos = [];
    [Required("the panel that slides up when the bar opens")] public RectTransform panel = null!;
    public GameObject? libro;
    public RectTransform? libreta;
    public List<Item> items = new();
    [Required("the slots that show the items")] public Image[] imagenesItems = [];
    public bool inventarioActivo;
    public List<int> guardador = new();
    public Vector3 posArriba;
    public Vector3 posAbajo;
    public Item? itemSeleccionado;
    [Required("the text that names the selected item")] public Text nombre = null!;
    public Image Icono = null!;
    public Sprite? invAbierto;
    public Sprite? invCerrado;
    public Transform? posAbierto;
    public Transform? posCerrado;

    // --- for tools and play scripts --------------------------------------------------------------------
    public IReadOnlyList<Item> Carried => items;
    public Item? Selected => itemSeleccionado;
    public bool IsOpen => inventarioActivo;

    // the panel eases towards its rest a share of the way each frame; within a canvas unit it is there to the eye
    public bool IsSettled => panel is null || Vector2.Distance(panel.anchoredPosition, new Vector2((inventarioActivo ? posArriba : posAbajo).X, (inventarioActivo ? posArriba : posAbajo).Y)) < 1f;
    public GameObject? OpenCloseButton => Icono?.gameObject;

    public GameObject? SlotOf(Item item)
    {
        var i = items.IndexOf(item);
        return i >= 0 && i < imagenesItems.Length ? imagenesItems[i].gameObject : null;
    }

    public void Clear() => Borrar();

    // --- engine moments --------------------------------------------------------------------------------
    protected override void OnSceneStart()
    {
        // positions are kept relative to the panel's anchor, so a resized window keeps them valid
        var p = panel.anchoredPosition;
        posArriba = new Vector3(p, panel.transform.LocalPosition.Z);
        posAbajo = posArriba - new Vector3(0, 500, 0);
        ocultarInventario();
        // the name frame shows only with a selection; scene data cannot switch an image off
        MarcoNombre.enabled = itemSeleccionado is not null;

        if (!Store.Has<int[]>(Llaves.arregloItems)) return;
        guardador = Store.LoadIntList(Llaves.arregloItems);
        items.Clear();
        var conocidos = new List<int>(guardador.Count);
        foreach (var id in guardador)
        {
            Game.Write(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var item = porId(id);
            if (item is null)
            {
                // an id the catalogue no longer has: it cannot be shown or used; skipped, not a crash
                Game.Write($"inventario: no item with id {id} in the catalogue");
                continue;
            }
            items.Add(item);
            conocidos.Add(id);
        }
        guardador = conocidos;
        ActualizarInventario();
    }

    protected override void OnFrame()
    {
        if (Input.BackPressed) Device.Quit();
        var destino = inventarioActivo ? posArriba : posAbajo;
        var actual = new Vector3(panel.anchoredPosition, panel.transform.LocalPosition.Z);
        var nuevo = Vector3.Lerp(actual, destino, 0.4f);
        panel.anchoredPosition = new Vector2(nuevo.X, nuevo.Y);
    }

    // --- operations ------------------------------------------------------------------------------------
    public void AgregarItem(Item itemAgregado)
    {
        if (itemAgregado is null)
        {
            Game.Write("inventario: AgregarItem without an item (scene data)");
            return;
        }
        items.Add(itemAgregado);
        guardador.Add(itemAgregado.id);
        ActualizarInventario();
        inventarioActivo = true;
        salvarInventario();
        // bring the newest items into view; past the right end means the right end
        if (items.Count >= 7) barra.horizontalNormalizedPosition = MathF.Min(1f, items.Count / (float)numeroItems + 0.15f);
    }

    public void removerItem(Item item)
    {
        if (item is not null)
        {
            var i = items.IndexOf(item);
            if (i >= 0) items.RemoveAt(i);
            var j = guardador.IndexOf(item.id);
            if (j >= 0) guardador.RemoveAt(j);
        }
        ActualizarInventario();
        salvarInventario();
        cerrarInventario();
    }

    public void ActualizarInventario()
    {
        asegurarCasillas(items.Count);
        foreach (var casilla in imagenesItems)
        {
            casilla.sprite = IconoInv;
            var slot = casilla.GetComponent<imagenItem>();
            if (slot is not null) slot.item = null;
        }
        // a bar laid out without slots still keeps and saves its items; it just cannot show them
        for (int i = 0; i < Math.Min(items.Count, imagenesItems.Length); i++)
        {
            var casilla = imagenesItems[i];
            casilla.enabled = true;
            casilla.sprite = items[i].sprite;
            var slot = casilla.GetComponent<imagenItem>();
            if (slot is not null) slot.item = items[i];
        }
    }

    // the bar lives on across scene loads: a selection's name follows a language chosen meanwhile
    protected override void OnSceneLoaded()
    {
        if (itemSeleccionado is { } item && nombre is not null)
            nombre.text = item.nombre.In(Game.Language);
    }

    public void SeleccionarItem(Item? item)
    {
        itemSeleccionado = item;
        if (item is null) return;
        nombre.text = item.nombre.In(Game.Language);
        MarcoNombre.enabled = true;
    }

    public void deseleccionarItem()
    {
        itemSeleccionado = null;
        nombre.text = "";
        MarcoNombre.enabled = false;
    }

    public void cerrarInventario()
    {
        inventarioActivo = false;
        if (Icono is not null) Icono.sprite = invCerrado;
        deseleccionarItem();
        moverLibreta(posCerrado);
    }

    /// <summary>Opens a closed bar and closes an open one (the bar's button).</summary>
    public void abrirInventario()
    {
        inventarioActivo = !inventarioActivo;
        deseleccionarItem();
        moverLibreta(inventarioActivo ? posAbierto : posCerrado);
        if (Icono is not null) Icono.sprite = inventarioActivo ? invAbierto : invCerrado;
    }

    public void salvarInventario() => Store.Save(Llaves.arregloItems, guardador);

    /// <summary>
    /// The top of the open bar (with the selected item's name over it) in canvas units, or null while the
    /// bar is closed or hidden: what a message standing low on the screen must stay above.
    /// </summary>
    public float? TechoAbierto()
    {
        if (!inventarioActivo || panel is null) return null;
        if (GetComponentInParent<CanvasGroup>() is { alpha: <= 0 }) return null;
        var (min, size) = panel.CanvasRect;
        // where the sliding panel comes to rest, not where it is on its way
        float techo = min.Y + size.Y + (posArriba.Y - panel.anchoredPosition.Y);
        if (MarcoNombre is { enabled: true } && MarcoNombre.GetComponent<RectTransform>() is { } marco)
        {
            var (m, t) = marco.CanvasRect;
            techo = MathF.Max(techo, m.Y + t.Y);
        }
        return techo;
    }

    /// <summary>Empties the bar in memory after the store was erased; saves nothing.</summary>
    public void Borrar()
    {
        items.Clear();
        guardador.Clear();
        ActualizarInventario();
    }

    public void ocultarInventario()
    {
        var grupo = GetComponentInParent<CanvasGroup>();
        if (grupo is null) return;
        grupo.alpha = 0;
        grupo.blocksRaycasts = false;
    }

    public void mostrarInventario() => Invoke(nameof(mostrarInmediato), 0.5f);

    public void mostrarInmediato()
    {
        var grupo = GetComponentInParent<CanvasGroup>();
        if (grupo is null) return;
        grupo.alpha = 1;
        grupo.blocksRaycasts = true;
    }

    // --- helpers ---------------------------------------------------------------------------------------
    Item? porId(int id)
    {
        if (baseDatos.Length == 0) return Catalog.ById(id);
        return id >= 0 && id < baseDatos.Length ? baseDatos[id] : null;
    }

    void moverLibreta(Transform? ancla)
    {
        if (libreta is null || ancla is null) return;
        Tween.MoveTo(libreta.gameObject, ancla.Position, time: 0.5f);
    }

    /// <summary>Appends slots after the last one until there are <paramref name="cuantas"/>.</summary>
    void asegurarCasillas(int cuantas)
    {
        if (cuantas <= imagenesItems.Length || imagenesItems.Length == 0) return;
        var lista = new List<Image>(imagenesItems);
        var ultima = lista[^1].gameObject;
        var paso = lista.Count >= 2
            ? ultima.transform.LocalPosition - lista[^2].gameObject.transform.LocalPosition
            : new Vector3(ultima.GetComponent<RectTransform>()?.sizeDelta.X ?? 100f, 0, 0);
        while (lista.Count < cuantas)
        {
            var previa = lista[^1].gameObject;
            var nueva = copiarCasilla(previa, lista.Count + 1);
            nueva.transform.LocalPosition = previa.transform.LocalPosition + paso;
            lista.Add(nueva.GetComponent<Image>()!);
            // the strip's content grows so the new slot can be scrolled into view
            if (barra?.content?.GetComponent<RectTransform>() is { } contenido)
                contenido.sizeDelta += new Vector2(MathF.Abs(paso.X), MathF.Abs(paso.Y));
        }
        imagenesItems = lista.ToArray();
    }

    GameObject copiarCasilla(GameObject modelo, int numero)
    {
        // "Casilla20" is followed by "Casilla21", so play scripts and tools can name the new slots too
        var raiz = modelo.name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
        var cifras = Math.Max(1, modelo.name.Length - raiz.Length);
        var nombreNuevo = raiz + numero.ToString(new string('0', cifras), System.Globalization.CultureInfo.InvariantCulture);
        var nueva = copiarUi(modelo, nombreNuevo, modelo.transform.Parent);
        var slot = nueva.AddComponent<imagenItem>();
        var boton = nueva.AddComponent<Button>();
        boton.onClick.Add(slot.seleccionarItem);
        boton.Wiring.Add($"{nueva.transform.Path}.seleccionarItem()");
        if (gameObject.KeptAlive) KeepAlive(nueva);
        return nueva;
    }

    /// <summary>A copy of a UI element's look (rect, image, text), with its children: the slot's frame and the like.</summary>
    GameObject copiarUi(GameObject modelo, string nombreCopia, Transform? padre)
    {
        var copia = CreateObject(nombreCopia, padre);
        copia.tag = modelo.tag;
        copia.transform.LocalScale = modelo.transform.LocalScale;
        if (modelo.GetComponent<RectTransform>() is { } r)
        {
            var rt = copia.AddComponent<RectTransform>();
            rt.anchorMin = r.anchorMin;
            rt.anchorMax = r.anchorMax;
            rt.pivot = r.pivot;
            rt.sizeDelta = r.sizeDelta;
            rt.Place(r.anchoredPosition);
        }
        if (modelo.GetComponent<Image>() is { } i)
            copia.AddComponent(new Image { sprite = i.sprite, color = i.color, raycastTarget = i.raycastTarget, preserveAspect = i.preserveAspect, enabled = i.enabled });
        if (modelo.GetComponent<Text>() is { } t)
            copia.AddComponent(new Text { text = t.text, fontSize = t.fontSize, alignment = t.alignment, font = t.font, wrap = t.wrap, color = t.color, raycastTarget = t.raycastTarget });
        foreach (var hijo in modelo.transform.Children)
            copiarUi(hijo.gameObject, hijo.gameObject.name, copia.transform);
        copia.SetActive(modelo.activeSelf);
        return copia;
    }
}
