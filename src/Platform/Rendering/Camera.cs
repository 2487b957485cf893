using System.Numerics;

namespace Portcullis.Platform;

/// <summary>
/// The orthographic camera of a scene. Its object's transform gives position and z rotation (a travel
/// spin turns the whole view); the screen size is the window's (or the headless host's) in pixels.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 8.53f;
    public Color backgroundColor = new(0.05f, 0.06f, 0.1f, 1f);

    public int pixelWidth => (int)Game.ScreenSize.X;
    public int pixelHeight => (int)Game.ScreenSize.Y;
    public float aspect => Game.ScreenSize.Y <= 0 ? 16f / 9f : Game.ScreenSize.X / Game.ScreenSize.Y;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => Game.ScreenSize.Y <= 0 ? 0 : 2f * orthographicSize / Game.ScreenSize.Y;

    public Vector2 HalfExtents => new(orthographicSize * aspect, orthographicSize);

    /// <summary>Screen pixels (origin top-left, y down) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var size = Game.ScreenSize;
        float upp = UnitsPerPixel;
        var local = new Vector2((screen.X - size.X / 2f) * upp, (size.Y / 2f - screen.Y) * upp);
        var rotated = Rotate(local, transform.EulerAngles.Z);
        var p = transform.Position;
        return new Vector3(p.X + rotated.X, p.Y + rotated.Y, 0);
    }

    /// <summary>A world point to screen pixels (origin top-left, y down).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var size = Game.ScreenSize;
        var p = transform.Position;
        var local = Rotate(new Vector2(world.X - p.X, world.Y - p.Y), -transform.EulerAngles.Z);
        float ppu = UnitsPerPixel == 0 ? 0 : 1f / UnitsPerPixel;
        return new Vector2(size.X / 2f + local.X * ppu, size.Y / 2f - local.Y * ppu);
    }

    static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
