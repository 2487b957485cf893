/*
 * Builds the shared library that the play is run under and returns its path, or writes the reason
 * to output and returns null, which ends Run with code 2.
 */
using System.Diagnostics;

namespace Portcullis.PowerCut;

/// <summary>The shim, compiled from shim.c with the machine's C compiler (CC, else cc) into the work folder.</summary>
static class Shim
{
    public static string? Build(string work, TextWriter output)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "shim.c");
        var lib = Path.Combine(work, "libpowercut.so");
        // A library at least as new as its source is used again, which helps when --dir names the
        // same folder.
        if (File.Exists(lib) && File.GetLastWriteTimeUtc(lib) >= File.GetLastWriteTimeUtc(source)) return lib;
        // An empty CC counts as unset.
        var cc = Environment.GetEnvironmentVariable("CC") is { Length: > 0 } c ? c : "cc";
        var psi = new ProcessStartInfo(cc) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-shared", "-fPIC", "-O2", "-Wall", "-Wextra", "-Werror", "-o", lib, source, "-ldl", "-lpthread" }) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            // Read to the end before waiting, or a long error list could fill the pipe and block
            // the compiler.
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode == 0) return lib;
            output.WriteLine($"powercut: {cc} could not build the shim:\n{err}");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            output.WriteLine($"powercut: no C compiler ({cc}: {e.Message}); install gcc");
        }
        return null;
    }
}
