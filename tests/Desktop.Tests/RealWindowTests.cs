using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Portcullis.Desktop.Hosting;
using Portcullis.Platform;

namespace Portcullis.Desktop.Tests;

/// <summary>
/// A test that starts the real game window as its own process and drives it with real X input:
/// skipped, with the reason, where there is no display or no xdotool.
/// </summary>
public sealed class RealWindowFactAttribute : FactAttribute
{
    public RealWindowFactAttribute() => Skip = WhyNot();

    /// <summary>Why a real window cannot be driven here, or null when it can.</summary>
    public static string? WhyNot() =>
        !Window.DisplayAvailable ? "no display (DISPLAY is empty or does not open): run under xvfb-run -a -s \"-screen 0 1920x1080x24\""
        : PlayerWindow.Xdotool is null ? "xdotool is not installed (.ci/run installs it: apt-get install xdotool)"
        : null;
}

/// <summary>
/// The shipped game as a player meets it: `portcullis` in its own window, clicked, dragged, resized and
/// quit through the X server, its outcome read from the progress file and from the window's pixels.
/// In the window collection, so no other test's window opens over it meanwhile.
/// </summary>
[Collection("window")]
public sealed class RealWindowTests
{
    static string S(int n) => n.ToString(CultureInfo.InvariantCulture);

    [RealWindowFact]
    public void A_click_with_no_gap_between_press_and_release_on_the_title_opens_the_menu()
    {
        var dir = Fixtures.TempDir();
        using var player = PlayerWindow.Start(dir, "--size", "960x540");
        player.WaitForStore(s => s.ContainsKey("INICIO"), "the title screen started");
        player.Settle();
        // press and release sent back to back: both reach the window within one of its frames
        player.Xdo("mousemove", "--window", player.Id, "480", "270", "click", "1");
        player.WaitForStore(s => s.GetValueOrDefault("EMENU") == "1", "the menu opened after one quick click");
    }

    [RealWindowFact]
    public void Two_quick_clicks_on_a_map_tile_are_a_double_tap_and_travel()
    {
        var dir = Fixtures.TempDir();
        var opening = SqliteProgressStore.Open(Path.Combine(dir, "progress.db"));
        opening.Store.Save("E01HABITACION", true);
        ((IDisposable)opening.Store).Dispose();
        using var player = PlayerWindow.Start(dir, "--size", "960x540", "--scene", "MAPA");
        player.WaitForStore(s => s.GetValueOrDefault("escenaActual") == "MAPA", "the map started");
        player.Settle();
        // the bedroom's tile (-12.2, -1.9), double-clicked with a millisecond between the clicks
        var tile = PlayerWindow.ToScreen(-12.2, -1.9, 960, 540, 8.53);
        player.Xdo("mousemove", "--window", player.Id, S(tile.x), S(tile.y), "click", "--repeat", "2", "--delay", "1", "1");
        player.WaitForStore(s => s.GetValueOrDefault("escenaActual") == "E01HABITACION", "the double tap travelled to the bedroom");
    }

    [RealWindowFact]
    public void On_a_French_keyboard_the_key_labelled_M_opens_the_map()
    {
        var setxkbmap = PlayerWindow.FindOnPath("setxkbmap");
        if (setxkbmap is null) return; // no way to change the layout here: the key places stay the US ones
        var dir = Fixtures.TempDir();
        Run(setxkbmap, "fr");
        try
        {
            using var player = PlayerWindow.Start(dir, "--size", "960x540", "--dev", "--scene", "E01CAJON");
            player.WaitForStore(s => s.ContainsKey("E01CAJON"), "the drawer started");
            player.Settle();
            // on AZERTY the key labelled M lies where a US keyboard has ';'; the one at the US M is ',' and does nothing
            // (--dev shows the bar and its buttons in a room opened by name)
            player.Xdo("key", "--window", player.Id, "comma");
            Thread.Sleep(1500);
            Assert.Equal("E01CAJON", player.Store().GetValueOrDefault("escenaActual"));
            player.Xdo("key", "--window", player.Id, "m");
            player.WaitForStore(s => s.GetValueOrDefault("escenaActual") == "MAPA", "the map opened from the key labelled M");
        }
        finally
        {
            Run(setxkbmap, "us");
        }
    }

    static void Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, UseShellExecute = false })!;
        p.WaitForExit(10_000);
    }

    [RealWindowFact]
    public void A_drag_in_a_room_moves_its_piece()
    {
        var dir = Fixtures.TempDir();
        using var player = PlayerWindow.Start(dir, "--size", "960x540", "--scene", "E409CALDERA");
        player.WaitForStore(s => s.ContainsKey("E409CALDERA"), "the boiler room started");
        player.Settle();
        // the iron ball (-9, -4.2) onto the valve plate (3, -3.4): at 960x540 a unit is 540 / 17.06 px
        var ball = PlayerWindow.ToScreen(-9, -4.2, 960, 540, 8.53);
        var plate = PlayerWindow.ToScreen(3, -3.4, 960, 540, 8.53);
        player.Xdo("mousemove", "--window", player.Id, S(ball.x), S(ball.y), "mousedown", "1");
        for (int i = 1; i <= 10; i++)
        {
            Thread.Sleep(60);
            player.Xdo("mousemove", "--window", player.Id, S(ball.x + (plate.x - ball.x) * i / 10), S(ball.y + (plate.y - ball.y) * i / 10));
        }
        Thread.Sleep(200);
        player.Xdo("mouseup", "1");
        // the ball resting on the plate opens the boiler, which is saved
        player.WaitForStore(s => s.GetValueOrDefault("calderaAbierta") == "1", "the ball was dragged onto the valve plate");
    }

    [RealWindowFact]
    public void After_a_live_resize_a_hotspot_works_at_its_new_place_the_frame_matches_a_fresh_window_and_Esc_twice_quits_with_the_store_intact()
    {
        var dir = Fixtures.TempDir();
        var store = Path.Combine(dir, "progress.db");
        var fresh = Path.Combine(Fixtures.TempDir(), "progress.db");
        foreach (var path in new[] { store, fresh })
        {
            // the opening text already read, so nothing covers the room
            var opening = SqliteProgressStore.Open(path);
            opening.Store.Save("mensajeMostrado", true);
            ((IDisposable)opening.Store).Dispose();
        }

        // the room as a window opened at 1024x768 shows it
        byte[] opened;
        using (var player = PlayerWindow.Start(Path.GetDirectoryName(fresh)!, "--size", "1024x768", "--scene", "E01HABITACION"))
        {
            player.WaitForStore(s => s.ContainsKey("E01HABITACION"), "the bedroom started at 1024x768");
            player.Settle();
            opened = player.Capture(1024, 768);
        }

        using (var player = PlayerWindow.Start(dir, "--size", "1280x720", "--scene", "E01HABITACION"))
        {
            player.WaitForStore(s => s.ContainsKey("E01HABITACION"), "the bedroom started");
            player.Settle();
            player.Xdo("windowsize", "--sync", player.Id, "1024", "768");
            player.Settle();
            var (mean, far) = PlayerWindow.Difference(player.Capture(1024, 768), opened);
            // the candle flickers and the moon glows: a little change, never a shifted or cropped room
            Assert.True(mean < 3 && far < 0.01, $"the resized frame differs from a fresh one: mean {mean:0.00}, {far:P1} of pixels far off");

            // the padlock's hotspot (10.6, 0.3) where the 4:3 camera (10.26) puts it; the 16:9 camera of the
            // first size would put the wardrobe's door there instead
            var padlock = PlayerWindow.ToScreen(10.6, 0.3, 1024, 768, 10.26);
            player.Xdo("mousemove", "--window", player.Id, S(padlock.x), S(padlock.y), "click", "1");
            player.WaitForStore(s => s.GetValueOrDefault("escenaActual") == "E01CANDADO", "the padlock close-up opened from its new place");

            // one Esc asks; the prompt lapses after two seconds; two within them quit
            player.Settle();
            player.Key("Escape");
            Thread.Sleep(2600);
            Assert.False(player.HasExited, "one Esc does not quit");
            player.Key("Escape");
            Thread.Sleep(300);
            Assert.False(player.HasExited, "an Esc after the prompt lapsed only asks again");
            player.Key("Escape");
            Assert.True(player.WaitForExit(TimeSpan.FromSeconds(20)), "the second Esc within two seconds quits");
            Assert.Equal(0, player.ExitCode);

            // development lines are kept in the log beside the store, not shown to the player
            Assert.DoesNotContain("Cancelando Mensaje", player.Errors);
            Assert.Contains("Cancelando Mensaje", File.ReadAllText(Path.Combine(dir, LogLines.FileName)));
        }

        var reopened = SqliteProgressStore.Open(store);
        using (reopened.Store as IDisposable)
        {
            Assert.False(reopened.ShouldTellPlayer, reopened.Message);
            Assert.Equal("E01CANDADO", reopened.Store.LoadString("escenaActual"));
            Assert.True(reopened.Store.Load("E01CANDADO", false));
            Assert.True(reopened.Store.Load("mensajeMostrado", false));
        }
    }
}

/// <summary>One `portcullis` process and its window, driven through xdotool.</summary>
public sealed class PlayerWindow : IDisposable
{
    public static readonly string? Xdotool = FindOnPath("xdotool");

    readonly Process process;
    readonly Func<string?> storePath;
    readonly System.Text.StringBuilder errors = new();
    // Wine's window belongs to another process than the one started: found by its title instead
    readonly bool byTitle;

    public string Id { get; private set; } = "";

    PlayerWindow(Process process, Func<string?> storePath, bool byTitle)
    {
        this.process = process;
        this.storePath = storePath;
        this.byTitle = byTitle;
    }

    public bool HasExited => process.HasExited;
    public int ExitCode => process.ExitCode;

    public string Errors
    {
        get { lock (errors) return errors.ToString(); }
    }

    /// <summary>Starts the game with its store and data in <paramref name="dir"/> and waits for its window.</summary>
    public static PlayerWindow Start(string dir, params string[] args)
    {
        var store = Path.Combine(dir, "progress.db");
        var dll = Path.Combine(AppContext.BaseDirectory, "portcullis.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dir,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add("--store");
        info.ArgumentList.Add(store);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        info.Environment["XDG_CACHE_HOME"] = SharedCache;
        return Launch(info, () => store, byTitle: false);
    }

    /// <summary>The Windows build under Wine, saving where Windows puts it: %APPDATA% in the prefix.</summary>
    public static PlayerWindow StartUnderWine(WinePrefix prefix, string exe, params string[] args)
    {
        var info = new ProcessStartInfo(WinePrefix.Wine!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(exe)!,
        };
        info.ArgumentList.Add(exe);
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in prefix.Environment) info.Environment[k] = v;
        return Launch(info, prefix.StorePath, byTitle: true);
    }

    static PlayerWindow Launch(ProcessStartInfo info, Func<string?> store, bool byTitle)
    {
        var p = Process.Start(info) ?? throw new InvalidOperationException("portcullis did not start");
        var w = new PlayerWindow(p, store, byTitle);
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (w.errors) w.errors.AppendLine(e.Data); };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        try
        {
            w.FindWindow();
        }
        catch
        {
            w.Dispose();
            throw;
        }
        return w;
    }

    // one raster cache for every start, so later windows open quickly
    static readonly string SharedCache = Fixtures.TempDir();

    void FindWindow()
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < until)
        {
            if (process.HasExited) throw new InvalidOperationException($"portcullis ended ({process.ExitCode}) before its window showed: {Errors}");
            var (code, output) = byTitle
                ? Run(Xdotool!, "search", "--onlyvisible", "--name", "^" + Window.Title + "$")
                : Run(Xdotool!, "search", "--onlyvisible", "--pid", process.Id.ToString(CultureInfo.InvariantCulture));
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (code == 0 && id is not null)
            {
                Id = id;
                // above any other window, with the keyboard, where nothing else overlaps it; Wine places
                // its own windows and maps clicks by where it put them, so a Wine window stays put
                if (!byTitle) Xdo("windowmove", "--sync", Id, "0", "0");
                Xdo("windowraise", Id);
                Xdo("windowfocus", "--sync", Id);
                return;
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException("the portcullis window did not show within 60 s");
    }

    /// <summary>Lets the window draw a few frames (a scene's fade-in, a resize answered).</summary>
    public void Settle() => Thread.Sleep(1500);

    public void Xdo(params string[] args)
    {
        var (code, output) = Run(Xdotool!, args);
        if (code != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({code}): {output}");
    }

    public void Key(string key)
    {
        Xdo("windowfocus", "--sync", Id);
        Xdo("key", key);
    }

    /// <summary>Waits until the saved values (key to value, bools as "1"/"0") satisfy <paramref name="done"/>.</summary>
    public void WaitForStore(Func<Dictionary<string, string>, bool> done, string what)
    {
        if (!SeesInStore(done, TimeSpan.FromSeconds(30), out var seen))
            throw new Xunit.Sdk.XunitException($"not seen: {what}; the store holds {string.Join(", ", seen.Select(kv => kv.Key + "=" + kv.Value))}; the game said: {Errors}");
    }

    /// <summary>The saved values now.</summary>
    public Dictionary<string, string> Store() => storePath() is { } path ? ReadStore(path) : new();

    bool SeesInStore(Func<Dictionary<string, string>, bool> done, TimeSpan timeout, out Dictionary<string, string> seen)
    {
        var until = DateTime.UtcNow + timeout;
        seen = new();
        while (DateTime.UtcNow < until)
        {
            if (process.HasExited) break;
            seen = storePath() is { } path ? ReadStore(path) : new();
            if (done(seen)) return true;
            Thread.Sleep(150);
        }
        return false;
    }

    /// <summary>
    /// Clicks at a place until the store shows the click was taken, for a button that slides in: on a
    /// loaded machine its animation may not have ended when first clicked. Not for a click under test.
    /// </summary>
    public void ClickUntilStored(int x, int y, Func<Dictionary<string, string>, bool> done, string what)
    {
        for (int i = 0; i < 6; i++)
        {
            Xdo("mousemove", "--window", Id, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");
            if (SeesInStore(done, TimeSpan.FromSeconds(8), out _)) return;
        }
        WaitForStore(done, what);
    }

    /// <summary>The store as the running game left it, read without writing to it.</summary>
    static Dictionary<string, string> ReadStore(string path)
    {
        var values = new Dictionary<string, string>();
        if (!File.Exists(path)) return values;
        try
        {
            using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT key, value FROM progress";
            using var r = cmd.ExecuteReader();
            while (r.Read()) values[r.GetString(0)] = Convert.ToString(r.GetValue(1), CultureInfo.InvariantCulture) ?? "";
        }
        catch (SqliteException) { } // the table is not there yet, or the game is writing: asked again
        return values;
    }

    public bool WaitForExit(TimeSpan timeout) => process.WaitForExit(timeout);

    /// <summary>Where a world point shows in a window of that size with that camera size (camera at the origin).</summary>
    public static (int x, int y) ToScreen(double wx, double wy, int width, int height, double cameraSize)
    {
        double unit = height / (2 * cameraSize);
        return ((int)Math.Round(width / 2.0 + wx * unit), (int)Math.Round(height / 2.0 - wy * unit));
    }

    /// <summary>The window's pixels as the X server holds them, RGB, row by row.</summary>
    public byte[] Capture(int width, int height)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("the display does not open");
        try
        {
            var image = XGetImage(display, (IntPtr)long.Parse(Id, CultureInfo.InvariantCulture), 0, 0, (uint)width, (uint)height, ~0UL, 2 /* ZPixmap */);
            if (image == IntPtr.Zero) throw new InvalidOperationException("the window's pixels cannot be read");
            try
            {
                var data = Marshal.ReadIntPtr(image, 16);
                int stride = Marshal.ReadInt32(image, 44), bpp = Marshal.ReadInt32(image, 48);
                Assert.Equal(32, bpp);
                var row = new byte[stride];
                var rgb = new byte[width * height * 3];
                for (int y = 0; y < height; y++)
                {
                    Marshal.Copy(data + y * stride, row, 0, stride);
                    for (int x = 0; x < width; x++)
                    {
                        // 24-bit TrueColor: blue, green, red, unused in memory
                        rgb[(y * width + x) * 3] = row[x * 4 + 2];
                        rgb[(y * width + x) * 3 + 1] = row[x * 4 + 1];
                        rgb[(y * width + x) * 3 + 2] = row[x * 4];
                    }
                }
                return rgb;
            }
            finally
            {
                XDestroyImage(image);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>The mean channel difference and the share of pixels off by more than 48 in some channel.</summary>
    public static (double mean, double farShare) Difference(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        long sum = 0;
        int far = 0;
        for (int i = 0; i < a.Length; i += 3)
        {
            int d = 0;
            for (int c = 0; c < 3; c++)
            {
                int e = Math.Abs(a[i + c] - b[i + c]);
                sum += e;
                d = Math.Max(d, e);
            }
            if (d > 48) far++;
        }
        return (sum / (double)a.Length, far / (a.Length / 3.0));
    }

    internal static (int code, string output) Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            return (-1, "timed out");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(10_000);
        }
        process.Dispose();
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport("libX11.so.6")]
    static extern int XDestroyImage(IntPtr image);
}
