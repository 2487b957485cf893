/*
 * Tests a padlock with four digit wheels and the wardrobe it locks. Each candadoCombinacion turns
 * one digit per tap and slides its strip, manejadorCandado compares the four digits with the code,
 * then shows the open padlock and saves, and estadoCandado shows the outcome in another room. They
 * share the save key Llave. Candado and Armario build the two rooms, and a store passed to both is
 * the only link between them.
 */
using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles;

public class CandadoTests
{
    const string Llave = "candadoArmario";

    /// <summary>
    /// The wheels start at inicio unless the store already holds the solve, in which case they show
    /// the code instead.
    /// </summary>
    static Sala Candado(MemoryProgressStore? store = null, string combinacion = "5213", int inicio = 3)
    {
        var s = new Sala(store: store);
        s.Escena("CANDADO", g =>
        {
            var abierto = Sala.Vacio(g, "CandadoAbierto", false);
            var padre = Sala.Cosa(g, "Candado", 0, 3.5f);
            // With its collider off the padlock body takes no taps itself; it carries the manager
            // and the success sound.
            padre.GetComponent<BoxCollider>()!.enabled = false;
            var ruedas = new GameObject[4];
            for (int i = 0; i < 4; i++)
            {
                // Places the wheels at -4.5, -1.5, 1.5 and 4.5.
                float x = -4.5f + 3 * i;
                var tira = Sala.Vacio(g, "Tira" + (i + 1));
                // The height of 7 doesn't last: by the time the tests look, the strip has been
                // moved to the height of its starting digit, -3.07 for a 3.
                tira.transform.Position = new Vector3(x, 7, 0);
                ruedas[i] = Sala.Cosa(g, "Rueda" + (i + 1), x, 0);
                ruedas[i].AddComponent(new candadoCombinacion { llaveSalvado = Llave, dial = tira, padre = padre, posActual = inicio });
            }
            padre.AddComponent(new manejadorCandado
            {
                llaveSalvado = Llave,
                dial1 = ruedas[0],
                dial2 = ruedas[1],
                dial3 = ruedas[2],
                dial4 = ruedas[3],
                combinacion = combinacion,
                candado = abierto,
            });
        });
        s.Cargar("CANDADO");
        return s;
    }

    /// <summary>
    /// The closed door and hanging padlock start visible and the open door hidden, so a solved save
    /// has to flip three objects and a new game none.
    /// </summary>
    static Sala Armario(MemoryProgressStore store)
    {
        var s = new Sala(store: store);
        s.Escena("HABITACION", g =>
        {
            var armario = Sala.Vacio(g, "Armario");
            var cerrado = Sala.Vacio(g, "Cerrado");
            var candado = Sala.Vacio(g, "CandadoColgado");
            var abierto = Sala.Vacio(g, "Abierto", false);
            armario.AddComponent(new estadoCandado { llaveSalvado = Llave, candado = candado, puerta = abierto, cerrada = cerrado });
        });
        s.Cargar("HABITACION");
        return s;
    }

    static candadoCombinacion Rueda(Sala s, int n) => s.Obj("Rueda" + n).GetComponent<candadoCombinacion>()!;
    /// <summary>
    /// The digit a player sees depends on the height of the strip, so this checks the picture where
    /// posActual checks the number.
    /// </summary>
    static float Tira(Sala s, int n) => s.Obj("Tira" + n).transform.Position.Y;

    static void Girar(Sala s, int rueda, int veces)
    {
        for (int i = 0; i < veces; i++) s.Tocar("Rueda" + rueda);
    }

    [Fact]
    public void Wheels_start_at_three_and_turn_one_digit_per_tap_from_six_round_to_one()
    {
        var s = Candado();
        for (int n = 1; n <= 4; n++) Assert.Equal(-3.07f, Tira(s, n), 3);

        // Strip heights for the digits 4, 5, 6, 1, 2 and 3, the order in which six taps from 3
        // show them.
        float[] esperadas = [-0.22f, 2.46f, -11.86f, -8.74f, -5.98f, -3.07f];
        for (int i = 0; i < esperadas.Length; i++)
        {
            s.Tocar("Rueda1");
            // For i = 0 this gives 4, for i = 2 it gives 6, for i = 3 it wraps to 1, and for i = 5
            // it is back at 3.
            Assert.Equal((3 + i) % 6 + 1, Rueda(s, 1).posActual);
            Assert.Equal(esperadas[i], Tira(s, 1), 3);
            Assert.Equal(-4.5f, s.Obj("Tira1").transform.Position.X, 3);
        }
        Assert.Equal(6, Rueda(s, 1).GetComponent<AudioSource>()!.PlayVersion);
    }

    /// <summary>
    /// Wheel 4 is moved off its 3 first because 3 is its digit in 5213; left alone, the lock would
    /// open as soon as wheel 3 reached 1. The wheels therefore pause at 5214, one digit out, where
    /// nothing may be open or saved yet.
    /// </summary>
    [Fact]
    public void The_code_opens_the_padlock_and_a_later_match_in_the_same_visit_plays_and_saves_again()
    {
        var s = Candado();
        var exito = s.Obj("Candado").GetComponent<AudioSource>()!;
        Girar(s, 4, 1);   // 4
        Girar(s, 1, 2);   // 5
        Girar(s, 2, 5);   // 2
        Girar(s, 3, 4);   // 1
        Assert.False(s.Obj("CandadoAbierto").activeSelf);
        Assert.False(s.Store.Has(Llave));
        Girar(s, 4, 5);   // 4, 5, 6, 1, 2, 3
        Assert.True(s.Obj("CandadoAbierto").activeSelf);
        Assert.True(s.Store.LoadBool(Llave));
        Assert.Equal(1, exito.PlayVersion);
        // Rebuilds the number from the manager's own digits, 5000 + 200 + 10 + 3, to show that it
        // tracks the wheels. A missing manager gives 0 and fails.
        Assert.Equal(5213, s.Obj("Candado").GetComponent<manejadorCandado>() is { } m ? m.valor1 * 1000 + m.valor2 * 100 + m.valor3 * 10 + m.valor4 : 0);

        // the wheels go on turning in this visit; away from the code nothing is taken back
        s.Tocar("Rueda4");
        Assert.True(s.Obj("CandadoAbierto").activeSelf);
        Assert.True(s.Store.LoadBool(Llave));
        // With the single tap above this makes a full turn of six, so wheel 4 is at 3 again and
        // the code matches a second time.
        Girar(s, 4, 5);
        Assert.Equal(2, exito.PlayVersion);
    }

    [Fact]
    public void Once_solved_the_close_up_shows_open_at_its_code_the_wheels_ignore_taps_and_the_wardrobe_shows_open()
    {
        // a game continued inside the close-up comes back to it: it must not look locked at 3 3 3 3
        var store = new MemoryProgressStore();
        store.Save(Llave, true);
        var s = Candado(store);
        Assert.True(s.Obj("CandadoAbierto").activeSelf);
        // The digits come from the code, not from the starting value of 3.
        Assert.Equal([5, 2, 1, 3], Enumerable.Range(1, 4).Select(n => Rueda(s, n).posActual));
        // Rounded because comparing sequences this way allows no tolerance. The heights are those
        // of the digits 5, 2, 1 and 3 in the first test.
        Assert.Equal([2.46f, -5.98f, -8.74f, -3.07f], Enumerable.Range(1, 4).Select(n => MathF.Round(Tira(s, n), 2)));
        s.Tocar("Rueda2");
        Assert.Equal(2, Rueda(s, 2).posActual);
        // Restoring a solved lock must be silent, and so must a tap on a wheel that no longer
        // turns.
        Assert.Equal(0, Rueda(s, 2).GetComponent<AudioSource>()!.PlayVersion);
        Assert.Equal(0, s.Obj("Candado").GetComponent<AudioSource>()!.PlayVersion);

        var h = Armario(store);
        Assert.False(h.Obj("Cerrado").activeSelf);
        Assert.False(h.Obj("CandadoColgado").activeSelf);
        Assert.True(h.Obj("Abierto").activeSelf);

        var nueva = Armario(new MemoryProgressStore());
        Assert.True(nueva.Obj("Cerrado").activeSelf);
        Assert.True(nueva.Obj("CandadoColgado").activeSelf);
        Assert.False(nueva.Obj("Abierto").activeSelf);
    }

    /// <summary>
    /// 7 and 0 lie outside the digits 1 to 6 of a wheel. "333" and "33333" have the wrong length,
    /// so they must not match wheels that show 3333; the empty code mustn't match either.
    /// </summary>
    [Theory]
    [InlineData("5217")]
    [InlineData("0333")]
    [InlineData("333")]
    [InlineData("33333")]
    [InlineData("")]
    public void A_code_that_no_wheels_can_show_never_matches(string combinacion)
    {
        var s = Candado(combinacion: combinacion);
        // every setting of the first wheel with the others at 3, and every one of the last with the first at 3
        for (int rueda = 1; rueda <= 4; rueda += 3)
            for (int i = 0; i < 6; i++)
            {
                // Six taps bring a wheel back to 3, so wheel 1 is at 3 again before wheel 4 is
                // tried.
                s.Tocar("Rueda" + rueda);
                Assert.False(s.Obj("CandadoAbierto").activeSelf);
            }
        Assert.False(s.Store.Has(Llave));
    }
}
