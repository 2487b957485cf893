using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>Shows or hides one object by a bool flag, or by its opposite with <see cref="invertir"/>.</summary>
public sealed class estadoSimple : Component
{
    [SaveKey(SaveKeyUse.Read)] public string llaveSalvado = "";   // written by the taker, placer or door it follows
    [Required("the object shown or hidden by the key")] public GameObject objeto = null!;
    public bool activo;
    public bool invertir;

    protected override void OnSceneStart()
    {
        if (Store.Has<bool>(llaveSalvado)) activo = Store.LoadBool(llaveSalvado);
        objeto.SetActive(activo != invertir);
    }
}
