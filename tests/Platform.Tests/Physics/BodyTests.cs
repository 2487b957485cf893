/*
 * Checks how rigid bodies fall, collide, take forces and change type, using the builders of Scene.
 * Each test makes its objects in the function given to Load, stores the ones it needs in locals
 * from inside that function, then advances the game and reads velocities, positions or a
 * ContactLog. Those locals start as null! and hold a value only after Load has run the builder.
 * Where gravity would blur the expected number, the body is made with a gravity scale of 0. The
 * last test repeats a crowded scene to compare two runs exactly.
 */
using System.Numerics;
using Portcullis.Platform;
using static Portcullis.Platform.Tests.Physics.Scene;

namespace Portcullis.Platform.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_ball_falling_on_a_floor_reports_one_hard_collision_to_both_and_comes_to_rest()
    {
        ContactLog ballLog = null!, floorLog = null!;
        GameObject ball = null!;
        var game = Load(g =>
        {
            var floor = Obj(g, "Floor", 0, 0);
            Box(floor, 10, 1);
            floorLog = floor.AddComponent<ContactLog>();
            ball = Obj(g, "Ball", 0, 3);
            Circle(ball, 0.5f);
            Body(ball);
            ballLog = ball.AddComponent<ContactLog>();
        });

        Run(game, 3f);

        // Three seconds leave the ball resting on the floor for a long time, so a single entry
        // means that a collision is reported when contact begins and not on each step of it.
        var hit = Assert.Single(ballLog.Collisions);
        Assert.Equal("Floor", hit.gameObject.name);
        // The floor has a collider but no Rigidbody, so the ball's report carries no body, while
        // the floor's report below carries the ball's.
        Assert.Null(hit.rigidbody);
        // The ball drops 2 units before contact, from a centre at 3 to one at 1, which gives about
        // √(2 × 9.81 × 2) ≈ 6.3 units per second.
        Assert.True(hit.relativeVelocity.Length() > 2f, $"relative speed {hit.relativeVelocity.Length()}");
        Assert.True(hit.relativeVelocity.Y > 0, "the floor comes up at the falling ball");
        var seen = Assert.Single(floorLog.Collisions);
        Assert.Equal("Ball", seen.gameObject.name);
        Assert.Same(ball.GetComponent<Rigidbody>(), seen.rigidbody);
        // Each side gets the other's velocity relative to its own, so the two vectors are exact
        // opposites.
        Assert.Equal(-hit.relativeVelocity, seen.relativeVelocity);

        var rb = ball.GetComponent<Rigidbody>()!;
        Assert.True(rb.velocity.Length() < 0.01f, $"still moving at {rb.velocity}");
        // The floor's top is at 0.5 and the radius is 0.5, so the centre rests near 1.0. The range
        // leaves a little room for how the solver settles the contact.
        Assert.InRange(ball.transform.Position.Y, 0.99f, 1.02f);
        Assert.InRange(ball.transform.Position.X, -0.001f, 0.001f);
    }

    [Fact]
    public void A_slow_touch_reports_a_collision_below_the_hard_threshold()
    {
        ContactLog log = null!;
        var game = Load(g =>
        {
            Box(Obj(g, "Wall", 3, 0), 1, 4);
            var block = Obj(g, "Block", 0, 0);
            Box(block, 1, 1);
            var rb = Body(block, gravity: 0);
            rb.fixedRotation = true;
            log = block.AddComponent<ContactLog>();
        });
        // The block's right face is at 0.5 and the wall's left face at 2.5, so at 1 unit per
        // second they meet after about 2 s, within the 3 s run.
        game.Objects.Find("Block")!.GetComponent<Rigidbody>()!.velocity = new Vector2(1f, 0);
        Run(game, 3f);
        var hit = Assert.Single(log.Collisions);
        Assert.InRange(hit.relativeVelocity.Length(), 0.9f, 1.1f);
    }

    [Fact]
    public void Mass_comes_from_the_collider_area_unless_set_and_an_impulse_divides_by_it()
    {
        Rigidbody auto = null!, set = null!;
        var game = Load(g =>
        {
            var a = Obj(g, "A", 0, 0);
            Box(a, 2, 1);
            auto = Body(a, gravity: 0);
            var b = Obj(g, "B", 5, 0);
            Box(b, 2, 1);
            set = Body(b, gravity: 0);
            // Setting the mass takes over from the area. Both boxes are 2 × 1, so without this
            // line both would weigh 2. The same impulse of 4 then gives 4 / 2 = 2 to one and 4 / 5
            // = 0.8 to the other.
            set.mass = 5f;
        });
        auto.AddImpulse(new Vector2(4, 0));
        set.AddImpulse(new Vector2(4, 0));
        game.Step(0.02f);
        Assert.Equal(2f, auto.ActualMass, 3);
        Assert.Equal(5f, set.ActualMass, 3);
        Assert.Equal(2f, auto.velocity.X, 3);
        Assert.Equal(0.8f, set.velocity.X, 3);
    }

    [Fact]
    public void Gravity_scale_drag_and_a_continuous_force_shape_the_motion()
    {
        Rigidbody still = null!, floaty = null!, dragged = null!, pushed = null!;
        var game = Load(g =>
        {
            Circle(Obj(g, "S", 0, 0), 0.37f); // a mass that is not a round number
            still = Body(g.Objects.Find("S")!, gravity: 0);
            var f = Obj(g, "F", 3, 0);
            Box(f, 1, 1);
            floaty = Body(f, gravity: 0.5f);
            var d = Obj(g, "D", 6, 0);
            Box(d, 1, 1);
            dragged = Body(d, gravity: 0);
            dragged.drag = 5f;
            var p = Obj(g, "P", 9, 0);
            Box(p, 1, 1);
            pushed = Body(p, gravity: 0);
        });
        dragged.velocity = new Vector2(0, 10);
        for (int i = 0; i < 50; i++)
        {
            // A force counts for the next step only, so it is added again before each one. 50
            // steps of 0.02 s make one second and a speed of 1.
            pushed.AddForce(new Vector2(1, 0)); // mass 1: one unit per second per second
            game.Step(0.02f);
        }
        // Compared exactly: with a mass of about 0.43, any rounding left over from cancelling
        // gravity would show up as a small drift.
        Assert.Equal(Vector2.Zero, still.velocity);
        Assert.Equal(0f, still.transform.Position.Y);
        Assert.Equal(-9.81f * 0.5f, floaty.velocity.Y, 2);
        // Drag of 5 over one second leaves 10 × e⁻⁵ ≈ 0.07 in the continuous case and 10 / 1.1⁵⁰ ≈
        // 0.085 if damped step by step; the range accepts either.
        Assert.InRange(dragged.velocity.Y, 0.01f, 0.2f);
        Assert.Equal(1f, pushed.velocity.X, 2);
        // Half a unit of travel from 9 under constant acceleration; summing over 50 discrete steps
        // gives nearer 0.51.
        Assert.InRange(pushed.transform.Position.X, 9.45f, 9.55f);
    }

    [Fact]
    public void A_body_made_static_at_run_time_stops_where_it_is_and_a_trigger_can_freeze_what_enters()
    {
        Rigidbody falling = null!, sliding = null!;
        var game = Load(g =>
        {
            var a = Obj(g, "Falling", 0, 10);
            Box(a, 1, 1);
            falling = Body(a);
            var exit = Obj(g, "Exit", 8, 0);
            Box(exit, 1, 1, trigger: true);
            exit.AddComponent<FreezeOnEnter>();
            var b = Obj(g, "Block", 0, 0);
            Box(b, 1, 1);
            sliding = Body(b, gravity: 0);
        });
        sliding.velocity = new Vector2(5, 0);
        Run(game, 0.5f);
        falling.SetBodyType(BodyType.Static);
        // Taken after the change of type, so the comparison below is exact: not even one more step
        // of falling is allowed.
        var at = Pos(falling.gameObject);
        Run(game, 2f);
        Assert.Equal(at, Pos(falling.gameObject));
        Assert.Equal(Vector2.Zero, falling.velocity);

        Assert.Equal(BodyType.Static, sliding.bodyType);
        // The exit begins at x = 7.5 and the block is half a unit wide to each side, so they meet
        // with the block's centre at 7, after 1.4 s. At 5 units per second it covers 0.1 a step,
        // which explains the slack.
        Assert.InRange(sliding.transform.Position.X, 6.9f, 8f);
        var held = Pos(sliding.gameObject);
        Run(game, 1f);
        Assert.Equal(held, Pos(sliding.gameObject));
    }

    [Fact]
    public void A_body_that_is_not_simulated_stays_out_of_everything_until_switched_on()
    {
        Rigidbody orb = null!;
        ContactLog area = null!;
        var game = Load(g =>
        {
            var o = Obj(g, "Orb", 0, 2);
            Circle(o, 0.5f);
            orb = Body(o);
            orb.simulated = false;
            var a = Obj(g, "Area", 0, 2);
            Box(a, 3, 3, trigger: true);
            area = a.AddComponent<ContactLog>();
        });
        Run(game, 0.5f);
        Assert.Equal(2f, orb.transform.Position.Y);
        Assert.Empty(area.Events);
        // Point queries must leave the body out too, not only the simulation and the triggers.
        Assert.DoesNotContain(game.Physics.OverlapPointAll(new Vector2(0, 2)), c => c.name == "Orb");

        orb.simulated = true;
        Run(game, 0.5f);
        // Half a second of free fall is about 1.2 units, from 2 to roughly 0.8.
        Assert.True(orb.transform.Position.Y < 1.5f);
        // The two shapes overlapped from the beginning, but the entry is due only once the body
        // takes part.
        Assert.Equal("enter Orb", area.Events[0]);
    }

    [Fact]
    public void A_dynamic_body_moved_by_code_jumps_there_and_keeps_its_velocity()
    {
        Rigidbody rb = null!;
        var game = Load(g =>
        {
            var o = Obj(g, "Piece", 0, 0);
            Box(o, 1, 1);
            rb = Body(o, gravity: 0);
        });
        rb.velocity = new Vector2(1, 0);
        game.Step(0.02f);
        rb.transform.Position = new Vector3(5, 5, 0);
        game.Step(0.02f);
        // The step starts from the new place: 5 + 1 × 0.02. Had the body written its own position
        // back over the transform, X would be about 0.04.
        Assert.Equal(5.02f, rb.transform.Position.X, 4);
        Assert.Equal(5f, rb.transform.Position.Y, 4);
        Assert.Equal(1f, rb.velocity.X, 4);
    }

    [Fact]
    public void Two_runs_with_the_same_inputs_give_identical_positions()
    {
        // A static local function cannot capture locals of the test, so the two runs share none of
        // them.
        static float[] RunOnce()
        {
            var bodies = new List<GameObject>();
            var game = Load(g =>
            {
                Box(Obj(g, "Floor", 0, -5), 30, 1);
                Box(Obj(g, "WallL", -8, 0), 1, 12);
                Box(Obj(g, "WallR", 8, 0), 1, 12);
                // A fixed seed gives the same sequence of positions and angles in both runs.
                var random = new Random(7);
                for (int i = 0; i < 40; i++)
                {
                    var o = Obj(g, "B" + i, (float)(random.NextDouble() * 12 - 6), (float)(random.NextDouble() * 10));
                    o.transform.LocalEulerAngles = new Vector3(0, 0, (float)(random.NextDouble() * 90));
                    if (i % 2 == 0) Box(o, 0.8f, 0.6f); else Circle(o, 0.4f);
                    Body(o);
                    bodies.Add(o);
                }
            });
            for (int f = 0; f < 240; f++)
            {
                // A kick to one body in the middle of the run stirs the pile again, so that the
                // comparison covers more than settling.
                if (f == 60) bodies[3].GetComponent<Rigidbody>()!.AddImpulse(new Vector2(3, 6));
                game.Step(f % 3 == 0 ? 1 / 30f : Frame); // uneven frames, same fixed steps
            }
            return bodies.SelectMany(b => new[] { b.transform.Position.X, b.transform.Position.Y, b.transform.EulerAngles.Z }).ToArray();
        }

        var first = RunOnce();
        var second = RunOnce();
        // No tolerance: a difference in the order of bodies or contacts would grow through the
        // collisions and show here.
        Assert.Equal(first, second);
        // Guards against an empty pass, where both runs return nothing but zeros.
        Assert.Contains(first, v => v != 0);
    }
}
