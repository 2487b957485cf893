namespace Portcullis.Platform;

/// <summary>A language the game's texts come in: the code the player picks and the store keeps, and the long ending some label fields use.</summary>
public sealed record Language(string Code, string LongName);

/// <summary>The languages scene data gives texts in. A new language is one more row here and its keys in the scenes.</summary>
public static class Languages
{
    /// <summary>The language of a fresh game, and the one a text shows when it has no variant in the current language.</summary>
    public const string Fallback = "EN";

    /// <summary>In the order the checker names them.</summary>
    public static readonly IReadOnlyList<Language> All =
    [
        new("ES", "Espanol"),
        new("EN", "Ingles"),
        new("IT", "Italiano"),
        new("FR", "Frances"),
    ];

    /// <summary>The language a field-name ending stands for (a code such as "IT" or a long name such as "Italiano"), or null.</summary>
    public static Language? ByEnding(string ending)
    {
        foreach (var l in All)
            if (l.Code == ending || l.LongName == ending) return l;
        return null;
    }
}

/// <summary>
/// One text in every language it is given in. Scene data fills it from the keys of its stem and a language
/// ending (<c>mensajeES</c> … <c>mensajeFR</c>, or <c>TextoEspanol</c> …); the component picks the variant
/// of the game's language with <see cref="Pick"/> and uses <see cref="Text"/>, the variant picked last.
/// </summary>
public sealed class LocalizedText
{
    readonly Dictionary<string, string> variants = new(StringComparer.Ordinal);

    public LocalizedText() { }

    /// <summary>A text with class defaults, e.g. <c>new(("ES", "Cerrado!"), ("EN", "Closed!"))</c>.</summary>
    public LocalizedText(params (string language, string text)[] texts)
    {
        foreach (var (language, text) in texts) variants[language] = text;
    }

    /// <summary>The variant given for <paramref name="language"/> exactly; "" when none is.</summary>
    public string this[string language]
    {
        get => variants.GetValueOrDefault(language, "");
        set => variants[language] = value ?? "";
    }

    public IReadOnlyDictionary<string, string> Variants => variants;

    /// <summary>The variant picked last (by <see cref="Pick"/>); "" before any pick.</summary>
    public string Text { get; set; } = "";

    /// <summary>The variant for <paramref name="language"/>; a language it is not given in sees the English one.</summary>
    public string In(string language) =>
        variants.TryGetValue(language, out var t) ? t : variants.GetValueOrDefault(Languages.Fallback, "");

    /// <summary>Sets <see cref="Text"/> to the variant of <paramref name="language"/> and returns it.</summary>
    public string Pick(string language) => Text = In(language);

    /// <summary>A text that reads the same in every language (tests, code that builds its own panels).</summary>
    public static implicit operator LocalizedText(string text) => new((Languages.Fallback, text)) { Text = text };

    public static implicit operator string(LocalizedText? text) => text?.Text ?? "";

    public override string ToString() => Text;

    // what scene data gave, for the checker: a text given in some languages and not in others
    readonly HashSet<string> fromData = new(StringComparer.Ordinal);

    internal IReadOnlyCollection<string> FromData => fromData;

    /// <summary>The text's keys in scene data end in long language names (<c>TextoEspanol</c>).</summary>
    internal bool LongEndings { get; private set; }

    internal void NoteFromData(string language, bool longEnding)
    {
        fromData.Add(language);
        LongEndings |= longEnding;
    }
}
