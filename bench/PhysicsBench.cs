using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Portcullis.Platform;

namespace Portcullis.Bench;

/// <summary>Hears every trigger hook, as a sensor of the game would.</summary>
public sealed class CountingSensor : Component
{
    public int Heard;
    protected override void OnTriggerEnter(Collider other) => Heard++;
    protected override void OnTriggerStay(Collider other) => Heard++;
    protected override void OnTriggerExit(Collider other) => Heard++;
}

/// <summary>
/// One second of simulation (50 fixed steps, run as 60 frames) of a tray with 100 dynamic bodies falling
/// and piling up through 30 trigger areas, half of them moved by code every frame. The figure to watch is
/// the time per step against a 16.7 ms frame; each iteration starts from a freshly loaded scene so the
/// bodies are falling, not asleep.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 20, warmupCount: 3, invocationCount: 1)]
public class PhysicsBench
{
    Platform.Game game = null!;
    readonly List<GameObject> sliders = new();

    [IterationSetup]
    public void Build()
    {
        sliders.Clear();
        var scenes = new CodeSceneSource().Add("Tray", g =>
        {
            Solid(g, "Floor", 0, -8, 40, 1);
            Solid(g, "WallL", -15, 0, 1, 20);
            Solid(g, "WallR", 15, 0, 1, 20);
            for (int i = 0; i < 100; i++)
            {
                var o = new GameObject(g, "Piece" + i);
                o.transform.Position = new Vector3(-12 + (i % 20) * 1.2f, 2 + (i / 20) * 1.3f, 0);
                if (i % 3 == 0) o.AddComponent<CircleCollider>().radius = 0.45f;
                else o.AddComponent<BoxCollider>().size = new Vector2(0.8f, 0.6f);
                o.AddComponent<Rigidbody>();
            }
            for (int i = 0; i < 30; i++)
            {
                var t = new GameObject(g, "Sensor" + i);
                t.transform.Position = new Vector3(-13 + (i % 10) * 2.9f, -6 + (i / 10) * 3f, 0);
                t.AddComponent<BoxCollider>().isTrigger = true;
                t.GetComponent<BoxCollider>()!.size = new Vector2(2, 2);
                t.AddComponent<CountingSensor>();
                if (i % 2 == 0) sliders.Add(t);
            }
        });
        game = new Platform.Game(new GameOptions { Scenes = scenes });
        game.LoadScene("Tray");
    }

    static void Solid(Platform.Game g, string name, float x, float y, float w, float h)
    {
        var o = new GameObject(g, name);
        o.transform.Position = new Vector3(x, y, 0);
        o.AddComponent<BoxCollider>().size = new Vector2(w, h);
    }

    [Benchmark(Description = "100 bodies, 30 triggers, 1 s (50 steps)")]
    public long OneSecond()
    {
        for (int f = 0; f < 60; f++)
        {
            float sway = MathF.Sin(f * 0.1f) * 0.05f;
            foreach (var s in sliders) s.transform.Translate(new Vector3(sway, 0, 0));
            game.Step(1 / 60f);
        }
        return game.Physics.StepCount;
    }
}
