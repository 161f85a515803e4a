using System.Text;
using Tiltshot.Engine;

namespace Tiltshot.Game.Tests;

/// <summary>
/// Every game a test opens records itself into a temporary file. When the test passes the
/// files go; when it fails they are kept in <see cref="KeptIn"/> and named in the failure
/// message, so the failure can be watched in the window with <c>--replay</c>.
/// The tests run one at a time, so the games opened since the last test started are its own.
/// </summary>
internal static class FailureRecordings
{
    /// <summary>Where a failed test's recordings are kept: beside the test assembly, never in the user's folders.</summary>
    public static readonly string KeptIn = Path.Combine(AppContext.BaseDirectory, "failed-recordings");

    private static readonly object gate = new();
    private static readonly List<FrameHost> opened = new();
    private static string? runningIn;
    private static int files;

    /// <summary>A fresh file for the recording of the next game a test opens.</summary>
    public static string NextFile()
    {
        lock (gate)
        {
            if (runningIn == null)
            {
                runningIn = Directory.CreateTempSubdirectory("tiltshot-test-recordings-").FullName;
                string folder = runningIn;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(folder);
            }
            return Path.Combine(runningIn, $"{++files}.tiltrec");
        }
    }

    /// <summary>The host of a game the running test opened, recording into a file from <see cref="NextFile"/>.</summary>
    public static void Opened(FrameHost host)
    {
        lock (gate) opened.Add(host);
    }

    /// <summary>Finishes the running test's recordings and keeps them under its name; the paths kept.</summary>
    public static List<string> Keep(string testName)
    {
        var kept = new List<string>();
        lock (gate)
        {
            string name = FileName(testName);
            foreach (var host in opened)
            {
                if (host.Recorder is not { } recorder) continue;
                recorder.Dispose();
                if (!File.Exists(recorder.Path)) continue;
                Directory.CreateDirectory(KeptIn);
                string path = Path.Combine(KeptIn, kept.Count == 0 ? $"{name}.tiltrec" : $"{name}-{kept.Count + 1}.tiltrec");
                File.Move(recorder.Path, path, overwrite: true);
                kept.Add(path);
            }
            opened.Clear();
        }
        return kept;
    }

    /// <summary>Lets the running test's recordings go: it passed, or was skipped.</summary>
    public static void Discard()
    {
        lock (gate)
        {
            foreach (var host in opened)
            {
                if (host.Recorder is not { } recorder) continue;
                recorder.Dispose();
                try { File.Delete(recorder.Path); }
                catch (IOException) { }
            }
            opened.Clear();
        }
    }

    // A test's display name, its class and arguments kept, as a file name.
    private static string FileName(string testName)
    {
        const string ours = "Tiltshot.Game.Tests.";
        if (testName.StartsWith(ours, StringComparison.Ordinal)) testName = testName[ours.Length..];
        var b = new StringBuilder(testName.Length);
        foreach (char c in testName) b.Append(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_');
        // The start names the test, the end its arguments.
        return b.Length > 150 ? $"{b.ToString(0, 100)}~{b.ToString(b.Length - 49, 49)}" : b.ToString();
    }

    private static void Remove(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
