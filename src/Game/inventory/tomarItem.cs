using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>An item lying in a room: a tap puts it into the bar, selects it, and it is gone for good.</summary>
[NeedsObject(Interfaz.Barra, typeof(inventario))]
public sealed class tomarItem : Component
{
    public Item item = null!;
    public string llaveSalvado = "";
    [FoundAtStart] public inventario inv = null!;
    /// <summary>Taken. When nothing is saved under the key, the scene's value stands.</summary>
    public bool tomado;
    public AudioSource? sonido;
    public SpriteRenderer? imagen;
    public Collider? colision;
    public bool esReactivo;

    protected override void OnSceneStart()
    {
        sonido = GetComponent<AudioSource>();
        imagen = GetComponent<SpriteRenderer>();
        colision = GetComponent<Collider>();
        inv = Interfaz.BarraDe(Game)!;
        if (Store.Has<bool>(llaveSalvado)) tomado = Store.LoadBool(llaveSalvado);
        gameObject.SetActive(!tomado);
    }

    protected override void OnTap()
    {
        sonido?.Play();
        Game.Write("Me tocaste");
        Store.Save(llaveSalvado, true);
        tomado = true;
        inv.AgregarItem(item);
        inv.SeleccionarItem(item);
        // the object stays active so its sound plays on; it is only unseen and untappable
        if (imagen is not null) imagen.enabled = false;
        if (colision is not null) colision.enabled = false;
        if (esReactivo) SendMessage(gameObject, "reaccionar");
    }
}
