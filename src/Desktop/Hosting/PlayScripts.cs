namespace Portcullis.Desktop.Hosting;

/// <summary>
/// `play` with several scripts: each runs on a new game in this one process (a process start per script
/// costs more than most scripts do), one after another. One script prints exactly what it always did;
/// several are each headed by their name and followed by the scripts that did not pass.
/// </summary>
public static class PlayScripts
{
    /// <summary>Runs every script through <paramref name="runOne"/> (which returns its exit code); the worst code wins.</summary>
    public static int Run(IReadOnlyList<string> scripts, Func<string, int> runOne, TextWriter output)
    {
        if (scripts.Count == 1) return runOne(scripts[0]);
        int worst = 0;
        var failed = new List<(string script, int code)>();
        foreach (var script in scripts)
        {
            output.WriteLine($"== {script}");
            int code;
            try
            {
                code = runOne(script);
            }
            catch (Exception e)
            {
                // one script's crash is that script's failure; the others still run, each on a new game
                output.WriteLine($"{script}: crashed: {e}");
                code = 1;
            }
            if (code != 0) failed.Add((script, code));
            worst = Math.Max(worst, code);
        }
        foreach (var (script, code) in failed)
            output.WriteLine($"FAIL {script}" + (code == Platform.PlayCommand.CannotRun ? " (could not run)" : ""));
        output.WriteLine($"{scripts.Count} scripts: {scripts.Count - failed.Count} passed, {failed.Count} failed");
        return worst;
    }
}
