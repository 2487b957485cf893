using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>Hides its object when the item under the key was taken, here or elsewhere.</summary>
public sealed class estadoItem : Component
{
    [SaveKey(SaveKeyUse.Read)] public string llaveSalvado = "";   // written by the taker, placer or door it follows
    public bool tomado;

    protected override void OnSceneStart()
    {
        tomado = Store.Load(llaveSalvado, false);
        gameObject.SetActive(!tomado);
    }
}
