using System.Diagnostics;
using System.Globalization;
using Portcullis.Desktop.Hosting;
using Portcullis.Platform;

namespace Portcullis.Desktop.Tests;

/// <summary>
/// A test of the published Windows build (dist/win-x64) run under Wine and driven with real X input:
/// skipped, with the reason, where there is no display, no xdotool, no Wine or no such build.
/// </summary>
public sealed class WineFactAttribute : FactAttribute
{
    public WineFactAttribute()
    {
        if (RealWindowFactAttribute.WhyNot() is { } why) Skip = why;
        else if (WinePrefix.Wine is null) Skip = "Wine is not installed (.ci/run installs it: apt-get install wine wine64)";
        else if (WinePrefix.WindowsBuild is not { } exe) Skip = "no Windows build to try: dotnet publish src/Desktop -c Release -r win-x64 (.ci/run does)";
        else if (File.GetLastWriteTimeUtc(exe) < File.GetLastWriteTimeUtc(typeof(Program).Assembly.Location))
            Skip = $"{exe} is older than this build: dotnet publish src/Desktop -c Release -r win-x64";
    }
}

/// <summary>A throw-away Wine prefix: a Windows user's folders of its own, removed afterwards.</summary>
public sealed class WinePrefix : IDisposable
{
    public static readonly string? Wine = PlayerWindow.FindOnPath("wine");

    /// <summary>The checkout's dist/win-x64/portcullis.exe, when it was published.</summary>
    public static string? WindowsBuild =>
        ContentFolders.FindCheckoutContent() is { } content && Path.Combine(Path.GetDirectoryName(content)!, "dist", "win-x64", "portcullis.exe") is var exe && File.Exists(exe) ? exe : null;

    readonly string dir = Fixtures.TempDir();

    public Dictionary<string, string> Environment { get; }

    public WinePrefix()
    {
        Environment = new()
        {
            ["WINEPREFIX"] = Path.Combine(dir, "prefix"),
            ["WINEDEBUG"] = "-all",
            // no browser engine to offer; a crash ends the program instead of waiting in a debugger
            ["WINEDLLOVERRIDES"] = "mshtml=;winedbg.exe=d",
            // Wine 8 crashes the .NET runtime within seconds when code pages are mapped write-xor-execute
            // ("Internal CLR error 0x80131506"): Wine's fault, so the protection is off for this run only
            ["DOTNET_EnableWriteXorExecute"] = "0",
        };
        // no Mono installer either: the game brings its own runtime
        var (code, output) = Run("wineboot", ["-i"], extra: new() { ["WINEDLLOVERRIDES"] = "mscoree,mshtml=" });
        if (code != 0) throw new InvalidOperationException($"wineboot failed ({code}): {output}");
        // the prefix is still being set up after wineboot returns (its "being updated" window): wait it out
        Server("-w");
    }

    void Server(string flag)
    {
        var info = new ProcessStartInfo("wineserver") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(flag);
        info.Environment["WINEPREFIX"] = Environment["WINEPREFIX"];
        try
        {
            using var p = Process.Start(info);
            if (p is not null && !p.WaitForExit(120_000)) p.Kill();
        }
        catch (System.ComponentModel.Win32Exception) { }
    }

    /// <summary>Where the Windows build keeps its progress: %APPDATA%\Portcullis\progress.db of the prefix's user.</summary>
    public string? StorePath()
    {
        var users = Path.Combine(Environment["WINEPREFIX"], "drive_c", "users");
        if (!Directory.Exists(users)) return null;
        return Directory.GetDirectories(users).Select(u => Path.Combine(u, "AppData", "Roaming", "Portcullis", "progress.db")).FirstOrDefault(File.Exists);
    }

    /// <summary>Runs a Windows program of the build (or a Wine tool) in the prefix and waits for it.</summary>
    public (int code, string output) Run(string program, IEnumerable<string> args, Dictionary<string, string>? extra = null)
    {
        var info = new ProcessStartInfo(Wine!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in Environment) info.Environment[k] = v;
        foreach (var (k, v) in extra ?? new()) info.Environment[k] = v;
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    public void Dispose()
    {
        // the prefix's server goes with it, then the folder
        Server("-k");
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The Windows build as a Windows player meets it, under Wine: a windowed program that takes quick clicks and keeps its saves.</summary>
[Collection("window")]
public sealed class WindowsBuildTests
{

    [WineFact]
    public void Under_wine_a_quick_click_at_the_title_reaches_the_menu_saves_land_in_appdata_and_a_restart_continues()
    {
        using var prefix = new WinePrefix();
        var exe = WinePrefix.WindowsBuild!;
        // a windowed program still prints what a command says to whoever started it
        var (code, output) = prefix.Run(exe, ["check"]);
        Assert.True(code == 0, output);
        Assert.Contains("content ok", output);

        var newGame = PlayerWindow.ToScreen(8, 1.4, 960, 540, 8.53);
        using (var player = PlayerWindow.StartUnderWine(prefix, exe, "--size", "960x540"))
        {
            player.WaitForStore(s => s.ContainsKey("INICIO"), "the title screen started and saved under %APPDATA%");
            player.Settle();
            // press and release back to back, as a touchpad's tap: the window procedure sees both
            player.Xdo("mousemove", "--window", player.Id, "480", "270", "click", "1");
            player.WaitForStore(s => s.GetValueOrDefault("EMENU") == "1", "the menu opened after one quick click");
            Thread.Sleep(3000); // the buttons slide in
            player.ClickUntilStored(newGame.x, newGame.y, s => s.GetValueOrDefault("escenaActual") == "E01HABITACION", "a new game began in the bedroom");
            // the run ends as a power cut would end it (leaving the block kills it): each save is on disk
            // once made. (Keys are not tried here: under Xvfb, without a window manager, Wine takes the
            // keyboard only while its window is the display's only one.)
        }

        // the bedroom's visit is marked undone between the runs, so the second run's entry shows
        var saved = prefix.StorePath();
        Assert.NotNull(saved);
        var opening = SqliteProgressStore.Open(saved);
        using (opening.Store as IDisposable)
        {
            Assert.Equal("E01HABITACION", opening.Store.LoadString("escenaActual"));
            opening.Store.Save("E01HABITACION", false);
        }

        using (var player = PlayerWindow.StartUnderWine(prefix, exe, "--size", "960x540"))
        {
            player.WaitForStore(s => s.ContainsKey("INICIO"), "the title screen started again");
            player.Settle();
            player.Xdo("mousemove", "--window", player.Id, "480", "270", "click", "1");
            Thread.Sleep(3000);
            // the same button now continues: the bedroom's visit is saved again on the way in, and the
            // menu's key is still there (a new game would have emptied the store)
            player.ClickUntilStored(newGame.x, newGame.y, s => s.GetValueOrDefault("E01HABITACION") == "1" && s.GetValueOrDefault("EMENU") == "1",
                "the game continued in the bedroom with the first run's progress");
            Assert.Equal("E01HABITACION", player.Store().GetValueOrDefault("escenaActual"));
        }
    }
}
