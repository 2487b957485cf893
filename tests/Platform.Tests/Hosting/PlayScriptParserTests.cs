/*
 * Pins down the reading of play scripts: text goes into PlayScript.Parse, and what comes out is
 * either a list of lines with a verb and indexed arguments or a PlayScriptException carrying the
 * collected errors. The bad-line tests look at the exception, the others at the parsed lines. Two
 * further tests compare the language with its own name lists and with the command table in the
 * docs, so a command that is added or renamed has to be changed in those places too. No game is
 * created here.
 */
using Portcullis.Platform;

namespace Portcullis.Platform.Tests.Hosting;

public class PlayScriptParserTests
{
    public static TheoryData<string, string> BadLines => new()
    {
        { "tapp Cajon", "walk.play:3: unknown command 'tapp' (did you mean 'tap'?)" },
        { "expect posiiton Cajon 1 2", "walk.play:3: unknown expectation 'posiiton' (did you mean 'position'?)" },
        { "frobnicate", "walk.play:3: unknown command 'frobnicate'" },
        { "expect", "walk.play:3: expect what?" },
        { "wait soon", "walk.play:3: wait: SECONDS must be a number, not soon (usage: wait SECONDS)" },
        { "wait -1", "walk.play:3: wait: SECONDS must not be negative" },
        { "hold Cajon", "walk.play:3: hold: missing SECONDS (usage: hold OBJECT SECONDS)" },
        { "tap Cajon Puerta", "walk.play:3: tap: unexpected 'Puerta'" },
        { "drag Pieza Hueco", "walk.play:3: drag: expected 'to', not 'Hueco' (usage: drag OBJECT to TARGET [SECONDS])" },
        { "touch 0 down Gema", "walk.play:3: touch: N must be 1 or more (finger 0 is the pointer)" },
        { "touch 1 sideways", "walk.play:3: touch: expected 'down', not 'sideways'" },
        { "store-set escenaActual E01", "walk.play:3: store-set: VALUE must be true/false, a number, a \"string\" or [1, 2], not E01 (quote strings)" },
        { "store-set arregloItems [1, x]", "walk.play:3: store-set: VALUE lists hold whole numbers, not 'x'" },
        { "expect message Cerrado", "walk.play:3: expect message: \"TEXT\"|none must be a \"quoted text\" or none" },
        { "expect active Cajon maybe", "walk.play:3: expect active: true|false must be true or false, not maybe" },
        { "expect field Cajon llaveSalvado x", "walk.play:3: expect field: COMPONENT.FIELD must be Component.field" },
        { "screenshot shot.jpg", "walk.play:3: screenshot: FILE.png must be a .png file" },
        { "screen 0 1080", "walk.play:3: screen: W must be positive" },
        { "frames 2.5", "walk.play:3: frames: N must be a whole number, not 2.5" },
        { "tap \"Main Camera", "walk.play:3: unterminated string" },
        { "store-set k [1, 2", "walk.play:3: unclosed list" },
        { "tap a\"b\"", "walk.play:3: a quote inside a word" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_line_is_reported_with_its_file_and_line(string line, string expectedStart)
    {
        var text = "# a walk\n\n" + line + "\nexpect scene E01HABITACION\n";
        var e = Assert.Throws<PlayScriptException>(() => PlayScript.Parse(text, "walk.play"));
        var error = Assert.Single(e.Errors);
        // Only the start is compared, so a message may go on after the expected part, for instance
        // with a usage hint.
        Assert.StartsWith(expectedStart, error);
    }

    [Fact]
    public void Every_bad_line_is_reported_not_only_the_first()
    {
        var e = Assert.Throws<PlayScriptException>(() => PlayScript.Parse("tap A\nwalk B\nexpect scene S\nwait x\n", "w.play"));
        Assert.Equal(2, e.Errors.Count);
        Assert.StartsWith("w.play:2:", e.Errors[0]);
        Assert.StartsWith("w.play:4:", e.Errors[1]);
    }

    [Fact]
    public void Quoted_strings_lists_paths_and_comments_read_as_one_argument_each()
    {
        var script = PlayScript.Parse(
            "start   # the title\n" +
            "tap \"Main Camera\"   # quoted names may hold spaces\n" +
            "expect message \"It's \\\"locked\\\". # not a comment\"\n" +
            "store-set arregloItems [3, 1, 3]\n" +
            "store-set nombre \"Sala # 2\"\n" +
            "store-set volumen -0.5\n" +
            "expect field Cajon/Contenido colocarGenerico.llaveSalvado \"cajonAbierto\"\n" +
            "drag Pieza to Hueco/Borde 1.5\n" +
            "expect inventory\n" +
            "expect inventory llave mapa\n", "w.play");

        // Ten commands, ten lines: the newline at the end of the text adds no empty line.
        Assert.Equal(10, script.Lines.Count);
        Assert.Equal("start", script.Lines[0].Verb);
        Assert.Equal(0, script.Lines[0].Count);
        Assert.Equal("Main Camera", script.Lines[1].Word(0));
        // Source is the command as typed, quotes included, but without the trailing comment and
        // the spaces before it.
        Assert.Equal("tap \"Main Camera\"", script.Lines[1].Source);
        // Inside quotes \" becomes a plain quote and # is ordinary text, so neither ends the
        // argument.
        Assert.Equal("It's \"locked\". # not a comment", script.Lines[2].Word(0));
        // Index 1 because the key is argument 0. The bracketed list is one argument despite its
        // commas and spaces.
        Assert.Equal(new[] { 3, 1, 3 }, script.Lines[3].Value(1));
        Assert.Equal("Sala # 2", script.Lines[4].Value(1));
        Assert.Equal(-0.5f, script.Lines[5].Value(1));
        Assert.Equal("expect field", script.Lines[6].Verb);
        Assert.Equal("Cajon/Contenido", script.Lines[6].Word(0));
        // Quoted is kept on the token so that later code can tell "cajonAbierto" in quotes from
        // the bare word.
        Assert.True(script.Lines[6].Token(2).Quoted);
        // The word "to" keeps its place as argument 1, so the target is argument 2 and the seconds
        // are argument 3.
        Assert.Equal("Hueco/Borde", script.Lines[7].Word(2));
        Assert.Equal(1.5f, script.Lines[7].Number(3));
        Assert.Equal(0, script.Lines[8].Count);
        Assert.Equal(new[] { "llave", "mapa" }, script.Lines[9].Tokens.Select(t => t.Text));
        Assert.Equal(10, script.Lines[9].Line);
    }

    [Fact]
    public void Every_documented_command_parses()
    {
        // Keep this text free of blank lines and comments: the count below expects one parsed line
        // for each line of text. A new command or expectation needs a sample here, or the set
        // comparisons fail.
        var all = """
            start
            start E01HABITACION
            reset
            language ES
            set-language IT
            store-set IdiomaActual "ES"
            store-set visto true
            screen 1280 720
            seed 7
            device touch
            tap Cajon
            tap-at 1.5 -2
            hold Manivela 2
            drag Pieza to Hueco
            touch 1 down Gema
            touch 1 up
            key Escape
            key Enter 1.5
            pad A
            pad LB 0.5
            pad stick 0.5 -1 2
            select llavePequena
            wait 0.5
            frames 3
            expect scene E01HABITACION
            expect store cajonAbierto true
            expect store arregloItems [1, 2, 3]
            expect missing escenaActual
            expect active Cajon false
            expect collider Cajon true
            expect renderer Cajon true
            expect sprite Cajon art/e01/cajon.svg
            expect message "Cerrado con llave."
            expect message none
            expect inventory llavePequena
            expect selected none
            expect position Cajon 3.5 -2 0.1
            expect rotation Rueda 90
            expect scale Cajon 1 1
            expect color Cajon 1 1 1 0.5 0.05
            expect playing Cajon
            expect playing Cajon sfx/drawer
            expect field Cajon puertaCerrada.llaveSalvado "cajonAbierto"
            expect language ES
            expect camera-size 8.53
            expect frost 0 0.001
            screenshot out/e01.png
            """;
        var script = PlayScript.Parse(all, "all.play");
        Assert.Equal(all.Split('\n').Length, script.Lines.Count);
        // An expectation's verb has two words, such as "expect field"; taking the first folds them
        // all into the single command "expect".
        var verbs = script.Lines.Select(l => l.Verb.Split(' ')[0]).Distinct().ToHashSet();
        Assert.Subset(verbs, PlayScript.CommandNames.ToHashSet());
        Assert.Equal(PlayScript.CommandNames.ToHashSet(), verbs);
        // "expect " is seven characters long, so [7..] leaves the kind: "expect camera-size" gives
        // "camera-size".
        var kinds = script.Lines.Where(l => l.Verb.StartsWith("expect ", StringComparison.Ordinal)).Select(l => l.Verb[7..]).ToHashSet();
        Assert.Equal(PlayScript.ExpectationNames.ToHashSet(), kinds);
    }

    [Fact]
    public void The_docs_command_table_lists_every_form_of_the_language_and_nothing_else()
    {
        // The docs folder is looked up beside the content folder, so this test needs a checkout to
        // be found.
        var doc = Path.Combine(Path.GetDirectoryName(ContentLibrary.FindCheckoutContent()!)!, "docs", "play-scripts.md");
        // Skip(2) drops the heading row and the separator under it; the table ends at the first
        // line that does not begin with a bar.
        var rows = File.ReadAllLines(doc).SkipWhile(l => !l.StartsWith("| command |", StringComparison.Ordinal)).Skip(2)
            .TakeWhile(l => l.StartsWith('|')).ToList();
        // If the heading row is reworded, SkipWhile discards the whole file and this fails first.
        Assert.NotEmpty(rows);
        // Only the first cell is read, and each span in backticks there is one form. Markdown
        // needs \| for a bar inside a cell, so true\|false is turned back into true|false before
        // comparing.
        var documented = rows.SelectMany(r => System.Text.RegularExpressions.Regex.Matches(r.Split(" | ")[0], "`([^`]+)`").Select(m => m.Groups[1].Value.Replace("\\|", "|")))
            .ToList();
        var forms = PlayScriptRunner.Commands.SelectMany(v => v.Forms.Select(f => PlayScript.Usage(v.Name, f)))
            .Concat(PlayScriptRunner.Expectations.SelectMany(v => v.Forms.Select(f => PlayScript.Usage("expect " + v.Name, f))))
            .ToList();
        // Both sides are sorted, so the table may use its own order, but a missing, extra or
        // repeated form fails.
        Assert.Equal(forms.Order(StringComparer.Ordinal), documented.Order(StringComparer.Ordinal));
    }
}
