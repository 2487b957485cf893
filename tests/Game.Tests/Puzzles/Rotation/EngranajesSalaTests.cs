using System.Numerics;
using Portcullis.Game.Tests.Robustness;
using Portcullis.Platform;
using Juego = Portcullis.Platform.Game;

namespace Portcullis.Game.Tests.Puzzles.Rotation;

/// <summary>
/// The shipped gear wall: a loose gear let go anywhere, on any hotspot of the room or past the window's
/// edge, can be picked up again where it is seen and carried onto a pin.
/// </summary>
public sealed class EngranajesSalaTests
{
    const float Frame = 1 / 60f;
    static readonly string[] Sueltos = ["GearA", "GearB", "GearMediano"];
    // two clear places to put a gear aside when another one was let go right on it
    static readonly Vector3[] Apartes = [new(-8, 4, 0), new(0, 3, 0)];

    static Juego Pared()
    {
        var store = new MemoryProgressStore();
        store.Save("motorColocado", true);
        store.Save("engranajeColocado", true);
        var game = new SceneLoader(new ContentLibrary(RealContent.Root), GameAssembly.Value)
            .CreateGame(new GameOptions { Store = store });
        game.LoadScene("E519VAGONALTA");
        game.Step(Frame);
        // a tap on the driving gear's rim (off the shaft) lifts it for the whole visit: the hardest case
        Soltar(game, Pantalla(game, new Vector3(-8.6f, -2, 0)), Pantalla(game, new Vector3(-8.6f, -2, 0)));
        Assert.Equal(10, game.Objects.Find("Motor")!.GetComponent<SpriteRenderer>()!.sortingOrder);
        return game;
    }

    static Vector2 Pantalla(Juego g, Vector3 mundo) => g.Camera.WorldToScreenPoint(mundo);

    /// <summary>Press at <paramref name="desde"/>, move to <paramref name="hasta"/> over half a second, let go.</summary>
    static void Soltar(Juego g, Vector2 desde, Vector2 hasta)
    {
        g.Input.SetPointer(desde, true);
        g.Step(Frame);
        for (int i = 1; i <= 30; i++)
        {
            g.Input.SetPointer(Vector2.Lerp(desde, hasta, i / 30f), true);
            g.Step(Frame);
        }
        g.Input.SetPointer(hasta, false);
        g.Step(Frame);
        g.Step(Frame);
    }

    /// <summary>
    /// Where a player presses to pick the gear up: its centre. Only the back strip, the way out drawn over
    /// every room's bottom edge, may lie over the centre of a gear pushed against that edge; it is then
    /// pressed around its rim.
    /// </summary>
    static IEnumerable<Vector3> Puntos(Juego g, GameObject gear)
    {
        var c = gear.transform.Position;
        yield return c;
        if (Encima(g, c)?.name != "BATRAS") yield break;
        float r = gear.GetComponent<CircleCollider>()!.WorldRadius * 0.8f;
        for (int k = 0; k < 8; k++)
            yield return c + new Vector3(MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4), 0) * r;
    }

    static GameObject? Encima(Juego g, Vector3 p) => g.TopmostAt(new Vector2(p.X, p.Y))?.gameObject;

    /// <summary>Every place a gear can be let go: each object of the room, a grid over the view, and past each edge.</summary>
    static List<Vector3> Lugares()
    {
        var g = Pared();
        var vista = g.Camera.HalfExtents;
        var lugares = new List<Vector3>();
        foreach (var n in new[] { "Eje", "Motor", "Estante", "Rueda", "Consejo", "BATRAS", "Tambor", "Pin1", "Pin2", "Pin3", "GearA", "GearB", "GearMediano" })
            lugares.Add(g.Objects.Find(n)!.transform.Position);
        for (float x = -14; x <= 14; x += 2)
            for (float y = -8; y <= 8; y += 2)
                lugares.Add(new Vector3(x, y, 0));
        lugares.AddRange([new(-vista.X - 3, 0, 0), new(vista.X + 3, 0, 0), new(0, vista.Y + 3, 0), new(0, -vista.Y - 3, 0)]);
        return lugares.Distinct().ToList();
    }

    [Theory]
    [InlineData("GearA")]
    [InlineData("GearB")]
    [InlineData("GearMediano")]
    public void A_loose_gear_let_go_anywhere_stays_whole_in_view_and_can_be_carried_onto_a_pin(string nombre)
    {
        var fallos = new List<string>();
        var lugares = Lugares();
        foreach (var lugar in lugares)
            if (Probar(nombre, lugar) is { } fallo) fallos.Add(fallo);
        Assert.True(fallos.Count == 0, $"{fallos.Count} of {lugares.Count} places:\n" + string.Join("\n", fallos));
    }

    /// <summary>Lets the gear go at <paramref name="lugar"/> in a fresh room; what went wrong, or null.</summary>
    static string? Probar(string nombre, Vector3 lugar)
    {
        var g = Pared();
        var gear = g.Objects.Find(nombre)!;
        Soltar(g, Pantalla(g, gear.transform.Position), Pantalla(g, lugar));

        float r = gear.GetComponent<CircleCollider>()!.WorldRadius;
        var vista = g.Camera.HalfExtents;
        var aqui = gear.transform.Position;
        var cam = g.Camera.transform.Position;
        if (MathF.Abs(aqui.X - cam.X) > vista.X - r + 1e-3f || MathF.Abs(aqui.Y - cam.Y) > vista.Y - r + 1e-3f)
            return $"let go towards {lugar} it lies at {aqui}, not whole in the view ±{vista}";

        // a gear let go on another loose one lies under it, as in a heap: moving that one uncovers it
        Vector3? toma = null;
        for (int i = 0; i < 3 && toma is null; i++)
        {
            toma = Puntos(g, gear).Cast<Vector3?>().FirstOrDefault(p => Encima(g, p!.Value) == gear);
            if (toma is not null) break;
            var encima = Puntos(g, gear).Select(p => Encima(g, p)).FirstOrDefault(o => o?.GetComponent<moverEngranaje>() is { usable: true });
            if (encima is null)
                return $"let go at {aqui} it cannot be reached: "
                    + string.Join(", ", Puntos(g, gear).Select(p => Encima(g, p)?.name ?? "nothing").Distinct()) + " take every press on it";
            Soltar(g, Pantalla(g, encima.transform.Position), Pantalla(g, Apartes.MaxBy(a => Vector3.Distance(a, aqui))));
        }
        if (toma is null) return $"let go at {aqui} it cannot be reached under the gears heaped on it";

        var pin = g.Objects.Find(Vector3.Distance(aqui, g.Objects.Find("Pin3")!.transform.Position) < 1.3f ? "Pin1" : "Pin3")!;
        Soltar(g, Pantalla(g, toma.Value), Pantalla(g, pin.transform.Position + (toma.Value - aqui)));
        if (!gear.GetComponent<moverEngranaje>()!.colocado || gear.transform.Position != pin.transform.Position)
            return $"let go at {aqui} it was not carried onto {pin.name} (it lies at {gear.transform.Position})";
        return null;
    }
}
