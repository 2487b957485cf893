using System.Numerics;
using Portcullis.Platform;
using static Portcullis.Game.Tests.Scenes.Pantallas;

namespace Portcullis.Game.Tests.Scenes;

/// <summary>
/// What a player taps in a shipped room lies where the player can see and reach it: inside the view on a
/// wide and on a 4:3 screen, and out of the squares the corner buttons (menu, map, notebook, Items) cover;
/// what waits above the view to come down into it stays out of sight until it does.
/// </summary>
public class EsquinasTests
{
    // the corner buttons keep a square of about 2.6 units free in each corner of the view
    const float Esquina = 2.6f;

    public static TheoryData<string> Salas()
    {
        var salas = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(Contenido(), "scenes"), "*.yaml").Order(StringComparer.Ordinal))
            if (File.ReadLines(f).Any(l => l.Trim() == "include: [room-ui]")) salas.Add(Path.GetFileNameWithoutExtension(f));
        return salas;
    }

    [Theory]
    [MemberData(nameof(Salas))]
    public void Every_tap_target_is_in_view_and_clear_of_the_corner_buttons(string sala)
    {
        var fallos = new List<string>();
        foreach (var pantalla in new[] { new Vector2(1920, 1080), new Vector2(1600, 1200) })
        {
            var juego = Nuevo("EN", pantalla);
            Jugar(juego, $"start {sala}\nwait 1.5");
            var medio = juego.Camera.HalfExtents;
            var centro = new Vector2(juego.Camera.transform.Position.X, juego.Camera.transform.Position.Y);
            foreach (var (o, c) in Objetivos(juego))
            {
                var puntos = c is BoxCollider b ? b.WorldOutline() : [new Vector2(c.transform.Position.X, c.transform.Position.Y)];
                var min = puntos.Aggregate(Vector2.Min) - centro;
                var max = puntos.Aggregate(Vector2.Max) - centro;
                if (max.X - min.X > 2 * medio.X * 0.8f) continue;
                var mitad = (min + max) / 2;
                var donde = $"{o.transform.Path} at {pantalla.X}x{pantalla.Y}";
                if (MathF.Abs(mitad.X) > medio.X || MathF.Abs(mitad.Y) > medio.Y) fallos.Add($"{donde}: its centre is off the screen");
                if (MathF.Abs(mitad.X) > medio.X - Esquina && MathF.Abs(mitad.Y) > medio.Y - Esquina)
                    fallos.Add($"{donde}: its centre lies under a corner button");
            }
        }
        Assert.True(fallos.Count == 0, string.Join("\n", fallos));
    }

    // the world things a player aims at: enabled solid colliders, not the UI's
    static IEnumerable<(GameObject o, Collider c)> Objetivos(Platform.Game juego)
    {
        foreach (var o in juego.Objects.All)
        {
            if (o.IsDestroyed || !o.activeInHierarchy || o.GetComponent<RectTransform>() is not null) continue;
            if (o.GetComponent<Collider>() is not { enabled: true, isTrigger: false } c) continue;
            // the full-width back strip and the tray walls are not things a player aims at
            if (o.GetComponents<Component>().All(k => k is Collider or Rigidbody or SpriteRenderer or AudioSource or ParticleEffect)) continue;
            yield return (o, c);
        }
    }

    // The real hit test, where the square above is a rule of thumb: on a 16:10 or 4:3 screen the view is
    // narrower and the canvas smaller, so a button standing above its corner (the notebook rode up over
    // the autumn holder, the well and the workbench lock when the bar opened) covers what a player taps
    // there, and the tap opens the notebook as well. A world thing under the open bar's plain panel is
    // left alone: the panel is no button, and the back strip refuses while the bar is open.
    [Theory]
    [MemberData(nameof(Salas))]
    public void No_button_covers_a_tap_target_on_any_screen_with_the_bar_open_or_closed(string sala)
    {
        var fallos = new List<string>();
        foreach (var pantalla in new[] { new Vector2(1920, 1080), new Vector2(1280, 800), new Vector2(1024, 768), new Vector2(2560, 1080) })
            foreach (var abierta in new[] { false, true })
            {
                var juego = Nuevo("EN", pantalla);
                Jugar(juego, $"start {sala}\nwait 1.5");
                var barra = juego.Objects.FindObjectOfType<inventario>()!;
                barra.mostrarInmediato();
                if (abierta) barra.abrirInventario();
                Jugar(juego, "wait 1");
                Assert.Equal(abierta, barra.inventarioActivo);
                foreach (var (o, _) in Objetivos(juego))
                {
                    var punto = Tappables.ScreenPointOf(juego, o);
                    if (juego.Ui.HitTest(punto) is { } encima && Tappables.IsTappable(encima))
                        fallos.Add($"{o.transform.Path} at {pantalla.X}x{pantalla.Y}, bar {(abierta ? "open" : "closed")}: '{encima.transform.Path}' takes the tap at its centre");
                }
            }
        Assert.True(fallos.Count == 0, string.Join("\n", fallos));
    }

    // the walls that keep a puzzle's loose pieces in (the orrery, the adder's bench, the sluice board) stand
    // inside a 4:3 screen, so no part of the tray and nothing in it runs off the side
    [Theory]
    [MemberData(nameof(Salas))]
    public void A_puzzle_tray_stays_whole_on_a_4_3_screen(string sala)
    {
        var juego = Nuevo("EN", new Vector2(1600, 1200));
        Jugar(juego, $"start {sala}\nwait 0.5");
        var medio = juego.Camera.HalfExtents;
        var centro = new Vector2(juego.Camera.transform.Position.X, juego.Camera.transform.Position.Y);
        var fuera = new List<string>();
        foreach (var o in juego.Objects.All)
        {
            if (o.IsDestroyed || !o.activeInHierarchy) continue;
            if (o.GetComponent<Rigidbody>() is not { bodyType: BodyType.Static }) continue;
            if (o.GetComponent<Collider>() is not BoxCollider { enabled: true, isTrigger: false } b) continue;
            var puntos = b.WorldOutline();
            // a shore or floor across the whole room is no tray wall: its ends may lie off the screen
            if (puntos.Max(p => p.X) - puntos.Min(p => p.X) > 2 * medio.X * 0.8f) continue;
            foreach (var p in puntos)
                if (MathF.Abs(p.X - centro.X) > medio.X || MathF.Abs(p.Y - centro.Y) > medio.Y)
                {
                    fuera.Add($"{o.transform.Path}: a corner at ({p.X:0.00}, {p.Y:0.00}), the view is ±{medio.X:0.00} x ±{medio.Y:0.00}");
                    break;
                }
        }
        Assert.True(fuera.Count == 0, string.Join("\n", fuera));
    }

    // a torch lowered into a hearth from above waits wholly out of sight, even where a 4:3 screen shows more ceiling
    [Theory]
    [InlineData("E201COCINA", "AntorchaCocina")]
    [InlineData("E311HORNILLO", "AntorchaHornillo")]
    public void What_comes_down_from_above_waits_out_of_sight(string sala, string objeto)
    {
        foreach (var pantalla in new[] { new Vector2(1920, 1080), new Vector2(1600, 1200) })
        {
            var juego = Nuevo("EN", pantalla);
            Jugar(juego, $"start {sala}\nwait 1.5");
            var o = juego.Objects.FindIncludingInactive(objeto)!;
            var sprite = o.GetComponent<SpriteRenderer>()!;
            var techo = juego.Camera.transform.Position.Y + juego.Camera.HalfExtents.Y;
            var pie = o.transform.Position.Y - sprite.WorldSize.Y / 2;
            Assert.True(!o.activeInHierarchy || pie > techo, $"{objeto} shows at {pantalla.X}x{pantalla.Y}: its foot at {pie:0.00}, the top of the view at {techo:0.00}");
        }
    }
}
