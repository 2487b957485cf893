using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>The opening text panel: shown once per game, gone for good after one tap.</summary>
[SaveKey(Llaves.mensajeMostrado, SaveKeyUse.ReadWrite)]
public sealed class cerrarTexto : Component, IClosedByBack
{
    public bool mostrado;

    protected override void OnSceneStart()
    {
        mostrado = Store.Load(Llaves.mensajeMostrado, false);
        if (mostrado) gameObject.SetActive(false);
    }

    protected override void OnTap()
    {
        Store.Save(Llaves.mensajeMostrado, true);
        gameObject.SetActive(false);
    }
}
