using System.Reflection;

namespace Portcullis.Platform;

/// <summary>
/// Validates all content at once: every scene and template it includes, the item catalogue, the assets
/// they name, and the wiring between scenes that no single file shows: destinations without a scene,
/// save keys read but never written (or written but never read), items needed but never handed out,
/// buttons calling operations nobody has.
/// </summary>
public static class ContentChecker
{
    /// <summary>Words that make a string field a scene destination (matched in the field name, any case).</summary>
    public static readonly List<string> DestinationWords = ["escena", "destino", "scene"];

    /// <summary>Further field names that hold scene names.</summary>
    public static readonly List<string> DestinationFields = ["nivel", "siguienteNivel"];

    /// <summary>Button calls whose argument is a scene name (besides calls whose name holds a destination word).</summary>
    public static readonly List<string> NavigationCalls = ["navegar", "Navegar", "irA", "cargar", "LoadScene"];

    /// <summary>Prefixes of item fields that name an item needed here, and of those that hand one out.</summary>
    public static readonly List<string> NeededItemPrefixes = ["itemNecesario", "itemRequerido"];
    public static readonly List<string> GivenItemNames = ["item", "itemEntregado", "itemDado", "itemPremio", "itemRecompensa"];

    sealed record Use(string File, int Line, string Who);

    public static IReadOnlyList<ContentError> Check(ContentLibrary library, params Assembly[] assemblies) => Check(library, null, assemblies);

    /// <summary>
    /// As <see cref="Check(ContentLibrary, Assembly[])"/>; what does not stop the game but is likely a slip
    /// (a room nothing leads to) goes to <paramref name="warnings"/>.
    /// </summary>
    public static IReadOnlyList<ContentError> Check(ContentLibrary library, List<ContentError>? warnings, params Assembly[] assemblies)
    {
        var errors = new List<ContentError>();
        // scenes something leads to: destination fields, navigating buttons, scene names the code itself uses
        var waysIn = new HashSet<string>(StringComparer.Ordinal) { PlayScriptRunner.TitleScene };
        var sceneFiles = new Dictionary<string, string>(StringComparer.Ordinal);
        var codeSeen = new HashSet<Type>();
        var loader = new SceneLoader(library, assemblies);

        var catalog = ItemCatalogLoader.LoadLenient(library, loader.Assets, errors);
        var keyReads = new Dictionary<string, List<Use>>(StringComparer.Ordinal);
        var keyWrites = new Dictionary<string, List<Use>>(StringComparer.Ordinal);
        var needed = new Dictionary<string, List<Use>>(StringComparer.Ordinal);
        var given = new HashSet<string>(StringComparer.Ordinal);
        // scenes that save their own visited flag: a flag is there for whoever asks, read or not
        var visited = new HashSet<string>(StringComparer.Ordinal);
        var defaultKeys = new Dictionary<string, List<(string Scene, Use Use)>>(StringComparer.Ordinal);

        // exact names: a destination differing only in case works on some file systems and not on others
        var scenes = library.SceneNames();
        var usedTemplates = new HashSet<string>(StringComparer.Ordinal);
        var sceneSet = new HashSet<string>(scenes, StringComparer.Ordinal);
        if (library.Roots.Count == 0) errors.Add(new ContentError("content", 0, "no content folder"));
        foreach (var scene in scenes)
        {
            var game = new Game(new GameOptions { Catalog = catalog, Scenes = loader });
            // build only: no game code runs while checking; a scene with errors is still searched for
            // wiring faults, so one run shows everything
            var report = loader.BuildForCheck(game, scene, errors);
            usedTemplates.UnionWith(report.Templates);
            if (report.File.Length > 0) sceneFiles[scene] = report.File;
            foreach (var (_, _, comp) in report.Components)
                if (codeSeen.Add(comp.GetType())) waysIn.UnionWith(CodeStrings.Of(comp.GetType()));
            SceneRules.OwnObjects(report, errors);
            SceneRules.Check(report, game.Objects.All, errors);

            foreach (var (file, line, comp) in report.Components)
            {
                foreach (var a in comp.GetType().GetCustomAttributes<SaveKeyAttribute>(true))
                    if (a.Key == SaveKeyAttribute.OwnScene) visited.Add(scene);
                    else if (a.Key is { Length: > 0 } k) Note(k, a.Use, new Use(file, line, comp.GetType().Name), keyReads, keyWrites);
                foreach (var a in comp.GetType().GetCustomAttributes<ItemUseAttribute>(true))
                    if (a.Key is { Length: > 0 } ik)
                    {
                        if (a.Use == ItemUse.Given) given.Add(ik);
                        else Add(needed, ik, new Use(file, line, comp.GetType().Name));
                    }
            }

            EmptyKeys(report, errors, defaultKeys);

            foreach (var (file, line, comp, field) in report.Fields)
            {
                var who = $"{comp.GetType().Name}.{field.Name}";
                var value = field.GetValue(comp);
                var use = new Use(file, line, who);
                if (IsDestination(field))
                    foreach (var s in Strings(value))
                        if (sceneSet.Contains(s)) { if (s != scene) waysIn.Add(s); }
                        else
                            errors.Add(new ContentError(file, line, $"{who}: no scene '{s}' (scenes/{s}.yaml){NearestName.Hint(s, scenes)}"));
                if (KeyUse(field) is { } ku)
                    foreach (var s in Strings(value)) Note(s, ku, use, keyReads, keyWrites);
                foreach (var role in ItemRoles(field))
                    foreach (var item in Items(value))
                    {
                        if (role == ItemUse.Given) given.Add(item.key);
                        else Add(needed, item.key, use);
                    }
            }

            foreach (var (file, line, target, call, arg, _) in report.Buttons)
            {
                if (!target.Components.Any(c => Messages.Lookup(c.GetType(), call, 0) is not null || Messages.Lookup(c.GetType(), call, 1) is not null))
                    errors.Add(new ContentError(file, line, $"button calls '{call}' but no component of '{target.transform.Path}' has that operation"));
                if (arg is { Length: > 0 } && IsNavigationCall(call) && arg != scene) waysIn.Add(arg);
                if (arg is { Length: > 0 } && IsNavigationCall(call) && !sceneSet.Contains(arg))
                    errors.Add(new ContentError(file, line, $"button {call}({arg}): no scene '{arg}'{NearestName.Hint(arg, scenes)}"));
            }
        }

        // a template no scene includes yet is still checked, on its own
        foreach (var template in library.TemplateNames())
        {
            if (usedTemplates.Contains(template)) continue;
            var probe = new ContentLibrary(new IContentRoot[] { new MemoryContentRoot().Add($"scenes/{template}.yaml", $"include: [{template}]\n") }.Concat(library.Roots));
            var single = new SceneLoader(probe, assemblies);
            var game = new Game(new GameOptions { Catalog = catalog, Scenes = single });
            SceneRules.Check(single.BuildForCheck(game, template, errors), game.Objects.All, errors);
        }

        foreach (var (path, file, line) in loader.Assets.ImageUses())
            if (path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase) && loader.Assets.SvgFault(path) is { } fault)
                errors.Add(new ContentError(file, line, $"image '{path}' is not a well-formed SVG: {fault}"));

        if (warnings is not null) Shadows(library, loader, warnings);
        if (warnings is not null)
            foreach (var scene in scenes)
                if (!waysIn.Contains(scene) && sceneFiles.TryGetValue(scene, out var file))
                    warnings.Add(new ContentError(file, 1,
                        $"no way into '{scene}': no scene, door, button or map tile leads to it, so a player never gets there (lead to it from a room, e.g. a hotspot with - navegar: {{ destino: {scene} }})"));

        foreach (var (key, sites) in defaultKeys)
        {
            var distinct = sites.DistinctBy(s => (s.Use.File, s.Use.Line)).ToList();
            if (distinct.Select(s => s.Scene).Distinct().Count() < 2) continue;
            foreach (var (scene, use) in distinct.Skip(1))
                errors.Add(new ContentError(use.File, use.Line,
                    $"{use.Who} keeps its default save key '{key}', which {distinct[0].Use.Who} in {distinct[0].Scene} also keeps: solving one would solve both (give it a key of its own)"));
        }

        foreach (var (key, uses) in keyReads)
            if (!keyWrites.ContainsKey(key) && !visited.Contains(key))
                errors.Add(new ContentError(uses[0].File, uses[0].Line, $"save key '{key}' is read by {uses[0].Who} but nothing writes it"));
        foreach (var (key, uses) in keyWrites)
            if (!keyReads.ContainsKey(key))
                errors.Add(new ContentError(uses[0].File, uses[0].Line, $"save key '{key}' is written by {uses[0].Who} but nothing reads it"));
        foreach (var (key, uses) in needed)
            if (!given.Contains(key))
                errors.Add(new ContentError(uses[0].File, uses[0].Line, $"item '{key}' is needed by {uses[0].Who} but nothing hands it out"));

        return errors.Distinct().OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ToList();
    }

    /// <summary>
    /// One scene's own faults, as the check finds them, for a window that reloads a room being edited:
    /// what makes it fail to build or fail at start (<c>errors</c>), and texts missing in a language (<c>notes</c>).
    /// The wiring between scenes (keys, items handed out elsewhere) is left to the whole check.
    /// </summary>
    public static (IReadOnlyList<ContentError> errors, IReadOnlyList<ContentError> notes) CheckScene(SceneLoader loader, ItemCatalog catalog, string scene)
    {
        var errors = new List<ContentError>();
        var notes = new List<ContentError>();
        var game = new Game(new GameOptions { Catalog = catalog, Scenes = loader });
        var report = loader.BuildForCheck(game, scene, errors);
        SceneRules.OwnObjects(report, errors);
        SceneRules.Check(report, game.Objects.All, errors, notes);
        return (errors.Distinct().ToList(), notes.Distinct().ToList());
    }

    /// <summary>The <c>portcullis check</c> command: prints every problem as file:line: message and a summary; 0 when clean.</summary>
    public static int RunCheck(IReadOnlyList<string> contentDirs, TextWriter output, params Assembly[] assemblies)
    {
        ContentLibrary library;
        try
        {
            library = ContentLibrary.FromDirectories(contentDirs);
        }
        catch (ContentException e)
        {
            foreach (var err in e.Errors) output.WriteLine(err);
            output.WriteLine("check failed: content folders missing");
            return 1;
        }
        return RunCheck(library, output, assemblies);
    }

    /// <summary>As <see cref="RunCheck(IReadOnlyList{string}, TextWriter, Assembly[])"/> over a library built by the caller.</summary>
    public static int RunCheck(ContentLibrary library, TextWriter output, params Assembly[] assemblies)
    {
        if (library.Roots.Count == 0)
        {
            output.WriteLine("no content folder: give --content DIR or run from a checkout");
            return 1;
        }
        var warnings = new List<ContentError>();
        var errors = Check(library, warnings, assemblies);
        // each file with its folder: with several folders, which copy is meant is not obvious
        foreach (var e in errors) output.WriteLine(InFolder(library, e));
        foreach (var w in warnings) output.WriteLine(InFolder(library, w with { Message = "warning: " + w.Message }));
        int scenes = library.SceneNames().Count, templates = library.TemplateNames().Count;
        var what = $"{scenes} scene{(scenes == 1 ? "" : "s")}, {templates} template{(templates == 1 ? "" : "s")}";
        output.WriteLine(errors.Count == 0
            ? $"content ok: {what} checked in {string.Join(", ", library.Roots.Select(r => r.Name))}{(warnings.Count > 0 ? $" ({warnings.Count} warning{(warnings.Count == 1 ? "" : "s")})" : "")}"
            : $"{errors.Count} error{(errors.Count == 1 ? "" : "s")} in {what}");
        return errors.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Whole files that hide a file of the same name in a later folder: that folder's changes to it
    /// never reach the game, silently. Said once per file, at the copy in use.
    /// </summary>
    static void Shadows(ContentLibrary library, SceneLoader loader, List<ContentError> warnings)
    {
        var paths = library.SceneNames().Select(n => $"scenes/{n}.yaml").Concat(library.TemplateNames().Select(n => $"templates/{n}.yaml")).Append("items.yaml");
        foreach (var path in paths)
        {
            Layered layers;
            try { layers = loader.Layers(path); }
            catch (PathRefusedException) { continue; }
            if (layers.Whole is not { } whole || layers.Shadowed.Count == 0) continue;
            var name = Path.GetFileNameWithoutExtension(path);
            var how = path == "items.yaml"
                ? "to add items without copying the catalogue, write extends: items and list only the new ones under items:"
                : $"to add to it without copying, write extends: {name} and only what is new (objects:, change:)";
            warnings.Add(new ContentError(library.Display(whole), 1,
                $"this copy shadows {string.Join(", ", layers.Shadowed.Select(f => library.Display(f)))}: what changes there never reaches the game ({how})"));
        }
    }

    /// <summary>
    /// Key fields the scene leaves empty (the component would save under "") and key fields left at a
    /// non-empty class default, gathered so a default shared by two rooms can be reported.
    /// </summary>
    static void EmptyKeys(SceneReport report, List<ContentError> errors, Dictionary<string, List<(string, Use)>> defaults)
    {
        var set = report.Fields.Select(f => (f.Component, f.Field)).ToHashSet();
        foreach (var (file, line, comp) in report.Components)
            foreach (var f in comp.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (f.FieldType != typeof(string) || KeyUse(f) is not { } use || f.IsDefined(typeof(OptionalKeyAttribute))) continue;
                var value = (string?)f.GetValue(comp) ?? "";
                var who = $"{comp.GetType().Name} on '{comp.gameObject.transform.Path}'";
                if (value.Length == 0)
                    errors.Add(new ContentError(file, line, use.HasFlag(SaveKeyUse.Write)
                        ? $"{who} saves under an empty key: its state would be shared with every other one left empty (set {f.Name}: a name of its own)"
                        : $"{who} reads an empty key, which nothing can write (set {f.Name}: the key it waits for)"));
                else if (!set.Contains((comp, f)))
                    Add(defaults, value, (report.Scene, new Use(file, line, $"{who}.{f.Name}")));
            }
    }

    static void Add<T>(Dictionary<string, List<T>> d, string key, T u)
    {
        if (!d.TryGetValue(key, out var l)) d[key] = l = new List<T>();
        l.Add(u);
    }

    static string InFolder(ContentLibrary library, ContentError e)
    {
        ContentFile? file = null;
        try { file = library.FindFile(e.File); }
        catch (PathRefusedException) { }
        // a name the library does not find is already qualified (a copy in a later folder) or no file at all
        return file is null ? e.ToString() : (e with { File = $"{file.Root.Name.TrimEnd('/')}/{e.File}" }).ToString();
    }

    static void Note(string key, SaveKeyUse use, Use where, Dictionary<string, List<Use>> reads, Dictionary<string, List<Use>> writes)
    {
        if (key.Length == 0) return;
        if (use.HasFlag(SaveKeyUse.Read)) Add(reads, key, where);
        if (use.HasFlag(SaveKeyUse.Write)) Add(writes, key, where);
    }


    static bool IsStringy(Type t) => t == typeof(string) || ValueBinder.ElementType(t) == typeof(string);

    internal static bool IsDestination(FieldInfo f)
    {
        if (!IsStringy(f.FieldType)) return false;
        if (f.GetCustomAttribute<SceneNameAttribute>() is { } a) return a.IsSceneName;
        return DestinationFields.Contains(f.Name) || DestinationWords.Any(w => f.Name.Contains(w, StringComparison.OrdinalIgnoreCase));
    }

    static bool IsNavigationCall(string call) =>
        NavigationCalls.Contains(call) || DestinationWords.Any(w => call.Contains(w, StringComparison.OrdinalIgnoreCase));

    internal static SaveKeyUse? KeyUse(FieldInfo f)
    {
        if (!IsStringy(f.FieldType)) return null;
        var attrs = f.GetCustomAttributes<SaveKeyAttribute>().ToList();
        if (attrs.Count > 0) return attrs.Aggregate((SaveKeyUse)0, (u, a) => u | a.Use);
        if (f.Name == "llaveSalvado" || f.Name.StartsWith("llave", StringComparison.OrdinalIgnoreCase) || f.Name.StartsWith("key", StringComparison.Ordinal))
            return SaveKeyUse.ReadWrite;
        return null;
    }

    /// <summary>What an item field does: declared by its attributes (a field may be both needed and given), else by its name.</summary>
    static IEnumerable<ItemUse> ItemRoles(FieldInfo f)
    {
        if (f.FieldType != typeof(Item) && ValueBinder.ElementType(f.FieldType) != typeof(Item)) return [];
        var declared = f.GetCustomAttributes<ItemUseAttribute>().Select(a => a.Use).Distinct().ToList();
        if (declared.Count > 0) return declared;
        if (NeededItemPrefixes.Any(p => f.Name.StartsWith(p, StringComparison.Ordinal))) return [ItemUse.Needed];
        if (GivenItemNames.Contains(f.Name) || f.Name.StartsWith("itemEntregado", StringComparison.Ordinal)) return [ItemUse.Given];
        return [];
    }

    static IEnumerable<string> Strings(object? v) => v switch
    {
        string s when s.Length > 0 => [s],
        IEnumerable<string> list => list.Where(s => !string.IsNullOrEmpty(s)),
        _ => [],
    };

    static IEnumerable<Item> Items(object? v) => v switch
    {
        Item i => [i],
        IEnumerable<Item?> list => list.OfType<Item>(),
        _ => [],
    };
}
