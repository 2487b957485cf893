using Portcullis.Platform;

namespace Portcullis.Game;

/// <summary>
/// One letter shortcut in Settings, shown as "Items: I": a tap waits for the key the player wants (Esc
/// keeps the old one), a letter another shortcut or the focus already uses is refused, and the choice is
/// saved and applied at once.
/// </summary>
[SaveKey(Llaves.teclasPropias, SaveKeyUse.ReadWrite)]
public sealed class remapearTecla : Component
{
    /// <summary>The shortcut's letter as the scenes name it (I the bar, N the notebook, M the map).</summary>
    public string accion = "";
    public LocalizedText nombre = new();
    public bool esperando;

    static readonly LocalizedText Pulsa = new(("ES", "¿Tecla?"), ("EN", "Key?"), ("IT", "Tasto?"), ("FR", "Touche ?"));
    static readonly LocalizedText Ocupada = new(("ES", "{0}: ocupada"), ("EN", "{0}: taken"), ("IT", "{0}: occupato"), ("FR", "{0} : prise"));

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
        if (etiqueta is not null) etiqueta.text = Pulsa.Pick(Game.Language);
    }

    protected override void OnFrame()
    {
        if (refusedUntil > 0 && Time.time >= refusedUntil) { refusedUntil = 0; Mostrar(); }
        if (!esperando) return;
        if (Input.GetKeyDown("Escape") || Input.PointerPressed && !Input.IsPointerOverUI) { Dejar(); return; }
        for (char c = 'A'; c <= 'Z'; c++)
        {
            var fed = c.ToString();
            if (!Input.GetKeyDown(fed)) continue;
            Elegir(Game.Device.LabelAt(fed));
            return;
        }
    }

    void Elegir(string letra)
    {
        var propias = Ajustes.TeclasPropias(Store);
        bool ocupada = Array.IndexOf(Focus.FixedLetters, letra) >= 0;
        foreach (var otra in FindObjectsOfType<remapearTecla>())
            if (otra != this && otra.Actual(propias) == letra) ocupada = true;
        Dejar();
        if (ocupada)
        {
            if (etiqueta is not null) etiqueta.text = string.Format(Ocupada.Pick(Game.Language), letra);
            refusedUntil = Time.time + 1.5f;
            return;
        }
        propias[accion] = letra;
        Ajustes.GuardarTeclas(Store, propias);
        Ajustes.Aplicar(Game);
        Mostrar();
    }

    string Actual(Dictionary<string, string> propias) => propias.TryGetValue(accion, out var t) ? t : accion.ToUpperInvariant();

    void Dejar()
    {
        if (!esperando) return;
        esperando = false;
        Game.Focus.Listening = false;
        Mostrar();
    }

    public void Mostrar()
    {
        // French sets a space before the colon
        if (etiqueta is not null) etiqueta.text = $"{nombre.Pick(Game.Language)}{(Game.Language == "FR" ? " : " : ": ")}{Actual(Ajustes.TeclasPropias(Store))}";
    }

    protected override void OnDestroyed()
    {
        if (esperando) Game.Focus.Listening = false;
    }
}

/// <summary>Settings' "Reset" beside the shortcuts: the shipped keys again.</summary>
[SaveKey(Llaves.teclasPropias, SaveKeyUse.Write)]
public sealed class reiniciarTeclas : Component
{
    protected override void OnTap()
    {
        Store.Save(Llaves.teclasPropias, "");
        Ajustes.Aplicar(Game);
        foreach (var t in FindObjectsOfType<remapearTecla>()) t.Mostrar();
    }
}
