/*
 * Checks that an exception in one component leaves its neighbours, their delayed calls and a scene
 * fade running. Room loads a scene where Averiado throws from the hook its flags select, beside
 * Sano, which counts what it receives. StepGuarded plays the host, catching what Step throws and
 * going on to the next frame. The theory tries one kind of fault at a time, then reads Sano's
 * counts and the outcome of the fade.
 */
using Portcullis.Platform;

namespace Portcullis.Platform.Tests.Objects;

/// <summary>Broken game code: throws from the hooks it is told to.</summary>
public sealed class Averiado : Component
{
    public bool enFrame, enInicio, enLlamada;
    protected override void OnSceneStart()
    {
        if (enLlamada) InvokeRepeating(nameof(Falla), 0.1f, 0.1f);
        if (enInicio) throw new InvalidOperationException("broken start");
    }
    protected override void OnFrame()
    {
        if (enFrame) throw new InvalidOperationException("broken frame");
    }
    void Falla() => throw new InvalidOperationException("broken call");
}

/// <summary>Healthy game code beside it: counts its frames and its delayed calls.</summary>
public sealed class Sano : Component
{
    public int frames, llamadas;
    public bool iniciado;
    protected override void OnSceneStart()
    {
        iniciado = true;
        InvokeRepeating(nameof(Latido), 0.1f, 0.1f);
    }
    protected override void OnFrame() => frames++;
    void Latido() => llamadas++;
}

public sealed class FaultReviewTests
{
    static (Game game, Sano sano) Room(Action<Averiado> rotura)
    {
        var scenes = new CodeSceneSource()
            .Add("A", g =>
            {
                var roto = new GameObject(g, "Roto");
                var a = new Averiado();
                // The flags are set before the component is attached, so they are in place when
                // its hooks run.
                rotura(a);
                roto.AddComponent(a);
                new GameObject(g, "Sano").AddComponent<Sano>();
            })
            .Add("B", g => new GameObject(g, "Pasillo"));
        var game = new Game(new GameOptions { Scenes = scenes });
        // A start fault may come out of LoadScene. The scene must be built even so, because Sano
        // is looked up right after.
        try { game.LoadScene("A"); } catch (InvalidOperationException) { }
        return (game, game.Objects.Find("Sano")!.GetComponent<Sano>()!);
    }

    // a host that keeps the window up when game code throws steps on, as the desktop host does
    static int StepGuarded(Game game, int frames)
    {
        int faults = 0;
        for (int i = 0; i < frames; i++)
        {
            try { game.Step(1 / 60f); }
            catch (InvalidOperationException) { faults++; }
        }
        return faults;
    }

    public static TheoryData<string> Faults() => new() { "frame", "start", "call" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void One_broken_component_does_not_stop_the_rest_of_the_room_nor_the_fade(string where)
    {
        var (game, sano) = Room(a =>
        {
            a.enFrame = where == "frame";
            a.enInicio = where == "start";
            a.enLlamada = where == "call";
        });
        game.Fade.To("B", Color.Black, 2f);
        int faults = StepGuarded(game, 30);

        Assert.True(sano.iniciado, "the healthy component got its scene start");
        Assert.True(sano.frames >= 29, $"the healthy component ran {sano.frames} of 30 frames");
        // One call every 0.1 s makes 5 in 30 frames; asking for 4 leaves room for rounding.
        Assert.True(sano.llamadas >= 4, $"its delayed call ran {sano.llamadas} times in 0.5 s");
        // A start fault may already have been caught in Room, outside this count.
        if (where != "start") Assert.True(faults > 0, "the fault still reaches the host");

        // Enough frames for the fade to uncover B, which takes about 30.
        StepGuarded(game, 60);
        Assert.Equal("B", game.Scenes.Current);
        Assert.False(game.Fade.IsFading);
    }
}
