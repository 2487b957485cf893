using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The unlit torch held to a flame: drawn moving in, catching fire and sinking a little, then back in the
/// player's hand lit. The lit torch is in the bar (and saved) from the first moment; only the selection waits.
/// </summary>
[NeedsObject(Interfaz.Barra, typeof(inventario))]
public sealed class colocarAntorcha : Component
{
    public GameObject antorcha = null!;
    public Transform? destino;
    [ItemUse(ItemUse.Given)] public Item? itemAntorchaE;
    public Item? itemAntorchaA;   // consumed by the item-use component on this object
    [FoundAtStart] public inventario inv = null!;
    public ParticleEffect? llama;
    public AudioSource? sonido;

    protected override void OnSceneStart()
    {
        inv = Interfaz.BarraDe(Game)!;
        llama = llama?.gameObject.GetComponent<ParticleEffect>();
        sonido = GetComponent<AudioSource>();
    }

    public void Colocar()
    {
        if (itemAntorchaE is not null) inv.AgregarItem(itemAntorchaE);
        inv.cerrarInventario();
        antorcha?.SetActive(true);
        if (antorcha is not null)
        {
            if (destino is not null) Tween.MoveTo(antorcha, destino.Position, time: 2f);
            Tween.ScaleTo(antorcha, V(0.8f, 0.8f, 0.8f), time: 2f);
        }
        Invoke(nameof(tomarAntorcha), 5f);
        Invoke(nameof(encenderAntorcha), 2f);
        llama?.Play();
    }

    public void encenderAntorcha()
    {
        sonido?.Play();
        if (antorcha is not null) Tween.MoveBy(antorcha, V(0, -2), time: 2f, delay: 1f);
    }

    public void tomarAntorcha()
    {
        antorcha?.SetActive(false);
        // toggled, not set: a bar the player opened meanwhile closes again
        inv.abrirInventario();
        inv.SeleccionarItem(itemAntorchaE);
    }
}

/// <summary>
/// The fireplace under the pot of snow: the lit torch lights it, the snow turns to water, the water boils
/// away and leaves the ladle. Lit is saved at once; a later visit shows the end state.
/// </summary>
public sealed class calentarNieve : fuegoDeAntorcha
{
    public GameObject nieve = null!;
    public GameObject agua = null!;
    public GameObject cucharon = null!;
    public AudioClip? sAgua;
    public ParticleEffect? vapor;

    protected override float retrasoLlama => 2f;

    protected override void OnSceneStart()
    {
        vapor = vapor?.gameObject.GetComponent<ParticleEffect>();
        base.OnSceneStart();
    }

    protected override void yaEncendido()
    {
        nieve?.SetActive(false);
        cucharon?.SetActive(true);
    }

    protected override void alEncender() => Invoke(nameof(calentar), 4.5f);

    public override void encender()
    {
        vapor?.Play();
        sonido?.PlayOneShot(sAgua);
        base.encender();
        nieve?.SetActive(false);
        agua?.SetActive(true);
    }

    public void calentar()
    {
        agua?.SetActive(false);
        cucharon?.SetActive(true);
    }
}
