/*
 * Plays a small gear-wall room frame by frame and checks how motion travels from a driving gear
 * through seated gears to a wheel. Nearly every test builds a fresh game with Cargar, which has
 * already run one frame when it returns. Input then comes from a play script run by Jugar, whose
 * expect lines are assertions too, or from the pointer set by hand followed by Step. What a script
 * cannot state, such as angles over time, sorting order or the list of sounds, is read from the
 * objects afterwards.
 */
using System.Numerics;
using Portcullis.Platform;
using static Portcullis.Game.Tests.Puzzles.Rotation.Fixtura;

namespace Portcullis.Game.Tests.Puzzles.Rotation;

/// <summary>
/// Distances in the room carry these tests. Motor, Pin1, Pin2 and Rueda stand in a row 2 units
/// apart, and each gear and the wheel has radius 1.1, so neighbours overlap (2.2 against 2) while
/// every second one is out of touch (4 apart). Motion therefore reaches the wheel only with both
/// pins filled. Moving an object or changing a radius alters which contacts exist, and several
/// expectations with them.
/// </summary>
public class EngranajesTests
{
    // The lift's gear wall as a room builder lays it out: the motor turns from the start, two loose gears
    // lie on the shelf, two pins lead from the motor to the wheel. Gears and wheel carry kinematic bodies
    // so their trigger areas meet; the areas reach just past the neighbouring pin.
    internal const string Pared = """
        scene: ENGRANAJES
        objects:
          - name: Motor
            tag: engranaje
            position: [-6, 0]
            sprite: { order: 8 }
            collider: { circle: 1.1, trigger: true }
            body: { type: kinematic }
            audio: { clip: sfx/gear-pick }
            components:
              - moverEngranaje: { usable: false, activo: true, sColocar: sfx/gear-pick, sSoltar: sfx/gear-drop }
          - name: GearA
            tag: engranaje
            position: [-6, -5]
            sprite: { order: 8 }
            collider: { circle: 1.1, trigger: true }
            body: { type: kinematic }
            audio: { clip: sfx/gear-pick }
            components:
              - moverEngranaje: { pines: [Pin1, Pin2], engranajes: [GearA, GearMediano], sColocar: sfx/gear-pick, sSoltar: sfx/gear-drop }
          - name: GearMediano
            tag: engranaje
            position: [-2, -5]
            sprite: { order: 8 }
            collider: { circle: 1.1, trigger: true }
            body: { type: kinematic }
            audio: { clip: sfx/gear-pick }
            components:
              - moverEngranaje: { pines: [Pin1, Pin2], engranajes: [GearMediano], sColocar: sfx/gear-pick, sSoltar: sfx/gear-drop }
          - name: Pin1
            position: [-4, 0]
            components:
              - pin: { engranajes: [GearA, GearMediano] }
          - name: Pin2
            position: [-2, 0]
            components:
              - pin: { engranajes: [GearA, GearMediano] }
          - name: Rueda
            position: [0, 0]
            collider: { circle: 1.1, trigger: true }
            body: { type: kinematic }
            audio: { clip: sfx/wheel-win }
            components:
              - manejadorEngranaje: { llaveSalvado: engranajesResueltos }
          - name: Adorno
            position: [6, 4]
            components:
              - animarGear: { haciaDerecha: false }
          - name: JuntoAlMotor
            position: [-6, 2]
          - name: Lejos
            position: [5, -4]
        """;

    static moverEngranaje G(Portcullis.Platform.Game j, string n) => j.Comp<moverEngranaje>(n);

    [Fact]
    public void Gears_dragged_onto_the_pins_pass_the_motion_on_and_the_medium_gear_turns_the_wheel_once()
    {
        // The test keeps its own store so that it can listen to it: each save adds its key to the
        // list, which shows a repeated save that the stored value alone would hide.
        var store = new MemoryProgressStore();
        var saves = new List<string>();
        store.Saved += (k, _) => saves.Add(k);
        var j = Cargar(Pared, store);
        Jugar(j, """
            drag GearA to Pin1
            wait 0.1
            expect position GearA -4 0 0.001
            expect field GearA moverEngranaje.colocado true
            expect field GearA moverEngranaje.activo true
            expect field GearA moverEngranaje.derecha false
            drag GearMediano to Pin2
            wait 0.1
            expect position GearMediano -2 0 0.001
            expect field GearMediano moverEngranaje.activo true
            expect field GearMediano moverEngranaje.derecha true
            expect store engranajesResueltos true
            expect playing Rueda sfx/wheel-win
            """);
        // the motor turns one way, each seated gear the other way from its driver
        var zMotor = j.Obj("Motor").Z();
        // Angles are read only now, with the gears already turning, so the checks measure one
        // second of steady motion (60 frames) and not the start-up. The difference is signed,
        // which is what tells +20 for the motor from -20 for GearA.
        var zA = j.Obj("GearA").Z();
        j.Esperar(1f);
        Assert.Equal(20f, Angles.DeltaAngle(zMotor, j.Obj("Motor").Z()), 1);
        Assert.Equal(-20f, Angles.DeltaAngle(zA, j.Obj("GearA").Z()), 1);
        // the wheel keeps turning while the medium gear turns against it; saved and played only once
        var zRueda = j.Obj("Rueda").Z();
        j.Esperar(1f);
        Assert.Equal(20f, Angles.DeltaAngle(zRueda, j.Obj("Rueda").Z()), 1);
        Assert.Equal(1, saves.Count(k => k == "engranajesResueltos"));
        // History holds every clip the wheel's source started, so a list of exactly one entry
        // proves that the win sound was not started again during the two seconds of contact since.
        Assert.Equal(["wheel-win"], j.Obj("Rueda").Sonidos().Select(s => s.Replace("sfx/", "")));
        Assert.True(j.Comp<manejadorEngranaje>("Rueda").resuelto);
        // The wheel's entry in the room text names no destination, so E520PISO1 comes from the
        // component itself. Fixtura supplies an empty room of that name; without it the change of
        // scene would have nowhere to land.
        Jugar(j, """
            wait 1.5
            expect scene E520PISO1
            """);
    }

    [Fact]
    public void A_pickup_plays_its_clip_tints_the_gear_grey_and_lifts_it_and_the_release_restores_both()
    {
        var j = Cargar(Pared);
        var r = j.Comp<SpriteRenderer>("GearA");
        // The press is held across one Step and let go in the next, because the game sees the
        // pointer only when it steps. Splitting them lets the held state be checked in between,
        // which a scripted drag would pass over.
        j.Input.SetPointer(j.Camera.WorldToScreenPoint(j.Obj("GearA").transform.Position), true);
        j.Step(Frame);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), r.materialColor);
        Assert.Equal(10, r.sortingOrder);
        Assert.True(j.Obj("GearA").GetComponent<AudioSource>()!.IsPlayingClip("sfx/gear-pick"));
        // Released where it was picked up, at (-6, -5), the gear is more than 5 units from Pin1,
        // so no pin plays a part and only the loose look and the drop sound remain to check.
        j.Input.SetPointer(j.Camera.WorldToScreenPoint(j.Obj("GearA").transform.Position), false);
        j.Step(Frame);
        Assert.Equal(Color.White, r.materialColor);
        Assert.Equal(8, r.sortingOrder);
        Assert.Equal(["sfx/gear-pick", "sfx/gear-drop"], j.Obj("GearA").Sonidos());
    }

    [Fact]
    public void A_gear_dropped_far_from_every_pin_stays_unseated_and_never_turns_even_against_the_motor()
    {
        var j = Cargar(Pared);
        // JuntoAlMotor is 2 units from the motor, so the two areas do overlap, but about 2.8 from
        // Pin1. Contact with a running gear is thus present and the missing seat is the only thing
        // that keeps GearA still.
        Jugar(j, """
            drag GearA to JuntoAlMotor
            wait 1
            expect position GearA -6 2 0.001
            expect field GearA moverEngranaje.colocado false
            expect field GearA moverEngranaje.activo false
            expect rotation GearA 0 0.001
            """);
    }

    [Fact]
    public void A_pin_that_holds_one_of_its_gears_does_not_take_a_second()
    {
        var j = Cargar(Pared);
        // Both gears end up over Pin1 and so within touch of the motor. GearMediano staying
        // inactive shows that the refused seat also denies it the motion.
        Jugar(j, """
            drag GearA to Pin1
            wait 0.2
            drag GearMediano to Pin1
            wait 0.5
            expect field GearA moverEngranaje.colocado true
            expect field GearMediano moverEngranaje.colocado false
            expect field GearMediano moverEngranaje.activo false
            expect field Pin1 pin.vacio false
            """);
    }

    [Fact]
    public void Picking_up_a_gear_stops_the_gears_of_its_list_and_the_motion_spreads_again_once_it_is_back()
    {
        var j = Cargar(Pared);
        // GearA's list names both gears, so lifting it stops GearMediano, which stays seated on
        // Pin2 and needs no new drag to start again. Keep the waits short: the wheel is already
        // won when GearMediano first turns, and a few seconds later the room changes and its gears
        // are gone.
        Jugar(j, """
            drag GearA to Pin1
            drag GearMediano to Pin2
            wait 0.2
            expect field GearMediano moverEngranaje.activo true
            drag GearA to Lejos
            wait 0.5
            expect field GearA moverEngranaje.activo false
            expect field GearA moverEngranaje.colocado false
            expect field GearMediano moverEngranaje.activo false
            expect field Pin1 pin.vacio true
            drag GearA to Pin1
            wait 0.2
            expect field GearA moverEngranaje.colocado true
            expect field GearA moverEngranaje.activo true
            expect field GearMediano moverEngranaje.activo true
            """);
    }

    [Fact]
    public void A_gear_let_go_right_on_its_pin_is_seated_and_a_tap_in_place_seats_it_again_at_once()
    {
        // the pin counts the gear on it as taken, but never against that same gear
        var j = Cargar(Pared);
        // GearA is itself in Pin1's list and lies at distance 0 from it, so the pin reads as taken
        // when the tap ends. One frame after each release is all the script allows, so a seat that
        // came back later would fail.
        Jugar(j, """
            drag GearA to Pin1
            frames 1
            expect field GearA moverEngranaje.colocado true
            tap GearA
            frames 1
            expect field GearA moverEngranaje.colocado true
            expect position GearA -4 0 0.001
            """);
    }

    [Fact]
    public void The_driving_gear_cannot_be_dragged_and_keeps_turning_but_a_tap_lifts_its_order_and_plays_the_drop()
    {
        var j = Cargar(Pared);
        var z = j.Obj("Motor").Z();
        Jugar(j, """
            drag Motor to Lejos
            wait 0.5
            expect position Motor -6 0 0.001
            expect field Motor moverEngranaje.activo true
            """);
        // At 20 degrees a second the half-second wait alone turns the motor by about 10 degrees,
        // so an unchanged angle would mean the drag had stopped it.
        Assert.NotEqual(z, j.Obj("Motor").Z());
        Assert.Equal(10, j.Comp<SpriteRenderer>("Motor").sortingOrder);
        // Only the drop clip is in the history: with usable false the press starts no pick-up
        // sound, yet the release still plays its own.
        Assert.Equal(["sfx/gear-drop"], j.Obj("Motor").Sonidos());
    }

    [Fact]
    public void A_gear_let_go_on_the_lifted_driving_gear_lies_above_it_and_is_picked_up_again()
    {
        // the motor, tapped, stays at the taken order for the visit; a gear at the loose order under it
        // would hand every press on it to the motor
        var j = Cargar(Pared);
        Jugar(j, """
            tap Motor
            drag GearA to Motor
            wait 0.2
            expect position GearA -6 0 0.001
            """);
        // GearA now shares the motor's exact position, so sorting order alone decides which of
        // them the next press reaches. The motor's 10 against the gear's 11 lets the following
        // drag take hold of GearA.
        Assert.Equal(10, j.Comp<SpriteRenderer>("Motor").sortingOrder);
        Assert.Equal(11, j.Comp<SpriteRenderer>("GearA").sortingOrder);
        Jugar(j, """
            drag GearA to Pin1
            wait 0.2
            expect position GearA -4 0 0.001
            expect field GearA moverEngranaje.colocado true
            """);
        // let go anywhere else it is back at the loose order
        Assert.Equal(8, j.Comp<SpriteRenderer>("GearA").sortingOrder);
    }

    [Fact]
    public void A_gear_carried_past_the_window_edge_stays_whole_in_view()
    {
        var j = Cargar(Pared);
        var gear = j.Obj("GearA");
        var desde = j.Camera.WorldToScreenPoint(gear.transform.Position);
        j.Input.SetPointer(desde, true);
        j.Step(Frame);
        // One frame per position lets the held gear follow the pointer, first far out on the left
        // and then beyond the opposite corner, so the limit has to hold after a jump across the
        // whole window.
        foreach (var fuera in new Vector2[] { new(-400, desde.Y), new(j.ScreenSize.X + 400, -300) })
        {
            j.Input.SetPointer(fuera, true);
            j.Step(Frame);
        }
        j.Input.SetPointer(new Vector2(j.ScreenSize.X + 400, -300), false);
        j.Step(Frame);
        // The gear's centre may come no closer to an edge than its own radius. Both expected
        // values are positive because a pixel height of -300 lies above the window, which puts the
        // gear in the top right corner.
        var medio = j.Camera.HalfExtents - new Vector2(gear.GetComponent<CircleCollider>()!.WorldRadius);
        Assert.Equal(medio.X, gear.transform.Position.X, 3);
        Assert.Equal(medio.Y, gear.transform.Position.Y, 3);
    }

    [Fact]
    public void A_gear_let_go_within_reach_of_a_free_pin_is_pulled_onto_it_in_the_same_frame()
    {
        // seated by the pin test, within the same frame as the drop
        var j = Cargar(Pared);
        var g = G(j, "GearA");
        // No pointer is involved: the gear is simply placed, and so counts as let go. It is about
        // 1.03 from Pin1 (0.9 across, 0.5 up), near enough to be pulled in but beyond the half
        // unit at which the pin would count it as already there.
        j.Obj("GearA").transform.Position = new Vector3(-4.9f, 0.5f, 0);
        j.Step(Frame);
        Assert.True(g.colocado);
        Assert.Equal(new Vector3(-4, 0, 0), j.Obj("GearA").transform.Position);
    }

    /// <summary>
    /// The blank first line of the added text matters: Pared ends without a line break, so it
    /// closes the last entry before Motor2 begins. The indentation left after trimming must match
    /// the other objects for the list to continue.
    /// </summary>
    [Fact]
    public void A_seated_gear_between_two_turning_gears_takes_the_sense_opposite_to_the_contact_processed_last()
    {
        // a second driver, turning the other way, last in the file so its contact is processed last
        var j = Cargar(Pared + """

              - name: Motor2
                tag: engranaje
                position: [-4, 2]
                collider: { circle: 1.1, trigger: true }
                body: { type: kinematic }
                components:
                  - moverEngranaje: { usable: false, activo: true, derecha: false }
            """);
        // Once on Pin1, GearA touches both drivers, each 2 units away. The motor alone would give
        // derecha false, as the first test shows, and Motor2, which has false, gives true. The
        // expected true can therefore only come from Motor2's contact.
        Jugar(j, """
            drag GearA to Pin1
            wait 0.2
            expect field GearA moverEngranaje.activo true
            expect field GearA moverEngranaje.derecha true
            """);
    }

    /// <summary>
    /// Where a change is expected, vacio starts at the opposite value, so the pin must have written
    /// it. At exactly 0.5, a number a float holds without rounding, both starting values survive,
    /// so neither comparison includes the limit.
    /// </summary>
    [Theory]
    [InlineData(0.4f, true, false)]
    [InlineData(0.6f, false, true)]
    [InlineData(0.5f, true, true)]
    [InlineData(0.5f, false, false)]
    public void A_pin_is_taken_closer_than_half_a_unit_free_farther_and_unchanged_at_exactly_half(float distancia, bool antes, bool despues)
    {
        var s = new Sala();
        pin p = null!;
        s.Escena("PIN", g =>
        {
            var gear = Sala.Vacio(g, "Gear");
            gear.transform.Position = new Vector3(distancia, 0, 0);
            // The pin is given no position of its own, so the gear's offset along X is the whole
            // distance measured. p is set here inside the builder and may be read only once the
            // scene has been loaded.
            p = new GameObject(g, "Pin").Con(new pin { engranajes = [gear.transform], vacio = antes });
        });
        s.Cargar("PIN");
        Assert.Equal(despues, p.vacio);
    }

    [Fact]
    public void A_decorative_gear_turns_fifteen_degrees_a_second_in_its_sense()
    {
        var j = Cargar(Pared);
        var z = j.Obj("Adorno").Z();
        j.Esperar(2f);
        // Two seconds at 15 degrees a second make 30, negative because Adorno has haciaDerecha
        // false. It touches no other gear and turns without any of them.
        Assert.Equal(-30f, Angles.DeltaAngle(z, j.Obj("Adorno").Z()), 1);
    }
}
