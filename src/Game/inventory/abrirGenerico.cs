using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>Shows the open door once a locked door was opened; a stored false hides it.</summary>
public sealed class abrirGenerico : Component
{
    [Required("the open door shown when it opens")] public GameObject puerta = null!;
    [SaveKey(SaveKeyUse.Read)] public string llaveSalvado = "";   // written by the taker, placer or door it follows
    public bool abierto;

    protected override void OnSceneStart()
    {
        if (!Store.Has<bool>(llaveSalvado)) return;
        abierto = Store.LoadBool(llaveSalvado);
        puerta.SetActive(abierto);
    }

    public void Abrir() => puerta.SetActive(true);
}
