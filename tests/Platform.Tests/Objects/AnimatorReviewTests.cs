/*
 * Checks that the Animator brings an object back to its rest pose when a keyed clip is cut short,
 * by its own trigger or by another clip. The test steps the game part of the way through the move,
 * triggers again, then lets the clip run out and compares position, rotation, scale and colour
 * with the starting values.
 */
using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Platform.Tests.Objects;

public sealed class AnimatorReviewTests
{
    [Fact]
    public void A_keyed_clip_triggered_again_mid_move_returns_the_object_to_its_rest_pose()
    {
        var game = new Game();
        var diario = new GameObject(game, "Diario");
        // Key positions are offsets from this place, so the move must end at (2, 1, 0) and not at
        // the origin.
        diario.transform.Position = new Vector3(2, 1, 0);
        diario.transform.LocalScale = new Vector3(1, 1, 1);
        diario.AddComponent<SpriteRenderer>();
        var anim = diario.AddComponent<Animator>();
        anim.clips["animar"] = new AnimationClip
        {
            name = "animar",
            keys =
            [
                new AnimationKey { time = 0, scale = new Vector3(0.2f, 0.2f, 1) },
                new AnimationKey { time = 0.15f, position = new Vector3(0, 0.1f, 0), rotation = 2, color = new Color(1, 1, 1, 0.5f) },
                new AnimationKey { time = 0.3f },
            ],
        };

        // a player tapping three times in quick succession
        for (int tap = 0; tap < 3; tap++)
        {
            anim.SetTrigger("animar");
            // 6 frames are 0.1 s of a 0.3 s clip, so the next trigger finds the object displaced;
            // taking that pose as the rest pose would leave it off its place.
            for (int i = 0; i < 6; i++) game.Step(1 / 60f);
        }
        for (int i = 0; i < 30; i++) game.Step(1 / 60f);

        Assert.False(anim.IsPlaying);
        Assert.Equal(new Vector3(2, 1, 0), diario.transform.Position);
        Assert.Equal(0, diario.transform.LocalEulerAngles.Z, 3);
        Assert.Equal(Vector3.One, diario.transform.LocalScale);
        Assert.Equal(1f, diario.GetComponent<SpriteRenderer>()!.color.A, 3);

        // a clip of frames interrupting the move leaves the object at rest too
        anim.clips["abrir"] = new AnimationClip { name = "abrir", frames = [new Sprite("art/diario-abierto.svg", Vector2.One)] };
        anim.SetTrigger("animar");
        for (int i = 0; i < 6; i++) game.Step(1 / 60f);
        anim.SetTrigger("abrir");
        for (int i = 0; i < 30; i++) game.Step(1 / 60f);
        Assert.Equal(new Vector3(2, 1, 0), diario.transform.Position);
        Assert.Equal(Vector3.One, diario.transform.LocalScale);
    }
}
