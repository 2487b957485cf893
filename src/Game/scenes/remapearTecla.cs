using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// One shortcut in Settings, shown as "Items: I": a tap waits for the key (or, with <see cref="mando"/>,
/// the pad button) the player wants: a letter or Space; Esc keeps the old one. A key or button another job
/// already has is refused, and the choice is saved and applied at once.
/// </summary>
[SaveKey(Llaves.teclasPropias, SaveKeyUse.ReadWrite)]
[SaveKey(Llaves.botonesPropios, SaveKeyUse.ReadWrite)]
public sealed class remapearTecla : Component
{
    /// <summary>The job as the game binds it: a key (I the bar, N the notebook, M the map, F, W, Space) or a pad button ("PadX").</summary>
    public string accion = "";
    /// <summary>True for a pad button: the button pressed next is the one taken.</summary>
    public bool mando;
    public LocalizedText nombre = new();
    public bool esperando;

    static readonly LocalizedText Pulsa = new(("ES", "¿Tecla?"), ("EN", "Key?"), ("IT", "Tasto?"), ("FR", "Touche ?"));
    static readonly LocalizedText PulsaBoton = new(("ES", "¿Botón?"), ("EN", "Button?"), ("IT", "Pulsante?"), ("FR", "Bouton ?"));
    static readonly LocalizedText Ocupada = new(("ES", "{0}: ocupada"), ("EN", "{0}: taken"), ("IT", "{0}: occupato"), ("FR", "{0} : prise"));
    static readonly LocalizedText Ocupado = new(("ES", "{0}: ocupado"), ("EN", "{0}: taken"), ("IT", "{0}: occupato"), ("FR", "{0} : pris"));

    Text? etiqueta;
    float refusedUntil;

    protected override void OnSceneStart()
    {
        etiqueta = transform.Find("Etiqueta")?.gameObject.GetComponent<Text>();
        Mostrar();
    }

    protected override void OnTap()
    {
        foreach (var otra in FindObjectsOfType<remapearTecla>()) otra.Dejar();
        esperando = true;
        Game.Focus.Listening = true;
        if (etiqueta is not null) etiqueta.text = (mando ? PulsaBoton : Pulsa).In(Game.Language);
    }

    protected override void OnFrame()
    {
        if (refusedUntil > 0 && Time.time >= refusedUntil) { refusedUntil = 0; Mostrar(); }
        if (!esperando) return;
        if (Input.GetKeyDown("Escape") || Input.PointerPressed && !Input.IsPointerOverUI) { Dejar(); return; }
        if (mando)
        {
            foreach (var b in Focus.PadChoices.Concat(Focus.FixedPadButtons))
                if (Input.GetKeyDown(b)) { ElegirBoton(b); return; }
            return;
        }
        if (Input.GetKeyDown("Space")) { Elegir("Space"); return; }
        for (char c = 'A'; c <= 'Z'; c++)
        {
            var fed = c.ToString();
            if (!Input.GetKeyDown(fed)) continue;
            Elegir(Game.Device.LabelAt(fed));
            return;
        }
    }

    void Elegir(string tecla)
    {
        var propias = Ajustes.TeclasPropias(Store, Game.Device);
        Dejar();
        if (Ajustes.TeclaDe(propias, tecla, Game.Device) is { } otro && !string.Equals(otro, accion, StringComparison.OrdinalIgnoreCase))
        {
            Rehusar(string.Format(Ocupada.In(Game.Language), NombresTeclas.Tecla(tecla, Game.Language)));
            return;
        }
        propias[accion] = tecla;
        Ajustes.GuardarTeclas(Store, propias);
        Ajustes.Aplicar(Game);
        Mostrar();
    }

    void ElegirBoton(string boton)
    {
        var propios = Ajustes.BotonesPropios(Store);
        Dejar();
        // every button keeps one job: the D-pad, R3 and a button another job has are refused
        if (Array.IndexOf(Focus.FixedPadButtons, boton) >= 0 || Ajustes.BotonDe(propios, boton) is { } otro && otro != accion)
        {
            Rehusar(string.Format(Ocupado.In(Game.Language), NombresTeclas.Boton(boton, Game.Language)));
            return;
        }
        propios[accion] = boton;
        Ajustes.GuardarBotones(Store, propios);
        Ajustes.Aplicar(Game);
        Mostrar();
    }

    void Rehusar(string texto)
    {
        if (etiqueta is not null) etiqueta.text = texto;
        refusedUntil = Time.time + 1.5f;
    }

    void Dejar()
    {
        if (!esperando) return;
        esperando = false;
        Game.Focus.Listening = false;
        Mostrar();
    }

    public void Mostrar()
    {
        var tecla = mando
            ? NombresTeclas.Boton(Ajustes.BotonesPropios(Store).TryGetValue(accion, out var b) ? b : accion, Game.Language)
            : NombresTeclas.Tecla(Ajustes.TeclaActual(Ajustes.TeclasPropias(Store, Game.Device), accion, Game.Device), Game.Language);
        // French sets a space before the colon
        if (etiqueta is not null) etiqueta.text = $"{nombre.Pick(Game.Language)}{(Game.Language == "FR" ? " : " : ": ")}{tecla}";
    }

    protected override void OnDestroyed()
    {
        if (esperando) Game.Focus.Listening = false;
    }
}

/// <summary>Settings' "Reset" beside the shortcuts: the shipped keys again, or with <see cref="mando"/> the shipped pad buttons.</summary>
[SaveKey(Llaves.teclasPropias, SaveKeyUse.Write)]
[SaveKey(Llaves.botonesPropios, SaveKeyUse.Write)]
public sealed class reiniciarTeclas : Component
{
    public bool mando;

    protected override void OnTap()
    {
        Store.Save(mando ? Llaves.botonesPropios : Llaves.teclasPropias, "");
        Ajustes.Aplicar(Game);
        foreach (var t in FindObjectsOfType<remapearTecla>()) t.Mostrar();
    }
}
