using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Platform.Tests.Objects;

/// <summary>Ticks on a repeating delayed call and keeps a looping tween running: a badge on the kept-alive bar.</summary>
public sealed class Insignia : Component
{
    public int latidos, cargas;
    protected override void OnSceneStart()
    {
        InvokeRepeating(nameof(Latido), 0.1f, 0.1f);
        Tween.MoveBy(gameObject, new Vector3(1, 0, 0), time: 1f, loop: LoopType.PingPong);
    }
    protected override void OnSceneLoaded() => cargas++;
    void Latido() => latidos++;
}

/// <summary>Keeps its own object alive, as the bar's canvas does.</summary>
public sealed class Persistente : Component
{
    protected override void OnCreated() => KeepAlive(gameObject);
}

public sealed class KeepAliveReviewTests
{
    [Fact]
    public void A_child_added_later_to_a_kept_alive_object_lives_on_with_its_calls_tweens_and_load_hook()
    {
        var scenes = new CodeSceneSource()
            .Add("A", g => new GameObject(g, "Barra").AddComponent<Persistente>())
            .Add("B", g => new GameObject(g, "Pasillo"));
        var game = new Game(new GameOptions { Scenes = scenes });
        game.LoadScene("A");
        var barra = game.Objects.Find("Barra")!;
        // made at run time, after the bar was kept alive (a slot appended to the strip, a badge)
        var insignia = new GameObject(game, "Insignia", barra.transform).AddComponent<Insignia>();
        for (int i = 0; i < 30; i++) game.Step(1 / 60f);

        game.LoadScene("B");
        int antes = insignia.latidos;
        var x = insignia.transform.Position.X;
        for (int i = 0; i < 30; i++) game.Step(1 / 60f);

        Assert.False(insignia.gameObject.IsDestroyed);
        Assert.True(insignia.gameObject.KeptAlive);
        Assert.True(insignia.latidos > antes, "its repeating call goes on after the load");
        Assert.NotEqual(x, insignia.transform.Position.X);
        Assert.Equal(1, insignia.cargas);
    }
}
