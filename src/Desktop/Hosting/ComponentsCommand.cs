using Portcullis.Platform;

namespace Portcullis.Desktop.Hosting;

/// <summary>
/// <c>portcullis components [NAME]</c>: the component reference (docs/components.md, carried inside the
/// program so a player's build has it too), or one class of it; <c>--update</c> writes it anew from the
/// code of a checkout.
/// </summary>
public static class ComponentsCommand
{
    public static int Run(LaunchOptions options, TextWriter output)
    {
        if (options.Update) return Update(output);
        var reference = Embedded();
        if (options.Component is not { } name)
        {
            output.Write(reference);
            return 0;
        }
        if (ComponentReference.Section(reference, name) is { } section)
        {
            output.Write(section);
            return 0;
        }
        output.WriteLine($"no component '{name}'{NearestName.Hint(name, ComponentReference.Names(reference))}; `portcullis components` lists them all");
        return 1;
    }

    public static string Embedded()
    {
        using var s = typeof(ComponentsCommand).Assembly.GetManifestResourceStream("components.md")
            ?? throw new InvalidOperationException("the component reference is not built into this program");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>The checkout the program runs from: the folder above content/ holding src/Game.</summary>
    public static string? Checkout() =>
        ContentLibrary.FindCheckoutContent() is { } content && Path.GetDirectoryName(Path.GetFullPath(content)) is { } root
            && Directory.Exists(Path.Combine(root, "src", "Game")) ? root : null;

    static int Update(TextWriter output)
    {
        if (Checkout() is not { } root)
        {
            output.WriteLine("components --update writes docs/components.md of a checkout: run it from one");
            return 1;
        }
        var path = Path.Combine(root, ComponentReference.DocPath);
        var text = ComponentReference.Generate(Portcullis.Game.GameAssembly.Value, Path.Combine(root, "src", "Game"));
        File.WriteAllText(path, text);
        output.WriteLine($"wrote {path} ({ComponentReference.Names(text).Count()} components)");
        return 0;
    }
}
