using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// One choice of a setting in Settings (a text size, hold by toggle on or off): a tap saves its value and
/// applies it at once; the choice in use stands out, as the language in use does.
/// </summary>
public sealed class opcionAjuste : Component
{
    [SaveKey(SaveKeyUse.ReadWrite)] public string llaveSalvado = "";
    /// <summary>The value this choice saves; with <see cref="booleano"/>, 0 is false and anything else true.</summary>
    public int valor;
    public bool booleano;
    /// <summary>The value in use when nothing is saved.</summary>
    public int porDefecto;
    public Color apagado = new(0.6f, 0.6f, 0.6f, 1f);

    protected override void OnSceneStart() => Resaltar();

    protected override void OnTap()
    {
        if (booleano) Store.Save(llaveSalvado, valor != 0);
        else Store.Save(llaveSalvado, (float)valor);
        Ajustes.Aplicar(Game);
        foreach (var o in FindObjectsOfType<opcionAjuste>())
            if (o.llaveSalvado == llaveSalvado) o.Resaltar();
    }

    int Actual() => booleano ? (Store.Load(llaveSalvado, porDefecto != 0) ? 1 : 0) : (int)MathF.Round(Store.Load(llaveSalvado, (float)porDefecto));

    void Resaltar()
    {
        if (GetComponent<Image>() is { } imagen) imagen.color = Actual() == valor ? Color.White : apagado;
    }
}
