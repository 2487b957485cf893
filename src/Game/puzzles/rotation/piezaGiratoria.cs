using System.Numerics;
using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// A piece that a tap turns a further quarter turn clockwise (A, B, C, D and round again), then asks its
/// puzzle to check: the relief's tiles and the pipe panel's pieces.
/// </summary>
public abstract class piezaGiratoria : Component
{
    /// <summary>The letter of the piece's turn: "A" upright, then each quarter turn clockwise.</summary>
    public string posActual = "A";
    public AudioSource? sonido;

    static readonly Dictionary<string, (string siguiente, float angulo)> Ciclo = new(StringComparer.Ordinal)
    {
        ["A"] = ("B", -90f),
        ["B"] = ("C", -180f),
        ["C"] = ("D", -270f),
        ["D"] = ("A", 0f),
    };

    protected override void OnSceneStart() => sonido = GetComponent<AudioSource>();

    protected override void OnTap()
    {
        // a letter outside the cycle is a piece that does not turn
        if (!Ciclo.TryGetValue(posActual, out var paso)) return;
        posActual = paso.siguiente;
        transform.EulerAngles = new Vector3(0, 0, paso.angulo);
        sonido?.Play();
        comprobarPuzle();
    }

    /// <summary>Asks the piece's puzzle whether it is solved now.</summary>
    protected abstract void comprobarPuzle();
}
