using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>Shows one object once an item was placed; a stored false hides it even if the scene shows it.</summary>
public sealed class colocarSimple : Component
{
    [Required("the object shown once the item is placed")] public GameObject objeto = null!;
    [SaveKey(SaveKeyUse.Read)] public string llaveSalvado = "";   // written by the taker, placer or door it follows
    public bool colocado;

    protected override void OnSceneStart()
    {
        if (!Store.Has<bool>(llaveSalvado)) return;
        colocado = Store.LoadBool(llaveSalvado);
        objeto.SetActive(colocado);
    }

    public void Colocar() => objeto.SetActive(true);
}
