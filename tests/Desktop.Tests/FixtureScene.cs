/*
 * Builds a scene in code and registers it under Name, so a test can start a game on it without a
 * scene file. NewGame hands Build to the game as a delegate, and Build fills the game it is given:
 * first the camera, then the world sprites through Sprite, then the canvas. The static positions
 * serve both Build and the tests that look for a sprite on screen, so changing one moves the
 * object and the expectation together.
 */
using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Desktop.Tests;

using Game = Portcullis.Platform.Game;

/// <summary>
/// A small room made in code: a wall picture, solid test sprites at known places (one in front of
/// another, one flipped, one missing, one broken), a chest, and a UI panel with accented text.
/// </summary>
public static class FixtureScene
{
    public const string Name = "FIXTURE";
    public static readonly Vector2 RedAt = new(-5, 3);
    public static readonly Vector2 BarAt = new(4, 3);
    public static readonly Vector2 FlippedBarAt = new(4, -1);
    public static readonly Vector2 MissingAt = new(-5, -1);
    public static readonly Vector2 BrokenAt = new(-8, -1);
    /// <summary>
    /// Two sprites share this place. The bar below is 2 units wide and the square above only 1, so
    /// part of the bar stays visible beside it.
    /// </summary>
    public static readonly Vector2 StackAt = new(0, 3);

    public static Game NewGame(Vector2 screen) =>
        new(new GameOptions { Scenes = new CodeSceneSource().Add(Name, Build), ScreenSize = screen });

    /// <summary>
    /// Size and position are in world units, on the plane z = 0. The renderer is returned so that
    /// the caller can flip it or reach its gameObject to add more components.
    /// </summary>
    public static SpriteRenderer Sprite(Game game, string name, string image, Vector2 size, Vector2 at, int order)
    {
        var o = new GameObject(game, name);
        o.transform.Position = new Vector3(at, 0);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite(image, size);
        sr.sortingOrder = order;
        return sr;
    }

    public static void Build(Game game)
    {
        var cam = new GameObject(game, "Main Camera");
        cam.transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().backgroundColor = new Color(0.1f, 0.1f, 0.2f);

        // Order -10 is the lowest in the scene, which keeps the wall behind the sprites ordered 2
        // to 5.
        Sprite(game, "Wall", "art/wall.svg", new Vector2(32, 18), Vector2.Zero, -10);
        Sprite(game, "Red", "art/red.svg", Vector2.One, RedAt, 5);
        Sprite(game, "Bar", "art/blue-bar.svg", new Vector2(2, 1), BarAt, 5);
        // Same image, size and order as "Bar", so apart from its place the flip is the only
        // difference between the two pictures.
        Sprite(game, "Flipped", "art/blue-bar.svg", new Vector2(2, 1), FlippedBarAt, 5).flipX = true;
        Sprite(game, "Missing", "art/missing.svg", Vector2.One, MissingAt, 5);
        Sprite(game, "Broken", "art/broken.svg", Vector2.One, BrokenAt, 5);
        // later in the scene but lower in order: drawn under the red square
        Sprite(game, "Under", "art/blue-bar.svg", new Vector2(2, 1), StackAt, 2);
        Sprite(game, "Over", "art/red.svg", Vector2.One, StackAt, 4);
        var chest = Sprite(game, "Cofre", "art/chest.svg", new Vector2(3, 2.2f), new Vector2(0, -4.5f), 3);
        // The collider repeats the sprite's size, so the area that takes a tap matches the
        // picture; change both together.
        chest.gameObject.AddComponent<BoxCollider>().size = new Vector2(3, 2.2f);
        chest.gameObject.AddComponent<TapCounter>();

        var canvas = new GameObject(game, "Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new GameObject(game, "Panel", canvas.transform);
        var prt = panel.AddComponent<RectTransform>();
        // Both anchors and the pivot sit on one corner, so the panel does not stretch with the
        // canvas: it runs from 20 to 320 across and from 20 to 170 up, in canvas units.
        prt.anchorMin = prt.anchorMax = Vector2.Zero;
        prt.pivot = Vector2.Zero;
        prt.sizeDelta = new Vector2(300, 150);
        prt.Place(new Vector2(20, 20));
        panel.AddComponent<Image>().color = new Color(0, 0.8f, 0, 1);

        var label = new GameObject(game, "Label", canvas.transform);
        var lrt = label.AddComponent<RectTransform>();
        // Anchored to the middle of the top edge, hence the negative y: the label is placed 80
        // units below that edge.
        lrt.anchorMin = lrt.anchorMax = new Vector2(0.5f, 1);
        lrt.sizeDelta = new Vector2(1400, 120);
        lrt.Place(new Vector2(0, -80));
        var text = label.AddComponent<Text>();
        text.text = "Señor, ¿qué tal? ¡Ça va! L'œuvre, è già così.";
        text.fontSize = 56;
        text.color = new Color(1, 0.95f, 0.85f, 1);
    }
}

/// <summary>A tap-reacting component, so the chest counts as tappable.</summary>
public sealed class TapCounter : Component
{
    public int taps;
    protected override void OnTap() => taps++;
}
