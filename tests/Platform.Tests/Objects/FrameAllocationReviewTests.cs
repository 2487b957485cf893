using System.Numerics;
using Portcullis.Platform;
using Portcullis.Platform.Tests.Physics;
using static Portcullis.Platform.Tests.Physics.Scene;

namespace Portcullis.Platform.Tests.Objects;

/// <summary>Hears every contact and frame, as the sensors and handlers of a puzzle room do, and does nothing with them.</summary>
public sealed class Oyente : Component
{
    public int stays, frames, drags, calls;
    protected override void OnTriggerStay(Collider other) => stays++;
    protected override void OnFrame() => frames++;
    protected override void OnDrag() => drags++;
    void Latido() => calls++;

    protected override void OnSceneStart() => InvokeRepeating(nameof(Latido), 0.1f, 0.1f);
}

public sealed class FrameAllocationReviewTests
{
    // a puzzle room in miniature: sensors with pieces resting on them, a body on a floor, a piece on a
    // child of a body, static hotspots of every shape, a UI tree, a looping tween and a held pointer
    static Game Busy()
    {
        var game = Load(g =>
        {
            for (int i = 0; i < 8; i++)
            {
                var sensor = Obj(g, "Placa" + i, -8 + 2 * i, -3);
                Box(sensor, 1.6f, 1f, trigger: true);
                sensor.AddComponent<Oyente>();
                var piece = Obj(g, "Libro" + i, -8 + 2 * i, -3);
                Box(piece, 1f, 1f);
                Body(piece, BodyType.Kinematic);
                piece.AddComponent<Oyente>();
            }
            var floor = Obj(g, "Suelo", 0, -7);
            Box(floor, 30, 1);
            var ball = Obj(g, "Bola", 0, -6);
            Circle(ball, 0.5f);
            Body(ball);
            var carrier = Obj(g, "Carro", 5, 4);
            Body(carrier, BodyType.Kinematic);
            var wheel = Obj(g, "Rueda", 1, 0, carrier.transform);
            Circle(wheel, 0.3f, trigger: true);
            var poly = Obj(g, "Escudo", -5, 4);
            poly.AddComponent<PolygonCollider>().points = [new(0, 0), new(1, 0), new(1, 1), new(0.5f, 1.5f), new(0, 1)];
            var hotspot = Obj(g, "Puerta", 0, 0);
            Box(hotspot, 3, 3);
            hotspot.AddComponent<Oyente>();

            var canvas = new GameObject(g, "Canvas");
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < 6; i++)
            {
                var slot = new GameObject(g, "Slot" + i, canvas.transform);
                slot.AddComponent<RectTransform>().Place(new Vector2(100 + 120 * i, 100));
                slot.AddComponent<Image>();
                var label = new GameObject(g, "Texto", slot.transform);
                label.AddComponent<RectTransform>();
                label.AddComponent<Text>().text = "x";
            }
        });
        game.Tweens.MoveBy(game.Objects.Find("Carro")!, new Vector3(2, 0, 0), time: 1f, loop: LoopType.PingPong);
        // the pointer held down over the hotspot: a drag every frame
        var screen = game.Camera.WorldToScreenPoint(Vector3.Zero);
        game.Input.SetPointer(new Vector2(screen.X, screen.Y), true);
        return game;
    }

    [Fact]
    public void A_busy_room_in_steady_state_allocates_nothing_per_frame()
    {
        var game = Busy();
        Run(game, 3f); // everything settled, every list at its size
        var sensor = game.Objects.Find("Placa0")!.GetComponent<Oyente>()!;
        var hotspot = game.Objects.Find("Puerta")!.GetComponent<Oyente>()!;
        int staysBefore = sensor.stays, dragsBefore = hotspot.drags;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) game.Step(Frame);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // the fixture really is busy: contacts stay, the pointer drags
        Assert.True(sensor.stays > staysBefore);
        Assert.True(hotspot.drags - dragsBefore >= 600);
        Assert.True(bytes < 600 * 16, $"{bytes} bytes allocated over 600 frames ({bytes / 600} a frame)");
    }

    [Fact]
    public void Asking_what_lies_under_the_pointer_allocates_nothing()
    {
        // the window asks it every frame, to turn the cursor into a hand over what can be tapped
        var game = Busy();
        Run(game, 1f);
        var points = new[] { new Vector2(0, 0), new Vector2(-8, -3), new Vector2(-4.5f, 4.5f), new Vector2(3, -7), new Vector2(12, 12) };
        var expected = points.Select(p => game.TopmostAt(p)?.name).ToArray();
        Assert.Equal(new string?[] { "Puerta", "Libro0", "Escudo", "Suelo", null }, expected);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
            foreach (var p in points) game.TopmostAt(p);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes < 600 * 8, $"{bytes} bytes over 600 frames");
    }
}
