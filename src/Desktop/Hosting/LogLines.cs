using Portcullis.Platform;

namespace Portcullis.Desktop.Hosting;

/// <summary>
/// Where the window's log lines go. The terminal gets only what the player must act on (no display, a
/// damaged save kept aside, content that cannot load); the development lines (components' notes,
/// missing art, a fault in a frame) go to "portcullis.log" beside the progress store, written afresh
/// each run, or to the terminal too with --dev.
/// </summary>
public sealed class LogLines : IDisposable
{
    public const string FileName = "portcullis.log";

    readonly bool dev;
    readonly TextWriter terminal;
    StreamWriter? file;
    bool fileFailed;

    public LogLines(bool dev, string? storePath, TextWriter? terminal = null)
    {
        this.dev = dev;
        this.terminal = terminal ?? Console.Error;
        FilePath = PathBeside(storePath);
    }

    /// <summary>The log file, or null when there is no folder to keep it in.</summary>
    public string? FilePath { get; }

    /// <summary>The log file beside the store at <paramref name="storePath"/> (the default store for ":memory:" or none).</summary>
    public static string? PathBeside(string? storePath)
    {
        var store = storePath is null || storePath == HeadlessHost.MemoryStore ? SqliteProgressStore.DefaultPath() : storePath;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(store));
            return string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, FileName);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>A line the player must see.</summary>
    public void Player(string line)
    {
        terminal.WriteLine("portcullis: " + line);
        ToFile(line);
    }

    /// <summary>A development line: the log file, and the terminal with --dev.</summary>
    public void Dev(string line)
    {
        if (dev) terminal.WriteLine("portcullis: " + line);
        ToFile(line);
    }

    void ToFile(string line)
    {
        if (fileFailed || FilePath is null) return;
        try
        {
            if (file is null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                file = new StreamWriter(new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { AutoFlush = true };
            }
            file.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {line}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a log that cannot be kept must not stop the game; said once, on the terminal only with --dev
            fileFailed = true;
            if (dev) terminal.WriteLine($"portcullis: the log {FilePath} cannot be written: {e.Message}");
        }
    }

    public void Dispose() => file?.Dispose();
}
