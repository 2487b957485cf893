/*
 * Checks a dial that takes four pieces, which hold only once glue has been applied. Dial builds
 * the room in code and loads it; Llevar fills the bar, and a test then selects an item and taps
 * the dial. Without glue a piece tilts, drops and is hidden again while its item is kept; with
 * glue it stays, its item is used up and its own key is saved. The fourth piece also saves
 * relojSolarResuelto. Passing one store to a second Dial call stands for a later visit.
 */
using System.Numerics;
using Portcullis.Platform;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests.Puzzles;

/// <summary>The sun-and-moon dial, with the four pieces standing in for moons and suns: llave, gema, vela, cuerda; the glue is moneda.</summary>
public class RelojSolarTests
{
    static readonly AudioClip Colocar = new("sfx/place", 0.3f);
    static readonly AudioClip Engrudo = new("sfx/glue", 0.3f);
    static readonly AudioClip Resuelto = new("sfx/chime", 1f);

    /// <summary>
    /// The scene is rebuilt on each call, so whatever a second room shows of the first can come
    /// only from the store passed in.
    /// </summary>
    static Sala Dial(MemoryProgressStore? store = null, string idioma = "EN")
    {
        var s = new Sala(idioma, store);
        s.Escena("RELOJ", g =>
        {
            GameObject Pieza(string n, float x, float y)
            {
                var o = Sala.Cosa(g, n, x, y, audio: false);
                o.SetActive(false);
                return o;
            }
            var lunaA = Pieza("LunaA", -2.2f, 2.2f);
            var lunaB = Pieza("LunaB", -2.2f, -0.88f);
            var solA = Pieza("SolA", 2.2f, 2.32f);
            var solB = Pieza("SolB", 2.2f, -0.35f);
            var engrudo = Pieza("Engrudo", 0, 0.7f);
            var dial = Sala.Cosa(g, "Dial", 0, 0.7f);
            dial.GetComponent<BoxCollider>()!.size = new Vector2(12, 12);
            // Names here differ only in their first letter: LunaA is the scene object to show,
            // lunaA the inventory item that calls for it. Swapping items between slots would make
            // a tap show the wrong piece.
            dial.AddComponent(new manejadorPiezas
            {
                LunaA = lunaA,
                LunaB = lunaB,
                SolA = solA,
                SolB = solB,
                engrudo = engrudo,
                lunaA = g.Catalog["llave"]!,
                lunaB = g.Catalog["gema"]!,
                solA = g.Catalog["vela"]!,
                solB = g.Catalog["cuerda"]!,
                pegamento = g.Catalog["moneda"]!,
                mensaje1 = new(("EN", "Four hollows"), ("ES", "Cuatro huecos")),
                mensaje2 = new(("EN", "It falls"), ("FR", "Ça tombe")),
                sColocar = Colocar,
                sEngrudo = Engrudo,
                sResuelto = Resuelto,
            });
        });
        s.Cargar("RELOJ");
        s.Inv.mostrarInmediato();
        return s;
    }

    /// <summary>
    /// Adding does not choose an item for the tap, so callers follow this with Seleccionar.
    /// </summary>
    static void Llevar(Sala s, params string[] keys)
    {
        foreach (var k in keys) s.Inv.AgregarItem(s[k]);
        s.Esperar(0.3f);
    }

    static List<string> Sonidos(Sala s) => s.Obj("Dial").GetComponent<AudioSource>()!.OneShots.Select(o => o.Clip.name).ToList();

    /// <summary>
    /// The last two values are the piece's resting height, which must match the one given in Dial,
    /// and its tilt in degrees. SolA alone tilts the positive way.
    /// </summary>
    [Theory]
    [InlineData("llave", "LunaA", 2.2f, -35f)]
    [InlineData("gema", "LunaB", -0.88f, -35f)]
    [InlineData("vela", "SolA", 2.32f, 35f)]
    [InlineData("cuerda", "SolB", -0.35f, -35f)]
    public void A_piece_on_the_bare_dial_falls_and_is_put_back_hidden_with_the_item_kept(string item, string pieza, float reposo, float giro)
    {
        var s = Dial();
        Llevar(s, item);
        s.Seleccionar(item);
        s.Tocar("Dial");

        var o = s.Obj(pieza);
        Assert.True(o.activeSelf);
        Assert.Equal("It falls", s.Mensaje);
        Assert.False(s.Inv.inventarioActivo);
        Assert.Equal(new[] { item }, s.Inv.items.Select(i => i.key));
        Assert.Equal(new[] { "sfx/place" }, Sonidos(s));

        s.Esperar(2.2f);   // the tilt has ended, the drop is under way
        // The signed tilt is normalised to compare with the reported angle, so -35 is checked as
        // 325. The 1f is a tolerance of one degree, whereas the whole numbers in the later checks
        // are decimal places.
        Assert.Equal(Angles.Normalize(giro), o.transform.EulerAngles.Z, 1f);
        s.Esperar(1.3f);   // the drop ends 3.5 s after the tap
        Assert.Equal(-10f, o.transform.Position.Y, 2);
        Assert.True(o.activeSelf);

        s.Esperar(0.1f);   // past 3.6 s after the tap
        Assert.False(o.activeSelf);
        Assert.Equal(reposo, o.transform.Position.Y, 3);
        Assert.Equal(0f, o.transform.EulerAngles.Z, 3);
        // Has is used rather than LoadBool because a fall must not write the keys at all, not even
        // as false.
        Assert.False(s.Store.Has("lunaAColocada") || s.Store.Has("lunaBColocada") || s.Store.Has("solAColocado") || s.Store.Has("solBColocado"));
        Assert.Equal(new[] { item }, s.Inv.items.Select(i => i.key));
    }

    [Fact]
    public void Empty_hands_read_the_bare_dial_but_not_the_glued_one()
    {
        var s = Dial(idioma: "ES");
        s.Tocar("Dial");
        Assert.Equal("Cuatro huecos", s.Mensaje);

        s.Esperar(4f);
        Llevar(s, "moneda");
        s.Seleccionar("moneda");
        s.Tocar("Dial");
        Assert.True(s.Obj("Engrudo").activeSelf);
        Assert.True(s.Store.LoadBool("engrudoColocado"));
        Assert.Empty(s.Inv.items);
        Assert.Equal(new[] { "sfx/glue" }, Sonidos(s));

        s.Esperar(4f);
        s.Tocar("Dial");
        // More than eight seconds have passed since the first message, so null here means that it
        // has gone and that the glued dial gave no new one.
        Assert.Null(s.Mensaje);
    }

    [Fact]
    public void Another_item_on_the_bare_dial_does_nothing()
    {
        var s = Dial();
        Llevar(s, "pluma");
        s.Seleccionar("pluma");
        s.Tocar("Dial");
        Assert.Null(s.Mensaje);
        Assert.Empty(Sonidos(s));
        // The item stays selected: the dial ignores it rather than refusing it.
        Assert.Equal(s["pluma"], s.Inv.itemSeleccionado);
        Assert.False(s.Store.Has("engrudoColocado") || s.Store.Has("lunaAColocada"));
    }

    [Fact]
    public void Glue_and_four_pieces_solve_the_dial_in_any_order_and_come_back_on_the_next_visit()
    {
        var store = new MemoryProgressStore();
        var s = Dial(store);
        Llevar(s, "moneda", "cuerda", "llave", "vela", "gema");
        s.Seleccionar("moneda");
        s.Tocar("Dial");

        // Three of the four pieces go in, out of their field order. Placing one clears the
        // selection, so the next must be selected afresh, and the solved key must stay absent
        // until the fourth.
        foreach (var (item, pieza, llave) in new[] { ("cuerda", "SolB", "solBColocado"), ("llave", "LunaA", "lunaAColocada"), ("vela", "SolA", "solAColocado") })
        {
            s.Seleccionar(item);
            s.Tocar("Dial");
            Assert.True(s.Obj(pieza).activeSelf);
            Assert.True(store.LoadBool(llave));
            Assert.Null(s.Inv.itemSeleccionado);
            Assert.False(store.Has("relojSolarResuelto"));
        }

        // leave before the last piece: the pieces and the glue are back at once, the last still goes in
        var s2 = Dial(store);
        foreach (var n in new[] { "Engrudo", "SolB", "LunaA", "SolA" }) Assert.True(s2.Obj(n).activeSelf, n);
        Assert.False(s2.Obj("LunaB").activeSelf);
        // Restoring pieces is silent; otherwise the exact sound list at the end would hold more
        // than the last piece's two clips.
        Assert.Empty(Sonidos(s2));
        Assert.Equal(new[] { "gema" }, s2.Inv.items.Select(i => i.key));   // the bar comes back from the store
        s2.Seleccionar("gema");
        s2.Tocar("Dial");
        Assert.True(s2.Obj("LunaB").activeSelf);
        Assert.True(store.LoadBool("relojSolarResuelto"));
        Assert.True(s2.Obj("Dial").GetComponent<manejadorPiezas>()!.resuelto);
        // The last piece plays its placing sound first and the chime after it.
        Assert.Equal(new[] { "sfx/place", "sfx/chime" }, Sonidos(s2));
        Assert.Empty(s2.Inv.items);
    }
}
