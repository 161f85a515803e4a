using System.Runtime.CompilerServices;

namespace Tiltshot.Tests;

/// <summary>
/// Before any test runs, the test process is given a home, XDG folders and a working folder of
/// its own, in a fresh temporary folder removed when the process ends. A test that opens the
/// game without a data folder, and every program a test starts (they inherit the environment
/// and the working folder), meet these and never the user's own folders. The system's openers
/// of addresses and folders are stood in for too: a test never opens the user's browser or file
/// manager, and what was asked for is written down in <see cref="OpenedLog"/>.
/// </summary>
internal static class TestFolders
{
    /// <summary>The temporary folder that holds them all.</summary>
    public static string Root { get; private set; } = "";

    public static string Home => Path.Combine(Root, "home");
    public static string Working => Path.Combine(Root, "working");
    private static string Openers => Path.Combine(Root, "bin");

    /// <summary>One line for every address or folder handed to the system's opener.</summary>
    public static string OpenedLog => Path.Combine(Root, "opened.txt");

    // A test assembly is a library, for which a module initializer is unusual; here it is the
    // one place that runs before every test, whichever runs first.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Isolate()
    {
        Root = Directory.CreateTempSubdirectory("tiltshot-tests-").FullName;
        Directory.CreateDirectory(Home);
        Directory.CreateDirectory(Working);
        Environment.SetEnvironmentVariable("HOME", Home);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(Home, ".local", "share"));
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(Home, ".config"));
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", Path.Combine(Home, ".cache"));
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", Path.Combine(Home, ".local", "state"));
        Environment.CurrentDirectory = Working;
        if (!OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(Openers);
            foreach (string opener in new[] { "xdg-open", "open" })
            {
                string script = Path.Combine(Openers, opener);
                File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$*\" >> '{OpenedLog}'\n");
                File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            Environment.SetEnvironmentVariable("PATH", Openers + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH"));
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Root, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
    }
}
