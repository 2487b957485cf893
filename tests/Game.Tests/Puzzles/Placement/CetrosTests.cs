/*
 * Plays a one-room scene, written as YAML text, through play scripts and checks what the four
 * holders, the door and the winter stone leave in the scene and in the store. Soporte builds the
 * YAML of one holder and Sala joins four of them with the other objects. Nueva runs optional
 * store-set lines before starting the room, so a test can choose between a first visit and a
 * return. Poner then acts as the player, and the expect lines or asserts read the result.
 */
using Portcullis.Platform;

namespace Portcullis.Game.Tests.Puzzles.Placement;

/// <summary>The four season holders, the door that rises at the fourth, the winter stone and picture.</summary>
public class CetrosTests
{
    /// <summary>
    /// Yields one holder and its two hidden children-by-name, with the same llave given to both
    /// components so that the placing and the display share one saved key. In this interpolated
    /// string literal braces must be written as {"{"} and {"}"}. The closing quotes strip eight
    /// spaces and leave two, which lines the entries up under objects: in Sala; changing that
    /// indent breaks the YAML.
    /// </summary>
    static string Soporte(string nombre, string item, string llave, float x) => $"""
          - name: {nombre}
            position: [{x}, 0]
            collider: {"{"} box: [1, 2] {"}"}
            audio: {"{"} clip: sfx/place {"}"}
            components:
              - ColocarItem: {"{"} itemNecesario: {item}, llaveSalvado: {llave} {"}"}
              - ColocarCetro: {"{"} llaveSalvado: {llave}, elementos: [{nombre}Cetro, {nombre}Brillo], portal: Puerta, sTerre: sfx/earthquake {"}"}
          - name: {nombre}Cetro
            active: false
          - name: {nombre}Brillo
            active: false
        """;

    /// <summary>
    /// Puerta starts hidden at y -8 and CetroSuelto starts with its collider off, so the tests can
    /// see both change. The key cetroInviernoColocado is shared by the Invierno holder and
    /// VistaInvierno, which is how the picture follows the holder.
    /// </summary>
    public static readonly string Sala = $"""
        scene: CETROS
        include: [room-ui]
        objects:
          - name: Camara
            camera: {"{"} size: 8.53 {"}"}
          - name: Puerta
            active: false
            position: [0, -8, 2]
          - name: Restaurador
            components:
              - colocarPuerta: {"{"} puerta: Puerta {"}"}
        {Soporte("Otono", "cetroOtono", "cetroOtonoColocado", -6)}
        {Soporte("Verano", "cetroVerano", "cetroVeranoColocado", -2)}
        {Soporte("Invierno", "cetroInvierno", "cetroInviernoColocado", 2)}
        {Soporte("Primavera", "cetroPrimavera", "cetroPrimaveraColocado", 6)}
          - name: LugarPiedra
            position: [0, 5]
            collider: {"{"} box: [1, 1] {"}"}
            components:
              - ColocarItem: {"{"} itemNecesario: piedra, llaveSalvado: piedraColocada {"}"}
              - colcarPInvierno: {"{"} llaveSalvado: piedraColocada, cetro: CetroSuelto, piedra: Piedra {"}"}
          - name: CetroSuelto
            position: [3, 5]
            collider: {"{"} box: [1, 1], enabled: false {"}"}
            components:
              - tomarItem: {"{"} item: cetroInvierno, llaveSalvado: cetroInviernoTomado {"}"}
          - name: Piedra
            active: false
            audio: {"{"} clip: sfx/stone-grind {"}"}
          - name: Imagen
          - name: VistaInvierno
            components:
              - estadoCetroInvierno: {"{"} llaveSalvado: cetroInviernoColocado, imagen: Imagen {"}"}
        """;

    /// <summary>
    /// The script lines run before the start, because the components read their saved keys when the
    /// room starts.
    /// </summary>
    static Fixtura Nueva(string guion = "") => new Fixtura(Sala).Jugar(guion + "\nstart CETROS");

    /// <summary>
    /// The item must be in the bar and selected before the tap, or the holder has nothing to take.
    /// </summary>
    static void Poner(Fixtura f, string item, string soporte)
    {
        f.Dar(item);
        f.Jugar($"tap {soporte}");
    }

    [Theory]
    [InlineData("Otono", "Verano", "Invierno", "Primavera")]
    [InlineData("Primavera", "Invierno", "Otono", "Verano")]
    [InlineData("Verano", "Primavera", "Otono", "Invierno")]
    public void The_door_rises_at_the_fourth_sceptre_in_any_order(string a, string b, string c, string d)
    {
        // Each row is a different order, so the door must depend on how many holders are filled
        // and not on which came last.
        var f = Nueva();
        var orden = new[] { a, b, c, d };
        for (int i = 0; i < 4; i++)
        {
            var s = orden[i];
            Poner(f, "cetro" + s, s);
            f.Jugar($"expect active {s}Cetro true\nexpect active {s}Brillo true");
            // Checked after each placing: the key must be absent for i = 0, 1 and 2 and present at
            // i = 3.
            Assert.Equal(i == 3, f.Store.Has(Llaves.PuertaElevada));
        }
        // Right after the fourth tap the key is already saved while the door is still at its
        // start, y -8, so the save does not wait for the rise to end.
        f.Jugar("""
            expect store PuertaElevada true
            expect active Puerta true
            expect position Puerta 0 -8 0.01
            wait 0.5
            """);
        // Half a second in, the camera is off its rest position of x 0, which shows the shake.
        Assert.NotEqual(0f, f.Obj("Camara").transform.Position.X);
        Assert.Contains("sfx/earthquake", f.De<AudioSource>(d).History);
        // Only the holder that completed the set plays the earthquake; the three before it must
        // not have it in their history.
        foreach (var s in orden.Take(3)) Assert.DoesNotContain("sfx/earthquake", f.De<AudioSource>(s).History);
        // The door has climbed 9.72, from -8 to 1.72, and the camera is back at its exact start.
        f.Jugar("wait 5\nexpect position Puerta 0 1.72 0.01\nexpect position Camara 0 0 0.001");
    }

    [Fact]
    public void Re_entry_shows_the_raised_door_at_once_and_only_the_first_element_of_each_holder()
    {
        // PuertaElevada is what restores the door; the four holder keys restore the sceptres.
        var f = Nueva("store-set PuertaElevada true\nstore-set cetroOtonoColocado true\nstore-set cetroVeranoColocado true\nstore-set cetroInviernoColocado true\nstore-set cetroPrimaveraColocado true");
        // There is no wait before these checks, so the door must be placed at its end height and
        // not tweened. The second element, Brillo, stays hidden on a return although a fresh
        // placing shows both.
        f.Jugar("""
            expect active Puerta true
            expect position Puerta 0 1.72
            expect active OtonoCetro true
            expect active OtonoBrillo false
            expect active PrimaveraCetro true
            expect position Camara 0 0
            """);
        // Restoring sets the height but must keep the depth of 2 from the scene.
        Assert.Equal(2f, f.Obj("Puerta").transform.Position.Z);
        Assert.Empty(f.De<AudioSource>("Otono").History);
    }

    [Fact]
    public void A_scene_start_with_all_four_keys_but_no_raised_door_does_not_raise_it()
    {
        // The rise is triggered by a placing, not by counting keys at the start, so four saved
        // keys alone neither show the door nor write PuertaElevada.
        var f = Nueva("store-set cetroOtonoColocado true\nstore-set cetroVeranoColocado true\nstore-set cetroInviernoColocado true\nstore-set cetroPrimaveraColocado true");
        f.Jugar("expect active Puerta false\nexpect missing PuertaElevada");
    }

    [Fact]
    public void The_stone_frees_the_winter_sceptre_and_its_sound_plays_on_every_visit()
    {
        var f = Nueva();
        f.Jugar("expect collider CetroSuelto false\nexpect active Piedra false");
        Poner(f, "piedra", "LugarPiedra");
        // The second start re-enters with piedraColocada saved, and the grind must play again. The
        // last tap works only because the sceptre's collider is now on.
        f.Jugar("""
            expect active Piedra true
            expect collider CetroSuelto true
            expect playing Piedra sfx/stone-grind
            start CETROS
            expect active Piedra true
            expect collider CetroSuelto true
            expect playing Piedra sfx/stone-grind
            tap CetroSuelto
            expect inventory cetroInvierno
            """);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_winter_picture_follows_the_winter_holder(bool? guardado, bool visible)
    {
        // A null leaves the key unset, which must hide the picture just as false does. ToString
        // gives "True", so it is lowered to the form the script uses.
        var f = Nueva(guardado is { } g ? $"store-set cetroInviernoColocado {g.ToString().ToLowerInvariant()}" : "");
        f.Jugar($"expect active Imagen {visible.ToString().ToLowerInvariant()}");
    }
}
