using System.Numerics;
using BenchmarkDotNet.Attributes;
using Portcullis.Platform;

namespace Portcullis.Bench;

/// <summary>
/// One headless frame of a busy room: 500 objects with sprites, 200 of them tweened at once (every kind,
/// looping so the frame stays in its steady state). Goal: no allocation per frame, well under 0.5 ms.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    const float Dt = 1 / 60f;
    Platform.Game game = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new Platform.Game();
        var room = new GameObject(game, "Sala");
        for (int i = 0; i < 500; i++)
        {
            var o = new GameObject(game, "objeto" + i, i % 3 == 0 ? room.transform : null);
            o.transform.Position = new Vector3(i % 25, i / 25, 0);
            o.AddComponent<SpriteRenderer>();
            if (i >= 200) continue;
            switch (i % 8)
            {
                case 0: game.Tweens.MoveTo(o, y: 3f, time: 2f, easing: Ease.EaseInOutSine, loop: LoopType.PingPong); break;
                case 1: game.Tweens.MoveBy(o, new Vector3(0, 1, 0), time: 1.5f, loop: LoopType.PingPong); break;
                case 2: game.Tweens.RotateBy(o, new Vector3(0, 0, 360), time: 3f, easing: Ease.Linear, loop: LoopType.Loop); break;
                case 3: game.Tweens.RotateTo(o, z: 90f, time: 1f, easing: Ease.Spring, loop: LoopType.PingPong); break;
                case 4: game.Tweens.ScaleTo(o, new Vector3(1.2f, 1.2f, 1), time: 1f, easing: Ease.EaseOutBounce, loop: LoopType.PingPong); break;
                case 5: game.Tweens.ColorTo(o, a: 0f, time: 1f, loop: LoopType.PingPong); break;
                case 6: game.Tweens.PunchScale(o, new Vector3(1.1f, 1.3f, 0), time: 5f, loop: LoopType.Loop); break;
                default: game.Tweens.Shake(o, new Vector3(-0.1f, 0, 0), time: 2f, loop: LoopType.Loop); break;
            }
        }
        for (int i = 0; i < 120; i++) game.Step(Dt);
    }

    /// <summary>The whole headless frame (input, hooks, physics, scheduler, tweens).</summary>
    [Benchmark]
    public void Frame() => game.Step(Dt);

    /// <summary>The tweens' share of it.</summary>
    [Benchmark]
    public void TweensOnly() => game.Tweens.Advance(Dt);
}
