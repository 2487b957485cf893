using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// The tower trap, on the plate where the crank lies. Taking the crank drops the door over the stair
/// and hides both ways out, the notebook and the bar's map; the crank put back opens it again, the decoy
/// opens it for good and leaves the crank in the bar.
/// </summary>
[SaveKey(LlaveTomada, SaveKeyUse.ReadWrite)]
[SaveKey(LlaveSenuelo, SaveKeyUse.ReadWrite)]
[NeedsObject(Interfaz.Panel, typeof(mostrarMensaje))]
[NeedsObject(Interfaz.Barra, typeof(inventario))]
public sealed class manejadorTrampa : Component
{
    public const string LlaveTomada = "manivelaTorreTomada";
    public const string LlaveSenuelo = "senueloColocado";

    public GameObject puerta = null!;
    public GameObject pasaje = null!;
    public GameObject regresar = null!;
    public GameObject ObjetoSenuelo = null!;
    public bool tomado;
    public bool senueloColocado;
    [ItemUse(ItemUse.Given)] public Item? manivela;
    [ItemUse(ItemUse.Needed)] public Item? senuelo;
    public float Xcerrada, Ycerrada;
    public float Xabierta, Yabierta;
    public AudioSource? Sonido;
    [FoundAtStart] public GameObject mensajero = null!;
    [FoundAtStart] public mostrarMensaje notificacion = null!;
    [FoundAtStart] public inventario inv = null!;
    public LocalizedText mensaje1 = new();
    public LocalizedText mensaje2 = new();

    SpriteRenderer? imagen;
    GameObject? mapa;   // the bar's map button travels out of any room: while trapped it goes with the notebook

    protected override void OnSceneStart()
    {
        Sonido = GetComponent<AudioSource>();
        imagen = GetComponent<SpriteRenderer>();
        inv = Interfaz.BarraDe(Game)!;
        (mensajero, notificacion) = Interfaz.PanelDe(Game);
        mapa = Find("CanvasInventario/Mapa");
        seleccionarMensaje();

        tomado = Store.Load(LlaveTomada, false);
        if (tomado)
        {
            Imagen(false);
            puerta.SetActive(true);
            puerta.transform.Position = V(Xcerrada, Ycerrada);
            // the stair lies behind the shut door: it must not take the player out either
            pasaje.SetActive(false);
            regresar.SetActive(false);
            Libro(false);
        }

        senueloColocado = Store.Load(LlaveSenuelo, false);
        if (senueloColocado)
        {
            // the crank is in the bar, so the plate shows only the decoy
            Imagen(false);
            ObjetoSenuelo.SetActive(true);
            pasaje.SetActive(true);
            regresar.SetActive(true);
            puerta.SetActive(false);
            Libro(true);
        }
    }

    public void seleccionarMensaje()
    {
        Idiomas.Elegir(Game, mensaje1, mensaje2);
    }

    protected override void OnTap()
    {
        if (!tomado)
        {
            if (senueloColocado) return;
            tomado = true;
            Store.Save(LlaveTomada, true);
            Imagen(false);
            if (manivela is not null) inv.AgregarItem(manivela);
            cerrar();
            notificacion.MostrarMensaje(mensaje1);
            return;
        }

        var elegido = inv.itemSeleccionado;
        if (elegido is null)
        {
            notificacion.MostrarMensaje(mensaje2);
            return;
        }
        if (elegido == manivela)
        {
            inv.removerItem(elegido);
            tomado = false;
            Store.Save(LlaveTomada, false);
            Imagen(true);
            abrir();
            return;
        }
        if (elegido == senuelo)
        {
            inv.removerItem(elegido);
            tomado = false;
            Store.Save(LlaveTomada, false);
            senueloColocado = true;
            Store.Save(LlaveSenuelo, true);
            ObjetoSenuelo.SetActive(true);
            abrir();
        }
        // any other item: the plate does not notice it
    }

    public void cerrar()
    {
        pasaje.SetActive(false);
        puerta.SetActive(true);
        Tween.MoveTo(puerta, x: Xcerrada, y: Ycerrada, time: 2f, delay: 0.5f, easing: Ease.EaseInOutQuad);
        Tween.Shake(Camera.gameObject, V(-0.1f, 0), time: 2f);
        Sonido?.Play();
        regresar.SetActive(false);
        Libro(false);
    }

    public void abrir()
    {
        pasaje.SetActive(true);
        Tween.MoveTo(puerta, x: Xabierta, y: Yabierta, time: 2f, delay: 0.5f, easing: Ease.EaseInOutQuad);
        Tween.Shake(Camera.gameObject, V(-0.1f, 0), time: 2f);
        regresar.SetActive(true);
        Libro(true);
        Sonido?.Play();
    }

    // the notebook and the map ride on the kept-alive bar: hidden for the trap, they must not stay hidden in
    // the menu or the new game the player reaches from here; a return to the trap hides them again
    protected override void OnDestroyed()
    {
        if (tomado) Libro(true);
    }

    void Imagen(bool visible)
    {
        if (imagen is not null) imagen.enabled = visible;
    }

    void Libro(bool visible)
    {
        inv?.libro?.SetActive(visible);
        mapa?.SetActive(visible);
    }
}
