using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// A symbol shown while another object wears a tint (a sensor's green, a bar's gold), so a player who
/// cannot tell the colours apart reads the same state by shape. It only watches: the puzzle's own
/// components keep setting the tint. With <see cref="seguir"/> it rides on the watched object, so it can
/// stand as a separate object over something that moves.
/// </summary>
public sealed class marcaColor : Component
{
    /// <summary>The object whose tint is watched; empty: the parent.</summary>
    public GameObject? objeto;
    /// <summary>The tint that shows the symbol (only red, green and blue count; fades change alpha only).</summary>
    public Color color = Color.Green;
    public bool seguir;
    /// <summary>Where the symbol sits from the watched object's centre, in world units, when it follows.</summary>
    public Vector2 desfase;
    public SpriteRenderer? marca;
    SpriteRenderer? visto;

    const float Tolerancia = 0.03f;

    protected override void OnSceneStart()
    {
        objeto ??= transform.Parent?.gameObject;
        marca = GetComponent<SpriteRenderer>();
        visto = objeto?.GetComponent<SpriteRenderer>();
        Actualizar();
    }

    protected override void OnFrame() => Actualizar();

    void Actualizar()
    {
        if (marca is null) return;
        bool ver = visto is not null && objeto is { activeInHierarchy: true } && Igual(visto.FinalColor, color);
        marca.enabled = ver;
        if (seguir && objeto is not null)
        {
            var p = objeto.transform.Position;
            transform.Position = new Vector3(p.X + desfase.X, p.Y + desfase.Y, transform.Position.Z);
        }
    }

    static bool Igual(Color a, Color b) =>
        MathF.Abs(a.R - b.R) <= Tolerancia && MathF.Abs(a.G - b.G) <= Tolerancia && MathF.Abs(a.B - b.B) <= Tolerancia;
}
