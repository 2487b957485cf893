/*
 * Checks which overlaps trigger colliders report, in which physics step, and to whom. Tests lay
 * out shapes with the builders of Scene, move or switch them by velocity, by code or from inside a
 * hook, and read the notes of a ContactLog. A pair normally gives an enter and a first stay in one
 * step, a stay for each further step inside, and an exit after it ends. At least one side needs a
 * body that is not static, which is why many sensors here face a kinematic object. Later classes
 * cover static scenery, concave and child shapes, and hooks that change colliders during dispatch.
 */
using System.Numerics;
using Portcullis.Platform;
using static Portcullis.Platform.Tests.Physics.Scene;

namespace Portcullis.Platform.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void A_body_crossing_a_trigger_gives_enter_then_one_stay_per_step_inside_then_exit_on_both_sides()
    {
        ContactLog area = null!, piece = null!;
        GameObject moving = null!;
        var inside = new List<long>();
        var game = Load(g =>
        {
            var a = Obj(g, "Area", 0, 0);
            Box(a, 2, 2, trigger: true);
            area = a.AddComponent<ContactLog>();
            moving = Obj(g, "Piece", -3, 0);
            Box(moving, 0.5f, 0.5f);
            Body(moving, gravity: 0);
            piece = moving.AddComponent<ContactLog>();
        });
        // 5 units per second is 0.1 per step. The piece overlaps while its centre is within 1.27
        // of the area's, a stretch of 2.54, so about 25 steps fall inside; the 120 steps carry it
        // well past.
        moving.GetComponent<Rigidbody>()!.velocity = new Vector2(5, 0);
        for (int i = 0; i < 120; i++)
        {
            // One frame of this length is one physics step, so the step count read after it
            // belongs to the position just reached.
            game.Step(0.02f);
            // plain geometry, with the library's contact skin of 0.01 a side
            if (MathF.Abs(moving.transform.Position.X) < 1.25f + 0.02f) inside.Add(game.Physics.StepCount);
        }

        int stays = area.Count("stay Piece");
        Assert.Equal("enter Piece", area.Events[0]);
        Assert.Equal("exit Piece", area.Events[^1]);
        // The enter, the exit and the stays account for everything heard, so no duplicate or stray
        // note can hide between them.
        Assert.Equal(stays + 2, area.Events.Count);
        Assert.Equal(Enumerable.Repeat("stay Piece", stays), area.Events.Skip(1).Take(stays));
        // the stays are the steps inside, the entry step included, and the exit follows the last of them
        Assert.Equal(inside, area.Steps.Skip(1).Take(stays));
        Assert.Equal(area.Steps[0], area.Steps[1]);
        Assert.Equal(inside[^1] + 1, area.Steps[^1]);
        Assert.InRange(stays, 24, 27);

        // The piece must hear the same sequence with the names swapped, although the trigger is on
        // the area.
        Assert.Equal(area.Events.Select(e => e.Replace("Piece", "Area")), piece.Events);
    }

    /// <summary>
    /// Both objects are triggers moved without velocity. A static body on the sensor changes
    /// nothing compared with no body at all; only a kinematic one makes the pair count.
    /// </summary>
    [Theory]
    [InlineData(BodyType.Static, false)]
    [InlineData(BodyType.Kinematic, true)]
    [InlineData(null, false)]
    public void Objects_moved_into_overlap_by_code_report_only_when_one_has_a_kinematic_body(BodyType? body, bool reports)
    {
        ContactLog a = null!, b = null!;
        var game = Load(g =>
        {
            var sensor = Obj(g, "Sensor", 0, 0);
            Box(sensor, 1, 1, trigger: true);
            // A null row matches no pattern here and leaves the sensor without a body.
            if (body is { } t) Body(sensor, t);
            a = sensor.AddComponent<ContactLog>();
            var mask = Obj(g, "Mask", 5, 0);
            Box(mask, 1, 1, trigger: true);
            b = mask.AddComponent<ContactLog>();
        });
        Run(game, 0.1f);
        Assert.Empty(a.Events);

        game.Objects.Find("Mask")!.transform.Position = new Vector3(0.2f, 0, 0);
        // Two frames make 0.033 s, which is enough for at least one physics step; one frame alone
        // might not be.
        game.Step(Frame);
        game.Step(Frame);
        if (reports)
        {
            Assert.Equal("enter Mask", a.Events[0]);
            Assert.Equal("enter Sensor", b.Events[0]);
            // Only the enter is counted, since stays may follow it.
            Assert.Equal(1, a.Count("enter Mask"));
        }
        else
        {
            Assert.Empty(a.Events);
            Assert.Empty(b.Events);
        }
    }

    [Fact]
    public void A_tween_a_parent_move_and_a_scale_change_each_carry_a_trigger_onto_a_kinematic_body()
    {
        ContactLog byTween = null!, byParent = null!, byScale = null!;
        var game = Load(g =>
        {
            var target = Obj(g, "Target", 0, 0);
            Box(target, 1, 1);
            // The one body in the scene. The three sensors have none, so their movement has to be
            // noticed through their transforms alone.
            Body(target, BodyType.Kinematic);

            var t = Obj(g, "Tweened", 0, 6);
            Box(t, 1, 1, trigger: true);
            byTween = t.AddComponent<ContactLog>();

            var holder = Obj(g, "Holder", -6, 0);
            var child = Obj(g, "Child", -6, 0, holder.transform);
            Box(child, 1, 1, trigger: true);
            byParent = child.AddComponent<ContactLog>();

            var s = Obj(g, "Grown", 2.8f, 0);
            Box(s, 1, 1, trigger: true);
            byScale = s.AddComponent<ContactLog>();
        });
        Run(game, 0.1f);
        Assert.Empty(byTween.Events.Concat(byParent.Events).Concat(byScale.Events));

        game.Tweens.MoveTo(game.Objects.Find("Tweened")!, new Vector3(0, 0.5f, 0), time: 0.5f, easing: Ease.Linear);
        // The child is never touched itself: it sits on its holder and is carried from -6 to -0.5,
        // where it overlaps the target's left half.
        game.Objects.Find("Holder")!.transform.Position = new Vector3(-0.5f, 0, 0);
        // Before, the box spans 2.3 to 3.3 and misses the target, which ends at 0.5. Five times as
        // wide it spans 0.3 to 5.3 and overlaps by 0.2 without its centre moving.
        game.Objects.Find("Grown")!.transform.LocalScale = new Vector3(5, 1, 1);
        // Longer than the 0.5 s tween, so the tween has ended when its final position is checked.
        Run(game, 0.7f);

        Assert.Equal(0.5f, game.Objects.Find("Tweened")!.transform.Position.Y, 3);
        Assert.Equal(1, byTween.Count("enter Target"));
        Assert.Equal(1, byParent.Count("enter Target"));
        Assert.Equal(1, byScale.Count("enter Target"));
        // Once the grown box overlaps, the contact must hold, not break and begin again.
        Assert.Equal(0, byScale.Count("exit Target"));
    }

    [Fact]
    public void Contacts_that_exist_when_the_scene_starts_enter_on_the_first_physics_step()
    {
        ContactLog log = null!;
        var game = Load(g =>
        {
            var plate = Obj(g, "Plate", 0, 0);
            Box(plate, 2, 2, trigger: true);
            log = plate.AddComponent<ContactLog>();
            var stone = Obj(g, "Stone", 0.3f, 0);
            Box(stone, 0.5f, 0.5f);
            Body(stone, BodyType.Kinematic);
        });
        // Loading alone reports nothing, even though the stone already lies on the plate; the
        // overlap waits for the first physics step, which brings both the enter and the first
        // stay.
        Assert.Empty(log.Events);
        game.Step(0.02f);
        Assert.Equal(new[] { "enter Stone", "stay Stone" }, log.Events);
        Assert.Equal(1, game.Physics.StepCount);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("disable collider")]
    public void Leaving_play_while_inside_a_trigger_reports_an_exit_and_coming_back_enters_again(string how)
    {
        ContactLog area = null!;
        GameObject piece = null!;
        var game = Load(g =>
        {
            var a = Obj(g, "Area", 0, 0);
            Box(a, 2, 2, trigger: true);
            area = a.AddComponent<ContactLog>();
            piece = Obj(g, "Piece", 0, 0);
            Circle(piece, 0.3f);
            Body(piece, BodyType.Kinematic);
        });
        Run(game, 0.1f);
        Assert.Equal(1, area.Count("enter Piece"));

        switch (how)
        {
            case "deactivate": piece.SetActive(false); break;
            // The exit is still owed after the piece is gone, and the name must still be readable
            // when the log writes it.
            case "destroy": game.Objects.Destroy(piece); break;
            default: piece.GetComponent<Collider>()!.enabled = false; break;
        }
        Run(game, 0.1f);
        Assert.Equal(1, area.Count("exit Piece"));
        Assert.Equal("exit Piece", area.Events[^1]);

        // A destroyed piece cannot return, so this row ends here; the other two go on to check the
        // second entry.
        if (how == "destroy") return;
        if (how == "deactivate") piece.SetActive(true); else piece.GetComponent<Collider>()!.enabled = true;
        Run(game, 0.1f);
        // The count is for the whole test: one entry from the start and one from coming back.
        Assert.Equal(2, area.Count("enter Piece"));
    }

    [Fact]
    public void A_handler_that_disables_the_entering_collider_sees_it_once_and_then_its_exit()
    {
        ContactLog log = null!;
        var game = Load(g =>
        {
            var area = Obj(g, "Collector", 0, 0);
            Box(area, 2, 2, trigger: true);
            // Attached before the log, so on each entry the collider is already disabled when the
            // log's turn comes. The log must hear the entry all the same.
            area.AddComponent<DisableOnEnter>();
            log = area.AddComponent<ContactLog>();
            for (int i = 0; i < 3; i++)
            {
                // Centres at -0.5, 0 and 0.5 with a width of 0.3 leave gaps between the pieces,
                // and all three lie within the 2 × 2 area.
                var s = Obj(g, (i + 1).ToString(), -0.5f + i * 0.5f, 0);
                Box(s, 0.3f, 0.3f);
                Body(s, BodyType.Kinematic);
            }
        });
        Run(game, 0.2f);
        foreach (var n in new[] { "1", "2", "3" })
        {
            Assert.Equal(1, log.Count("enter " + n));
            Assert.Equal(1, log.Count("exit " + n));
        }
        // An entry is usually followed by a stay in the same step; disabling the collider in the
        // hook has to suppress that one too.
        Assert.Equal(0, log.Events.Count(e => e.StartsWith("stay", StringComparison.Ordinal)));
    }

    [Fact]
    public void Two_trigger_colliders_on_one_area_are_separate_pairs_and_colliders_of_one_body_never_meet()
    {
        ContactLog log = null!;
        var game = Load(g =>
        {
            var area = Obj(g, "Area", 0, 0);
            Box(area, 4, 1, trigger: true);
            Circle(area, 1f, trigger: true);
            log = area.AddComponent<ContactLog>();
            var piece = Obj(g, "Piece", 0, 0);
            Box(piece, 0.5f, 0.5f);
            Box(piece, 0.2f, 0.2f, trigger: true);
            Body(piece, BodyType.Kinematic);
        });
        // One step is enough, and keeps the count to first entries.
        game.Step(0.02f);
        // two area colliders x two piece colliders; the area's own colliders do not pair up
        Assert.Equal(4, log.Count("enter Piece"));
        // The log sits on the area, so it would hear its own object's name if the area's two
        // colliders met each other.
        Assert.Equal(0, log.Count("enter Area"));
    }
}

/// <summary>
/// Sets the limits of what counts as an entry. The exit spans -1 to 1 both ways and has no body, so
/// a static object never enters it, even lying fully inside, and a moving type enters only by real
/// overlap. A box 2 wide at x = 2 begins exactly at the edge and stays out; at 1.99 it reaches 0.01
/// inside and enters.
/// </summary>
public class SceneryTests
{
    // an exit of 2 x 2 at the origin, and one more object laid out around it
    [Theory]
    [InlineData("static wall sharing its edge", BodyType.Static, 2f, 0f, 2f, false)]
    [InlineData("static wall lying inside", BodyType.Static, 0f, 0f, 1f, false)]
    [InlineData("static wall crossing it", BodyType.Static, 0.5f, 0f, 2f, false)]
    [InlineData("block sharing its edge", BodyType.Dynamic, 2f, 0f, 2f, false)]
    [InlineData("block sharing a corner", BodyType.Kinematic, 2f, 2f, 2f, false)]
    [InlineData("block a hair inside", BodyType.Kinematic, 1.99f, 0f, 2f, true)]
    [InlineData("block lying inside", BodyType.Dynamic, 0f, 0f, 1f, true)]
    public void Static_scenery_and_shapes_that_only_touch_never_enter_an_exit(string what, BodyType type, float x, float y, float size, bool enters)
    {
        ContactLog exit = null!;
        var game = Load(g =>
        {
            var e = Obj(g, "Exit", 0, 0);
            Box(e, 2, 2, trigger: true);
            exit = e.AddComponent<ContactLog>();
            var o = Obj(g, "Other", x, y);
            Box(o, size, size);
            // No gravity, so that dynamic blocks keep the tested position for the whole run.
            Body(o, type, gravity: 0);
        });
        Run(game, 1f);
        // The row's description becomes the failure message, since the bare comparison would not
        // say which layout failed.
        Assert.True(enters == exit.Events.Contains("enter Other"), what);
    }

    [Fact]
    public void A_circle_touching_an_exit_stays_out_and_a_block_sliding_past_a_wall_into_it_enters()
    {
        ContactLog exit = null!;
        GameObject block = null!;
        var game = Load(g =>
        {
            var e = Obj(g, "Exit", 0, 0);
            Box(e, 2, 2, trigger: true);
            exit = e.AddComponent<ContactLog>();
            // The wall's underside is at 1.3 - 0.3 = 1, exactly on the exit's top edge, and the
            // ball below touches the left edge at -1.5 + 0.5 = -1.
            var wall = Obj(g, "Wall", 0, 1.3f);
            Box(wall, 4, 0.6f);
            Body(wall, BodyType.Static);
            var ball = Obj(g, "Ball", -1.5f, 0);
            Circle(ball, 0.5f);
            Body(ball, BodyType.Kinematic);
            block = Obj(g, "Block", 4, 0);
            Box(block, 0.8f, 0.8f);
            // Rotation is locked so that the block travels straight. Its top stays at 0.4, clear
            // of the wall.
            Body(block, gravity: 0).fixedRotation = true;
        });
        Run(game, 0.2f);
        Assert.Empty(exit.Events);

        block.GetComponent<Rigidbody>()!.velocity = new Vector2(-4, 0);
        // The block's left face starts at 3.6 and reaches the exit's edge at 1 after 0.65 s. After
        // the full second its centre is near 0, still short of the ball.
        Run(game, 1f);
        Assert.Equal(1, exit.Count("enter Block"));
        Assert.Equal(0, exit.Count("enter Wall") + exit.Count("enter Ball"));
    }
}

/// <summary>
/// Checks that contacts follow the true shape of a polygon or of a child's collider, not a bounding
/// box or only the object that owns the body.
/// </summary>
public class ShapeContactTests
{
    [Theory]
    [InlineData(1f, 1f, 0.5f, 0.5f, true)]      // in the lower arm
    [InlineData(1f, 1f, 0.5f, 3f, true)]        // in the upright arm
    [InlineData(1f, 1f, 3f, 3f, false)]         // in the notch of the L: its bounding box, not the shape
    [InlineData(-1f, 1f, -3f, 3f, false)]       // mirrored: the notch is on the left
    [InlineData(-1f, 1f, -0.5f, 3f, true)]
    public void A_concave_trigger_reports_only_what_lies_in_its_shape(float sx, float sy, float x, float y, bool reports)
    {
        ContactLog log = null!;
        var game = Load(g =>
        {
            var area = Obj(g, "Area", 0, 0);
            // A negative scale mirrors the outline and reverses its winding; the shape must stay
            // filled on the correct side.
            area.transform.LocalScale = new Vector3(sx, sy, 1);
            // The point (1, 4) lies on the straight top edge between its neighbours, so the shape
            // also has to cope with a corner that does not turn.
            area.AddComponent<PolygonCollider>().points = [new(0, 0), new(4, 0), new(4, 2), new(2, 2), new(2, 4), new(1, 4), new(0, 4)];
            area.GetComponent<PolygonCollider>()!.isTrigger = true;
            log = area.AddComponent<ContactLog>();
            var stone = Obj(g, "Stone", x, y);
            Box(stone, 0.4f, 0.4f);
            Body(stone, BodyType.Kinematic);
        });
        game.Step(0.02f);
        Assert.Equal(reports, log.Events.Contains("enter Stone"));
    }

    [Fact]
    public void A_many_sided_clockwise_polygon_still_makes_a_solid_floor()
    {
        GameObject ball = null!;
        var game = Load(g =>
        {
            var floor = Obj(g, "Floor", 0, 0);
            var pts = new List<Vector2>();
            for (int i = 0; i < 12; i++)
            {
                // Steps of 30 degrees round an ellipse 3 by 1; the tenth point is at -270 degrees,
                // which is the top, (0, 1).
                float a = -i * MathF.Tau / 12; // clockwise
                pts.Add(new Vector2(MathF.Cos(a) * 3, MathF.Sin(a) * 1));
            }
            floor.AddComponent<PolygonCollider>().points = pts;
            ball = Obj(g, "Ball", 0, 4);
            Circle(ball, 0.5f);
            Body(ball);
        });
        Run(game, 2f);
        // Resting on the top corner puts the centre at about 1 + 0.5 = 1.5, and the lower bound
        // allows for a slight roll to the side. With no solid floor the ball would be far below
        // after 2 s.
        Assert.InRange(ball.transform.Position.Y, 1.3f, 1.6f);
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_its_parent_body_and_both_objects_hear_the_collision()
    {
        ContactLog cart = null!, wheel = null!;
        GameObject cartObj = null!;
        var game = Load(g =>
        {
            Box(Obj(g, "Floor", 0, 0), 10, 1);
            cartObj = Obj(g, "Cart", 0, 3);
            // The cart has a body but no collider, so it can only be held up by the wheel. Locked
            // rotation keeps the wheel straight below it.
            Body(cartObj).fixedRotation = true;
            cart = cartObj.AddComponent<ContactLog>();
            // The wheel gets no body of its own; its collider belongs to the cart's body, which is
            // why both objects are told of the one collision.
            var w = Obj(g, "Wheel", 0, 2, cartObj.transform);
            Circle(w, 0.5f);
            wheel = w.AddComponent<ContactLog>();
        });
        Run(game, 2f);
        Assert.Equal("hit Floor", Assert.Single(wheel.Events));
        Assert.Equal("hit Floor", Assert.Single(cart.Events));
        // the wheel rests on the floor (top at 0.5), the cart one unit above it
        Assert.InRange(cartObj.transform.Position.Y, 1.99f, 2.03f);
    }
}

/// <summary>Switches another object's collider off when it hears an entry (two handlers racing in one step).</summary>
public sealed class DisableOther : Component
{
    /// <summary>
    /// Must be set before the first entry; the test does so in the initializer, before attaching.
    /// </summary>
    public Collider target = null!;
    protected override void OnTriggerEnter(Collider other) => target.enabled = false;
}

/// <summary>
/// Covers a hook that changes a pair whose own entry is due in the same physics step. A pair whose
/// enter was never delivered must not deliver an exit either.
/// </summary>
public class TriggerDispatchTests
{
    [Fact]
    public void An_entry_cancelled_by_an_earlier_hook_of_the_same_step_is_never_followed_by_an_exit()
    {
        ContactLog log = null!;
        var game = Load(g =>
        {
            var first = Obj(g, "First", 0, 0);
            Box(first, 1, 1, trigger: true);
            var second = Obj(g, "Second", 0, 0);
            var victim = Box(second, 1, 1, trigger: true);
            log = second.AddComponent<ContactLog>();
            var stone = Obj(g, "Stone", 0, 0);
            Box(stone, 0.5f, 0.5f);
            Body(stone, BodyType.Kinematic);
            // Added last because it needs the victim, which belongs to the second object. The
            // stone enters both areas in one step, and the hook of the first one disables the
            // second before its entry is told.
            first.AddComponent(new DisableOther { target = victim });
        });
        Run(game, 0.2f);
        // Neither half may appear: the enter was cancelled, so an exit would have nothing to
        // match.
        Assert.Empty(log.Events);

        // The stone has stayed inside the first area, so that area hears no new entry and does not
        // disable the collider again. The second area can now report its own.
        game.Objects.Find("Second")!.GetComponent<Collider>()!.enabled = true;
        Run(game, 0.1f);
        Assert.Equal("enter Stone", log.Events[0]);
        Assert.Equal(0, log.Count("exit Stone"));
    }
}
