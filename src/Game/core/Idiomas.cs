namespace Portcullis.Game;

/// <summary>The variant rule every localised component follows.</summary>
public static class Idiomas
{
    /// <summary>The variant of the current language: ES, then IT, then FR, anything else English.</summary>
    public static string Variante(string es, string en, string it, string fr) => GameManager.Idioma switch
    {
        "ES" => es,
        "IT" => it,
        "FR" => fr,
        _ => en,
    };

    /// <summary>Two-version pictures take the Spanish one only for "ES"; Italian and French see the other.</summary>
    public static bool EsEspanol => GameManager.Idioma == "ES";
}
