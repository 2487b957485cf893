using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>Shows one object once an item was placed; a stored false hides it even if the scene shows it.</summary>
public sealed class colocarSimple : Component
{
    public GameObject objeto = null!;
    public string llaveSalvado = "";
    public bool colocado;

    protected override void OnSceneStart()
    {
        if (!Store.Has(llaveSalvado)) return;
        colocado = Store.LoadBool(llaveSalvado);
        objeto.SetActive(colocado);
    }

    public void Colocar() => objeto.SetActive(true);
}
