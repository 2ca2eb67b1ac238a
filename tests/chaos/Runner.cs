/*
 * Builds the command line and environment for shellstep.dll and starts it under the dotnet host in
 * one of two ways. Run waits for the end and returns the exit code with the full output. Live
 * leaves the process running, so that a caller can watch its stderr or kill it. Both go through
 * Info and so start from the same environment.
 */
using System.Diagnostics;
using System.Text;

namespace Shellstep.Chaos;

/// <summary>Starts the real shellstep executable as a process of its own.</summary>
internal static class Runner
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "shellstep.dll");

    public sealed record Result(int ExitCode, string Stdout, string Stderr, bool TimedOut);

    public static ProcessStartInfo Info(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null)
    {
        var dotnet = Environment.ProcessPath ?? "dotnet";
        // The current process may have been started by an executable of its own, which cannot run
        // another dll; then dotnet is looked up on PATH.
        if (Path.GetFileNameWithoutExtension(dotnet) != "dotnet") dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Values inherited from the caller's shell are removed before env is applied, so the child
        // sees these variables only when env sets them. A null in env removes a variable.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("SHELLSTEP_DATA_DIR");
        psi.Environment.Remove("SHELLSTEP_FAULT");
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
        return psi;
    }

    /// <summary>Runs to the end (or kills it after <paramref name="timeout"/>).</summary>
    public static Result Run(IEnumerable<string> args, TimeSpan timeout, IReadOnlyDictionary<string, string?>? env = null)
    {
        using var p = Process.Start(Info(args, env))!;
        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool done = p.WaitForExit(timeout);
        if (!done)
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
        }
        // After a timeout the exit code is given as -1, and TimedOut tells that case from a real
        // one.
        return new Result(done ? p.ExitCode : -1, stdout.Result, stderr.Result, !done);
    }

    /// <summary>A running process whose output is collected in the background.</summary>
    public sealed class Live : IDisposable
    {
        private readonly StringBuilder _err = new();

        public Live(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null)
        {
            Process = Process.Start(Info(args, env))!;
            // The handler runs on another thread than the reader of Stderr, hence the lock. Null
            // data marks the end of the stream.
            Process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_err) _err.AppendLine(e.Data); };
            // Standard output is read and dropped, only to keep its pipe from filling.
            Process.OutputDataReceived += (_, _) => { };
            Process.BeginErrorReadLine();
            Process.BeginOutputReadLine();
        }

        public Process Process { get; }

        public bool Exited => Process.HasExited;

        public string Stderr { get { lock (_err) return _err.ToString(); } }

        /// <summary>SIGKILL: no handler runs, nothing is flushed.</summary>
        public void Kill()
        {
            try { Process.Kill(); } catch (InvalidOperationException) { }
            // Without a time limit this also waits for the redirected output to end, so Stderr is
            // complete once Kill returns.
            Process.WaitForExit();
        }

        public void Dispose()
        {
            if (!Process.HasExited) Kill();
            Process.Dispose();
        }
    }
}
