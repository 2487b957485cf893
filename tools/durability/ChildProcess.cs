using System.Diagnostics;
using System.Text;

namespace Portcullis.Durability;

/// <summary>A child run of this tool: its complete stdout lines as they come (an unended tail is dropped), stderr to a file.</summary>
public sealed class ChildProcess : IDisposable
{
    readonly Process process;
    readonly List<string> lines = new();
    readonly Thread reader;
    readonly Task errors;
    readonly ManualResetEventSlim ready = new();
    readonly ManualResetEventSlim opening = new();

    public ChildProcess(IEnumerable<string> args, string stderrFile, IReadOnlyDictionary<string, string>? environment = null)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no path to this program");
        var psi = new ProcessStartInfo(self)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
        };
        // run as `dotnet portcullis-durability.dll`: the child is the same assembly
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        Started = Stopwatch.StartNew();
        process = Process.Start(psi) ?? throw new InvalidOperationException("the child did not start");
        var err = File.Create(stderrFile);
        errors = process.StandardError.BaseStream.CopyToAsync(err).ContinueWith(_ => err.Dispose(), TaskScheduler.Default);
        reader = new Thread(Read) { IsBackground = true, Name = "child stdout" };
        reader.Start();
    }

    public Stopwatch Started { get; }

    public TimeSpan? ReadyAt { get; private set; }

    void Read()
    {
        var stream = process.StandardOutput.BaseStream;
        var pending = new List<byte>();
        var buffer = new byte[8192];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            for (int i = 0; i < n; i++)
            {
                if (buffer[i] != (byte)'\n') { pending.Add(buffer[i]); continue; }
                var line = Encoding.UTF8.GetString(pending.ToArray());
                pending.Clear();
                lock (lines) lines.Add(line);
                if (line == "opening") { OpeningAt = Started.Elapsed; opening.Set(); }
                if (line.StartsWith("opened ", StringComparison.Ordinal)) OpenedAt = Started.Elapsed;
                if (line == "ready") { ReadyAt = Started.Elapsed; ready.Set(); }
            }
        }
        ready.Set(); // ended without being ready: nobody waits forever
        opening.Set();
    }

    public bool WaitReady(TimeSpan timeout) => ready.Wait(timeout) && ReadyAt is not null;

    /// <summary>Until the child is about to open its store.</summary>
    public bool WaitOpening(TimeSpan timeout) => opening.Wait(timeout) && OpeningAt is not null;

    public TimeSpan? OpeningAt { get; private set; }

    public TimeSpan? OpenedAt { get; private set; }

    public bool HasExited => process.HasExited;

    /// <summary>SIGKILL on Unix: no handler, no flush, no clean close of the database.</summary>
    public void Kill()
    {
        try { process.Kill(entireProcessTree: false); }
        catch (InvalidOperationException) { /* already gone */ }
    }

    /// <summary>Waits for the end and for every line; the exit code, or null when it had to be killed at the timeout.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            Kill();
            process.WaitForExit();
            reader.Join();
            errors.Wait();
            return null;
        }
        process.WaitForExit();
        reader.Join();
        errors.Wait();
        return process.ExitCode;
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
        ready.Dispose();
        opening.Dispose();
    }
}
