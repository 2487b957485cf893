using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// One tile of the castle map. It shows its room's picture once the room was visited (the room's
/// visited flag is saved under its scene name), and a double tap on a visited tile travels there.
/// </summary>
public sealed class gestorMapa : Component
{
    // the visited flag the scene configurator saves under the room's scene name
    [SaveKey(SaveKeyUse.Read), SceneName] public string llaveSalvado = "";
    public Sprite? escena;
    public SpriteRenderer? tile;
    public bool activado;
    public int tapCount;
    public float doubleTapTimer;
    public inventario? inv;

    protected override void OnSceneStart()
    {
        tile = GetComponent<SpriteRenderer>();
        inv = Interfaz.BarraDe(Game);
        activado = Store.Load(llaveSalvado, false);
        if (activado && tile is not null) tile.sprite = escena;
    }

    // unvisited tiles count too; they never act
    protected override void OnTap() => tapCount += 1;

    protected override void OnFrame()
    {
        if (!activado) return;
        if (tapCount > 0) doubleTapTimer += Time.deltaTime;
        if (tapCount > 1)
        {
            inv?.mostrarInventario();
            Fade.To(llaveSalvado, Color.Black, 5f);
            tapCount = 0;
            doubleTapTimer = 0;
        }
        // a single tap expires; the timer only grows after the first tap, so a second tap within
        // about 1 s is a double tap
        else if (doubleTapTimer > 1f)
        {
            tapCount = 0;
            doubleTapTimer = 0;
        }
    }
}
