using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>Shows what a placed item became and hides what it replaced; the placer saves the shared key.</summary>
public sealed class colocarGenerico : Component
{
    [SaveKey(SaveKeyUse.Read)] public string llaveSalvado = "";   // written by the taker, placer or door it follows
    public GameObject[] objetos = [];
    /// <summary>Placed. When nothing is saved under the key, the scene's value stands.</summary>
    public bool colocado;
    public GameObject[] removidos = [];

    protected override void OnSceneStart()
    {
        if (Store.Has<bool>(llaveSalvado)) colocado = Store.LoadBool(llaveSalvado);
        if (colocado) Colocar();
    }

    public void Colocar()
    {
        foreach (var o in objetos) o?.SetActive(true);
        foreach (var o in removidos) o?.SetActive(false);
    }
}
