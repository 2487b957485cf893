using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>Hides the coins lying in the kitchen once they were taken.</summary>
[SaveKey(Llaves.monedasTomadas, SaveKeyUse.Read)]
public sealed class sceneManager : Component
{
    public bool monedasTomadas;
    public GameObject? monedas;

    protected override void OnSceneStart()
    {
        monedasTomadas = Store.Load(Llaves.monedasTomadas, false);
        revisarMonedas();
    }

    public void revisarMonedas()
    {
        if (monedasTomadas) monedas?.SetActive(false);
    }
}
