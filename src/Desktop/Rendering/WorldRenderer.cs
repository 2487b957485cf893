using System.Numerics;
using Portcullis.Platform;
using Raylib_cs;
using PColor = Portcullis.Platform.Color;

namespace Portcullis.Desktop.Rendering;

using Game = Portcullis.Platform.Game;

/// <summary>
/// Draws the world through the scene's camera: sprites and particle effects in sorting order (equal
/// orders keep scene order), each at its object's position, z angle, scale, pivot and flips, tinted by
/// sprite colour times material colour. Turns about x and y are drawn flat (narrower, and mirrored once
/// past edge-on), so a crank turned about its upright axis is seen to turn. The camera's size, position and z angle map world to screen, so
/// a travel spin turns the whole view.
/// </summary>
public sealed class WorldRenderer
{
    readonly struct Item(int order, int sequence, Component part)
    {
        public readonly int Order = order;
        public readonly int Sequence = sequence;
        public readonly Component Part = part;
    }

    readonly TextureStore textures;
    readonly Painter painter;
    readonly List<Item> items = new();
    static readonly Comparison<Item> ByOrder = (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);

    public WorldRenderer(TextureStore textures, Painter painter)
    {
        this.textures = textures;
        this.painter = painter;
    }

    public int DrawnSprites { get; private set; }

    /// <summary>Screen pixels per world unit for the game's camera now.</summary>
    public static float PixelsPerUnit(Game game)
    {
        var upp = game.Camera.UnitsPerPixel;
        return upp <= 0 ? 0 : 1f / upp;
    }

    public void Draw(Game game)
    {
        var cam = game.Camera;
        if (!painter.Muted) Raylib.ClearBackground(Painter.Straight(cam.backgroundColor.WithAlpha(1)));
        float ppu = PixelsPerUnit(game);
        if (ppu <= 0) return;
        float camAngle = cam.transform.EulerAngles.Z;

        items.Clear();
        int seq = 0;
        foreach (var o in game.Objects.All)
        {
            if (o.IsDestroyed) continue;
            var parts = o.Components;
            bool? active = null;
            for (int i = 0; i < parts.Count; i++)
            {
                var c = parts[i];
                if (c is SpriteRenderer sr)
                {
                    if (!sr.enabled || sr.sprite is null) continue;
                    active ??= o.activeInHierarchy;
                    if (active == true) items.Add(new Item(sr.sortingOrder, seq++, sr));
                }
                else if (c is ParticleEffect pe)
                {
                    if (!pe.enabled || pe.Particles.Count == 0) continue;
                    active ??= o.activeInHierarchy;
                    if (active == true) items.Add(new Item(pe.sortingOrder, seq++, pe));
                }
            }
        }
        items.Sort(ByOrder);

        DrawnSprites = 0;
        foreach (var it in items)
        {
            if (it.Part is SpriteRenderer sr) DrawSprite(cam, sr, ppu, camAngle);
            else DrawParticles(cam, (ParticleEffect)it.Part, ppu, camAngle);
        }
    }

    /// <summary>Object scale folded into the raster size in powers of two, so scale tweens do not re-rasterise every frame.</summary>
    static float ScaleBucket(float s)
    {
        if (s <= 1.25f) return 1f;
        float b = 2f;
        while (b < s && b < 8f) b *= 2f;
        return b;
    }

    /// <summary>The pixel size a sprite's picture is rasterised at: its size on screen without the object's scale, which counts in powers of two.</summary>
    public static Vector2 RasterSize(Sprite sprite, Vector3 lossyScale, float ppu)
    {
        float bucket = ScaleBucket(MathF.Max(MathF.Abs(lossyScale.X), MathF.Abs(lossyScale.Y)));
        return sprite.Size * (ppu * bucket);
    }

    void DrawSprite(Camera cam, SpriteRenderer sr, float ppu, float camAngle)
    {
        var sprite = sr.sprite!;
        var t = sr.transform;
        var scale = t.LossyScale;
        var (angle, across, up) = FlatTurn(t.Rotation);
        float w = sprite.Size.X * MathF.Abs(scale.X * across) * ppu;
        float h = sprite.Size.Y * MathF.Abs(scale.Y * up) * ppu;
        if (w < 0.5f || h < 0.5f) return;
        var colour = sr.FinalColor;
        if (colour.A <= 0.002f) return;

        var raster = RasterSize(sprite, scale, ppu);
        var tex = textures.Get(sprite.ImagePath, raster.X, raster.Y);
        bool fx = sr.flipX ^ (scale.X < 0), fy = sr.flipY ^ (scale.Y < 0) ^ (up < 0);
        var pivot = sprite.Pivot;
        float px = fx ? 1 - pivot.X : pivot.X;
        float py = fy ? 1 - pivot.Y : pivot.Y;
        var at = cam.WorldToScreenPoint(t.Position);
        // world angles turn counter-clockwise with y up; the screen's y points down
        float degrees = -(angle - camAngle);
        painter.Texture(tex, new Rectangle(at.X, at.Y, w, h), new Vector2(px * w, (1 - py) * h), degrees, colour, fx, fy);
        DrawnSprites++;
    }

    /// <summary>
    /// A turn about x or y drawn flat, as the picture would look from the front: the z angle where the
    /// object's x axis points, the width and height it keeps (|cos y| and |cos x| for a single turn) and a
    /// negative height when the turn shows the back (a mirror image; with the angle, either mirror).
    /// </summary>
    internal static (float degrees, float across, float up) FlatTurn(Quaternion rotation)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        float across = MathF.Sqrt(ax.X * ax.X + ax.Y * ax.Y);
        // edge-on: no width to take a direction from, and nothing is drawn anyway
        float radians = across > 1e-4f ? MathF.Atan2(ax.Y, ax.X) : MathF.Atan2(ay.Y, ay.X) - MathF.PI / 2;
        // the y axis seen in the turned frame: its share along the new y is the height kept, signed
        float up = -MathF.Sin(radians) * ay.X + MathF.Cos(radians) * ay.Y;
        return (radians * 180f / MathF.PI, across, up);
    }

    void DrawParticles(Camera cam, ParticleEffect pe, float ppu, float camAngle)
    {
        var list = pe.Particles;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            var colour = pe.ColorAt(p);
            float size = pe.SizeAt(p) * ppu;
            if (size < 0.3f || colour.A <= 0.002f) continue;
            var at = cam.WorldToScreenPoint(new Vector3(p.Position, 0));
            if (pe.sprite is { } s)
            {
                var tex = textures.Get(s.ImagePath, size, size);
                painter.Texture(tex, new Rectangle(at.X, at.Y, size, size), new Vector2(size / 2, size / 2), camAngle, colour);
            }
            else painter.Circle(at, size / 2f, colour);
        }
    }

    /// <summary>The outline of a collider in screen pixels.</summary>
    public static Vector2[] ScreenOutline(Camera cam, Collider c)
    {
        var pts = c.WorldOutline();
        var screen = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++) screen[i] = cam.WorldToScreenPoint(new Vector3(pts[i], 0));
        return screen;
    }

    /// <summary>The full-screen frost picture, as opaque as the effect's intensity (0 draws nothing).</summary>
    public void DrawFrost(Game game, string frostImage)
    {
        float k = Math.Clamp(game.Frost.Intensity, 0, 1);
        if (k <= 0.001f) return;
        var size = game.ScreenSize;
        var tex = textures.Get(frostImage, size.X, size.Y);
        if (tex.IsPlaceholder)
        {
            // no frost art: a pale veil still shows the effect
            painter.Rect(0, 0, size.X, size.Y, new PColor(0.85f, 0.93f, 1f, 0.6f), k);
            return;
        }
        painter.Texture(tex, new Rectangle(0, 0, size.X, size.Y), Vector2.Zero, 0, PColor.White.WithAlpha(k));
    }

    public void DrawFade(Game game)
    {
        var f = game.Fade;
        if (f.Alpha <= 0.001f) return;
        var size = game.ScreenSize;
        painter.Rect(-2, -2, size.X + 4, size.Y + 4, f.Color.WithAlpha(1), f.Alpha);
    }
}
