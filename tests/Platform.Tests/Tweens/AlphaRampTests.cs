/*
 * Checks the alpha ramps both as plain lists of values and as they play on a component. FadeIn and
 * FadeOut supply the lists, and AlphaRamp.Run walks one of them, setting an alpha and then
 * yielding a wait. Fader plays such a ramp as a sequence, so the timing test builds a Game and
 * advances it with Step. The UI graphic test pulls the ramp by hand and needs no frames.
 */
using Portcullis.Platform;

namespace Portcullis.Platform.Tests.Tweens;

/// <summary>Fades its own sprite in or out through an alpha ramp.</summary>
public sealed class Fader : Component
{
    public bool fadeOut;
    public Tint tint = Tint.Sprite;
    public bool done;

    protected override void OnSceneStart() => StartSequence(Ramp());

    IEnumerator<Wait> Ramp()
    {
        var steps = fadeOut ? AlphaRamp.FadeOut() : AlphaRamp.FadeIn();
        var ramp = AlphaRamp.Run(steps, GetComponent<SpriteRenderer>()!, 0.1f, tint);
        while (ramp.MoveNext()) yield return ramp.Current;
        // Reached only after the last wait has passed, because MoveNext is not called again until
        // then.
        done = true;
    }
}

public class AlphaRampTests
{
    [Fact]
    public void Fade_in_has_19_steps_from_0_05_to_0_95()
    {
        var steps = AlphaRamp.FadeIn();
        Assert.Equal(19, steps.Count);
        Assert.Equal(0.05f, steps[0]);
        Assert.Equal(0.95f, steps[^1], 5);
        for (int i = 1; i < steps.Count; i++) Assert.Equal(0.05f, steps[i] - steps[i - 1], 5);
    }

    [Fact]
    public void Fade_out_has_21_steps_from_1_to_nearly_0()
    {
        var steps = AlphaRamp.FadeOut();
        Assert.Equal(21, steps.Count);
        Assert.Equal(1f, steps[0]);
        // The last value is 1 less twenty steps of 0.05, which float rounding may leave a hair
        // away from 0.
        Assert.InRange(steps[^1], -1e-5f, 1e-5f);
        Assert.Equal(0.95f, steps[1]);
    }

    [Theory]
    [InlineData(false, Tint.Sprite, 19)]
    [InlineData(true, Tint.Sprite, 21)]
    [InlineData(true, Tint.Material, 21)]
    public void A_ramp_changes_only_the_alpha_of_the_chosen_tint_and_waits_after_every_step(bool fadeOut, Tint tint, int steps)
    {
        var game = new Game();
        var obj = new GameObject(game, "mensaje");
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        sprite.materialColor = new Color(0.9f, 0.8f, 0.7f, 1f);
        // Both fields are set before the component is added, since Ramp reads them when the
        // sequence starts.
        var fader = new Fader { fadeOut = fadeOut, tint = tint };
        obj.AddComponent(fader);
        game.Step(0.01f); // the sequence starts with the object's start hook

        var changed = tint == Tint.Sprite ? sprite.color : sprite.materialColor;
        Assert.Equal(fadeOut ? 1f : 0.05f, changed.A);
        // Each alpha is held for 0.1 s, or ten steps of 0.01 s, so 19 values take 190 steps and
        // this stops at 189.
        for (int i = 0; i < steps * 10 - 1; i++) game.Step(0.01f);
        Assert.False(fader.done); // the last step's wait is still running
        game.Step(0.01f);
        Assert.True(fader.done);

        // a is the tinted colour and b the other one, whose alpha must stay at 1.
        var (a, b) = tint == Tint.Sprite ? (sprite.color, sprite.materialColor) : (sprite.materialColor, sprite.color);
        Assert.Equal(fadeOut ? AlphaRamp.FadeOut()[^1] : AlphaRamp.FadeIn()[^1], a.A);
        Assert.Equal(tint == Tint.Sprite ? (0.2f, 0.4f, 0.6f) : (0.9f, 0.8f, 0.7f), (a.R, a.G, a.B));
        Assert.Equal(1f, b.A);
    }

    [Fact]
    public void A_ramp_on_a_ui_graphic_keeps_its_colour()
    {
        var game = new Game();
        var image = new GameObject(game, "panel").AddComponent<Image>();
        image.color = new Color(1, 0, 0, 0);
        var ramp = AlphaRamp.Run(AlphaRamp.FadeIn(), image, 0.1f);
        int waits = 0;
        while (ramp.MoveNext()) waits++;
        Assert.Equal(19, waits);
        Assert.Equal(new Color(1, 0, 0, AlphaRamp.FadeIn()[^1]), image.color);
    }
}
