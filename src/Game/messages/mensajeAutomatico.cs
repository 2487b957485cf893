using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>Shows the <see cref="Mensaje"/> of its object once per game, on the first entry into the room.</summary>
public sealed class mensajeAutomatico : Component
{
    public string llaveSalvado = "";
    public bool mostrado;

    protected override void OnSceneStart()
    {
        mostrado = Store.Load(llaveSalvado, false);
        StartSequence(LateStart(0.3f), nameof(LateStart));
    }

    // the wait lets the Mensaje of the same object find its panel and pick its text first
    IEnumerator<Wait> LateStart(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        if (mostrado) yield break;
        // saved before it shows, so it shows once even if the player leaves at once
        Store.Save(llaveSalvado, true);
        GetComponent<Mensaje>()?.mostrarManual();
    }
}
