/*
 * Covers three separate ice puzzles laid out in one room: a melody that frees an orb, a block that
 * bursts into chunks, and a picture that follows a flag. The melody tests call the handler
 * directly, as the note buttons would, while the block is opened by a tap with the item or by
 * calling Abrir. Nueva sets saved keys or the random seed before the room starts, which is how
 * restored rooms and repeatable bursts are made.
 */
using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Placement;

/// <summary>The orb in the ice and its melody, the bursting ice block and the broken-ice picture.</summary>
public class HieloTests
{
    /// <summary>
    /// The chunks have gravity 0 and mass 1, so after the burst their velocity equals the impulse
    /// and does not decay by falling. Bloque's two components share the key bloqueRoto.
    /// </summary>
    public const string Sala = """
        scene: HIELO
        include: [room-ui]
        objects:
          - name: Camara
            camera: { size: 8.53 }
          - name: Hielo
            audio: { clip: sfx/ice-crack }
            components:
              - ManejadorHielo: { llaveSalvado: orbeLiberado, orbe: Orbe, pFinal: Reposo }
          - name: Orbe
            position: [0, 4]
            collider: { circle: 0.5 }
            body: { simulated: false }
          - name: Reposo
            position: [2, -5]
          - name: Bloque
            position: [5, 0]
            collider: { box: [2, 2] }
            components:
              - puertaCerrada: { itemNecesario: vela, llaveSalvado: bloqueRoto, mensajeAbiertoEN: "It bursts" }
              - explotarHielo: { llaveSalvado: bloqueRoto, trozos: [Trozo1, Trozo2, Trozo3], orbe: OrbeBloque, particulas: Estallido }
          - name: Trozo1
            position: [4.5, 0.5]
            collider: { box: [0.5, 0.5] }
            body: { simulated: false, gravity: 0, mass: 1 }
          - name: Trozo2
            position: [5.5, 0.5]
            collider: { box: [0.5, 0.5] }
            body: { simulated: false, gravity: 0, mass: 1 }
          - name: Trozo3
            position: [5, -0.5]
            collider: { box: [0.5, 0.5] }
            body: { simulated: false, gravity: 0, mass: 1 }
          - name: OrbeBloque
            active: false
          - name: Estallido
            particles: { burst: 20, loop: false }
          - name: Quebrado
            components: []
          - name: EstadoQuebrado
            components:
              - estadoHielo: { llaveSalvado: hieloQuebrado, quebrado: Quebrado }
        """;

    static Fixtura Nueva(string guion = "") => new Fixtura(Sala).Jugar(guion + "\nstart HIELO");

    /// <summary>
    /// The melody is DCABCB. The rows are an exact match, one with a stray note in front, one a
    /// note short, and one with its last two notes swapped.
    /// </summary>
    [Theory]
    [InlineData("DCABCB", true)]
    [InlineData("ADCABCB", true)]
    [InlineData("DCABC", false)]
    [InlineData("DCABBC", false)]
    public void The_melody_anywhere_in_the_notes_releases_the_orb(string notas, bool libera)
    {
        var f = Nueva();
        var hielo = f.De<ManejadorHielo>("Hielo");
        // as the note buttons do: append a letter, then ask the handler
        foreach (var n in notas)
        {
            // The check runs after each note, so the handler also sees every incomplete prefix.
            hielo.clave += n;
            hielo.comprobar();
        }
        // The flag, the physics, the saved key and the sound must all change together or not at
        // all.
        Assert.Equal(libera, hielo.resuelto);
        Assert.Equal(libera, f.De<Rigidbody>("Orbe").simulated);
        Assert.Equal(libera, f.Store.Load("orbeLiberado", false));
        Assert.Equal(libera, f.De<AudioSource>("Hielo").isPlaying);
        if (!libera) return;
        // The orb starts at y 4, so being under 3.5 after half a second shows that physics really
        // moves it.
        f.Esperar(0.5f);
        Assert.True(f.Obj("Orbe").transform.Position.Y < 3.5f);   // it falls
    }

    [Fact]
    public void After_the_release_further_notes_change_nothing()
    {
        var f = Nueva();
        var hielo = f.De<ManejadorHielo>("Hielo");
        foreach (var n in "DCABCB") hielo.agregarNota(n.ToString());
        var sonido = f.De<AudioSource>("Hielo");
        // PlayVersion serves to detect a restart of the sound, which isPlaying could not show.
        var version = sonido.PlayVersion;
        // A lone extra note is tried first: if notes were still gathered, the text would still
        // contain the melody and could set it off again.
        hielo.agregarNota("D");
        foreach (var n in "DCABCB") hielo.agregarNota(n.ToString());
        Assert.Equal(version, sonido.PlayVersion);
    }

    [Fact]
    public void A_melody_spread_over_two_visits_does_not_count()
    {
        var f = Nueva();
        // DCA and BCB together would make the full DCABCB, so only the emptied clave keeps the
        // second half from releasing the orb.
        foreach (var n in "DCA") f.De<ManejadorHielo>("Hielo").agregarNota(n.ToString());
        f.Jugar("start HIELO");
        // Fetched again, because the handler from the first visit belongs to the scene that was
        // left.
        var hielo = f.De<ManejadorHielo>("Hielo");
        Assert.Equal("", hielo.clave);
        foreach (var n in "BCB") hielo.agregarNota(n.ToString());
        Assert.False(hielo.resuelto);
    }

    [Fact]
    public void Re_entering_after_the_release_shows_the_orb_at_rest_with_physics_and_no_sound()
    {
        var f = Nueva("store-set orbeLiberado true");
        Assert.True(f.De<Rigidbody>("Orbe").simulated);
        Assert.False(f.De<AudioSource>("Hielo").isPlaying);
        var p = f.Obj("Orbe").transform.Position;
        Assert.Equal(2f, p.X, 2);
        // The orb is put at Reposo, (2, -5), with physics on, so the range leaves room for a small
        // movement in y.
        Assert.InRange(p.Y, -5.2f, -4.9f);
    }

    [Fact]
    public void The_block_bursts_with_an_upward_impulse_and_a_sideways_one_from_minus_five_to_four()
    {
        var f = Nueva();
        f.Dar("vela");
        var camara = f.Obj("Camara");
        // The message, key and collider change at the tap, while the orb appears only some time
        // within the next 0.1 s.
        f.Jugar("""
            tap Bloque
            expect message "It bursts"
            expect store bloqueRoto true
            expect collider Bloque false
            expect active OrbeBloque false
            wait 0.1
            expect active OrbeBloque true
            """);
        Assert.True(f.De<ParticleEffect>("Estallido").Particles.Count > 0);
        foreach (var t in new[] { "Trozo1", "Trozo2", "Trozo3" })
        {
            var cuerpo = f.De<Rigidbody>(t);
            Assert.True(cuerpo.simulated);
            Assert.Equal(5f, cuerpo.velocity.Y, 2);
            // The sideways impulse is a whole number from -5 to 4, both included; the rounding
            // check below rejects fractions.
            Assert.InRange(cuerpo.velocity.X, -5f, 4f);
            Assert.Equal(MathF.Round(cuerpo.velocity.X), cuerpo.velocity.X, 2);
        }
        f.Esperar(1.1f);
        // The camera must be back at rest after the burst. Its depth is set to 0 first, so only x
        // and y are compared.
        Assert.Equal(Vector3.Zero, camara.transform.Position with { Z = 0 });
    }

    [Fact]
    public void The_sideways_impulses_cover_the_range_over_many_bursts()
    {
        var vistos = new HashSet<int>();
        // Each burst gives three values, so up to 120 are drawn; the loop ends early once all ten
        // have been seen. Fixed seeds make the outcome repeatable.
        for (int semilla = 0; semilla < 40 && vistos.Count < 10; semilla++)
        {
            var f = Nueva($"seed {semilla}");
            // Opens the block directly, so no item or tap is needed.
            f.De<explotarHielo>("Bloque").Abrir();
            f.Esperar(0.05f);   // the impulse acts at the next physics step
            foreach (var t in new[] { "Trozo1", "Trozo2", "Trozo3" }) vistos.Add((int)MathF.Round(f.De<Rigidbody>(t).velocity.X));
        }
        // Range takes a start and a count: ten values from -5, which ends at 4. An extra value
        // such as 5 would fail this too.
        Assert.Equal(Enumerable.Range(-5, 10), vistos.Order());
    }

    [Fact]
    public void A_burst_block_is_restored_without_chunks_and_with_its_orb()
    {
        var f = Nueva("store-set bloqueRoto true");
        // OrbeBloque is laid out hidden, so seeing it active proves the restore ran.
        f.Jugar("""
            expect active Trozo1 false
            expect active Trozo2 false
            expect active Trozo3 false
            expect active OrbeBloque true
            """);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_broken_ice_follows_its_flag_or_stays_as_laid_out(bool? guardado, bool visible)
    {
        // With no saved key the object keeps its laid-out state, visible here; only a saved false
        // hides it.
        var f = Nueva(guardado is { } g ? $"store-set hieloQuebrado {g.ToString().ToLowerInvariant()}" : "");
        f.Jugar($"expect active Quebrado {visible.ToString().ToLowerInvariant()}");
    }
}
