using System.Numerics;

namespace Portcullis.Platform;

/// <summary>An image as the scene data names it: a path inside the content folders, with its size in world units.</summary>
public sealed class Sprite
{
    public Sprite(string imagePath, Vector2 size, Vector2? pivot = null)
    {
        ImagePath = imagePath;
        Size = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>Relative to a content root, with forward slashes ("art/e01/cajon.svg").</summary>
    public string ImagePath { get; }

    /// <summary>Width and height in world units (SVG user units / 100 unless the file says otherwise).</summary>
    public Vector2 Size { get; }

    /// <summary>The point of the image placed at the object's position, from 0 to 1 (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; }

    public override string ToString() => ImagePath;
}

/// <summary>Draws a sprite at its object's transform, tinted by the sprite colour times the material colour.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Color color = Color.White;

    /// <summary>The renderer material's colour; some components tint this instead of <see cref="color"/>.</summary>
    public Color materialColor = Color.White;

    public int sortingOrder;
    public bool flipX;
    public bool flipY;

    /// <summary>What the player sees: the product of both tints.</summary>
    public Color FinalColor => color * materialColor;

    /// <summary>Drawn size in world units, after the object's scale.</summary>
    public Vector2 WorldSize
    {
        get
        {
            if (sprite is null) return Vector2.Zero;
            var s = transform.LossyScale;
            return new Vector2(sprite.Size.X * MathF.Abs(s.X), sprite.Size.Y * MathF.Abs(s.Y));
        }
    }
}
