namespace Portcullis.Platform;

/// <summary>What the device says about itself.</summary>
public sealed class DeviceInfo
{
    /// <summary>The system language as a code ("ES", "EN", "IT", "FR" or any other).</summary>
    public string SystemLanguage { get; set; } = "EN";

    /// <summary>
    /// True when the player points with a mouse (a right click pins a second finger), false on a touch
    /// screen; hints about two-handed controls are worded for it. Every host of this build has a mouse.
    /// </summary>
    public bool Mouse { get; set; } = true;

    /// <summary>
    /// Where the player's keyboard has each letter: the label (an upper-case letter) and the name of the key
    /// at that place as the window names keys (by their places on a US keyboard: on a French keyboard "M"
    /// lies at "Semicolon"). Null: the keys are where their names say.
    /// </summary>
    public IReadOnlyDictionary<string, string>? KeyPlaces { get; set; }

    /// <summary>The key to watch for a shortcut labelled <paramref name="label"/> on the player's keyboard.</summary>
    public string KeyLabelled(string label) =>
        KeyPlaces is { } places && label.Length == 1 && places.TryGetValue(label.ToUpperInvariant(), out var at) ? at : label;

    /// <summary>The label of the key at a US place (what the player reads where "W" lies), or the name itself.</summary>
    public string LabelAt(string place)
    {
        if (KeyPlaces is { } places)
            foreach (var (label, at) in places)
                if (at == place) return label;
        return place;
    }

    /// <summary>Set by the game when it wants to end (the back key on the title or in a room).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Asked each time the game wants to end; false keeps it running. A desktop window asks the player
    /// to press the back key once more, since Esc there is pressed expecting a menu.
    /// </summary>
    public Func<bool>? ConfirmQuit { get; set; }

    public void Quit()
    {
        if (ConfirmQuit is null || ConfirmQuit()) QuitRequested = true;
    }

    /// <summary>The OS language as a two-letter upper-case code, from the process culture or LANG.</summary>
    public static string DetectSystemLanguage()
    {
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" })
        {
            var s = Environment.GetEnvironmentVariable(v);
            if (string.IsNullOrEmpty(s) || s == "C" || s.StartsWith("C.", StringComparison.Ordinal) || s == "POSIX") continue;
            if (s.Length >= 2 && char.IsLetter(s[0]) && char.IsLetter(s[1])) return s[..2].ToUpperInvariant();
        }
        var culture = System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return culture is "iv" or "" ? "EN" : culture.ToUpperInvariant();
    }
}

/// <summary>Uniform random whole numbers from a seedable source.</summary>
public sealed class RandomSource
{
    System.Random random;

    public RandomSource(int seed) => random = new System.Random(seed);

    public void Reseed(int seed) => random = new System.Random(seed);

    /// <summary>A whole number in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    public int Next(int min, int max) => Range(min, max);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
}
