using System.Numerics;
using Portcullis.Platform;
using static Portcullis.Platform.Tests.Physics.Scene;

namespace Portcullis.Platform.Tests.Physics;

public class QueryTests
{
    // A box 2 x 1 turned 45 degrees at the origin; a circle of radius 0.5 scaled (3, 1) at (5, 0), which stays
    // round with radius 1.5; an L-shaped polygon scaled 2 whose notch spans x 12..14, y 1..3.
    static Game Shapes()
    {
        return Load(g =>
        {
            var box = Obj(g, "Box", 0, 0);
            box.transform.LocalEulerAngles = new Vector3(0, 0, 45);
            Box(box, 2, 1);
            var circle = Obj(g, "Circle", 5, 0);
            circle.transform.LocalScale = new Vector3(3, 1, 1);
            Circle(circle, 0.5f);
            var poly = Obj(g, "L", 10, -1);
            poly.transform.LocalScale = new Vector3(2, 2, 1);
            poly.AddComponent<PolygonCollider>().points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
        });
    }

    static string Names(IEnumerable<Collider> cs) => string.Join(",", cs.Select(c => c.name));

    [Theory]
    [InlineData(0.6f, 0.6f, "Box")]     // along the long axis
    [InlineData(0.9f, 0f, "")]          // inside the unturned box, outside the turned one
    [InlineData(-0.3f, 0.3f, "Box")]    // across the short axis
    [InlineData(-0.45f, 0.45f, "")]
    [InlineData(5f, 1.4f, "Circle")]    // an ellipse of the scale would miss this
    [InlineData(6.45f, 0f, "Circle")]
    [InlineData(6.55f, 0f, "")]
    [InlineData(11f, 2f, "L")]          // upright arm
    [InlineData(13f, 2f, "")]           // the notch
    [InlineData(13f, 0f, "L")]          // lower arm
    [InlineData(14f, 0f, "L")]          // on the edge
    public void A_point_finds_the_shapes_that_contain_it(float x, float y, string expected)
    {
        var game = Shapes();
        Assert.Equal(expected, Names(game.Physics.OverlapPointAll(new Vector2(x, y))));
    }

    [Theory]
    [InlineData(-3f, 0f, 1f, 0f, 2.2f, "")]                 // the turned box reaches x = -0.707 on this line
    [InlineData(-3f, 0f, 1f, 0f, 2.4f, "Box")]
    [InlineData(-3f, 0f, 1f, 0f, 6.4f, "Box")]              // the circle starts at x = 3.5
    [InlineData(-3f, 0f, 1f, 0f, 6.6f, "Box,Circle")]
    [InlineData(-3f, 0f, 1f, 0f, 20f, "Box,Circle,L")]
    [InlineData(20f, 0f, -1f, 0f, 30f, "L,Circle,Box")]     // nearest first
    [InlineData(13f, 3f, 0f, -1f, 1.9f, "")]                // down through the notch
    [InlineData(13f, 3f, 0f, -1f, 2.1f, "L")]
    [InlineData(5f, 0f, 1f, 1f, 0.1f, "Circle")]            // starting inside counts
    [InlineData(5.2f, 0.2f, 0f, 0f, 0.5f, "Circle")]        // no direction: what lies at the origin
    [InlineData(1.2f, 1.2f, 0f, 0f, 0f, "")]                // zero length at a point outside
    public void A_short_ray_finds_the_shapes_it_crosses(float ox, float oy, float dx, float dy, float distance, string expected)
    {
        var game = Shapes();
        Assert.Equal(expected, Names(game.Physics.RaycastAll(new Vector2(ox, oy), new Vector2(dx, dy), distance)));
    }

    [Fact]
    public void Queries_skip_disabled_colliders_inactive_objects_and_bodies_switched_off()
    {
        var game = Load(g =>
        {
            Box(Obj(g, "On", 0, 0), 1, 1);
            Box(Obj(g, "Off", 0, 0), 1, 1).enabled = false;
            var hidden = Obj(g, "Hidden", 0, 0);
            Box(hidden, 1, 1);
            hidden.SetActive(false);
            var parked = Obj(g, "Parked", 0, 0);
            Box(parked, 1, 1);
            Body(parked).simulated = false;
            var child = Obj(g, "Child", 0, 0, parked.transform);
            Box(child, 1, 1);
            Box(Obj(g, "Area", 0, 0), 1, 1, trigger: true);
        });
        Assert.Equal("On,Area", Names(game.Physics.OverlapPointAll(Vector2.Zero)));
        Assert.Equal("On,Area", Names(game.Physics.RaycastAll(new Vector2(-2, 0), Vector2.UnitX, 3)));
    }

    [Fact]
    public void A_moved_collider_is_found_at_its_new_place_before_any_physics_step()
    {
        var game = Load(g => Circle(Obj(g, "Coin", 0, 0), 0.5f));
        game.Objects.Find("Coin")!.transform.Position = new Vector3(4, 0, 0);
        Assert.Empty(game.Physics.OverlapPointAll(Vector2.Zero));
        Assert.Equal("Coin", Names(game.Physics.OverlapPointAll(new Vector2(4, 0))));
    }
}
