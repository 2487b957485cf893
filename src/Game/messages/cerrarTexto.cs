using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// An opening text panel: shown once per game, gone for good after one tap. Each panel keeps its own key,
/// so reading one (the notebook's note) does not hide another (the bedroom's opening text).
/// </summary>
public sealed class cerrarTexto : Component, IClosedByBack
{
    public bool mostrado;

    [SaveKey(SaveKeyUse.ReadWrite)] public string llaveSalvado = Llaves.mensajeMostrado;

    protected override void OnSceneStart()
    {
        mostrado = Store.Load(llaveSalvado, false);
        if (mostrado) gameObject.SetActive(false);
    }

    protected override void OnTap()
    {
        Store.Save(llaveSalvado, true);
        gameObject.SetActive(false);
    }
}
