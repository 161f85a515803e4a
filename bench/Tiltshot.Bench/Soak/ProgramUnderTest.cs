using System.Diagnostics;

namespace Tiltshot.Bench;

/// <summary>The built desktop program: found in the repository's Release output, started headless.</summary>
internal sealed class ProgramUnderTest
{
    private ProgramUnderTest(string dll) => Dll = dll;

    public string Dll { get; }

    /// <summary>The day whose daily games every run plays (--daily); null: ordinary games.</summary>
    public string? Daily { get; set; }

    /// <summary>The repository holding this bench: the nearest folder up with Tiltshot.slnx.</summary>
    public static string? RepositoryRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Tiltshot.slnx"))) return d.FullName;
        }
        return null;
    }

    /// <summary>
    /// The program to run: the given path, else the newest Tiltshot.dll under
    /// src/Tiltshot.Desktop/bin/Release (whatever the target framework folder is called), built
    /// first unless told not to.
    /// </summary>
    public static ProgramUnderTest? Find(string? given, bool build, out string? why)
    {
        why = null;
        if (given != null)
        {
            string full = Path.GetFullPath(given);
            if (File.Exists(full)) return new ProgramUnderTest(full);
            why = $"the program {full} does not exist";
            return null;
        }
        string? root = RepositoryRoot();
        if (root == null)
        {
            why = "the repository (a folder with Tiltshot.slnx) was not found above the bench or the current folder; give --program";
            return null;
        }
        string project = Path.Combine(root, "src", "Tiltshot.Desktop");
        if (build)
        {
            var psi = new ProcessStartInfo(DotnetHost(), ["build", "-c", "Release", "--nologo", "-v", "q", project])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                why = $"building {project} failed:\n{output.Result}{errors.Result}";
                return null;
            }
        }
        var bin = new DirectoryInfo(Path.Combine(project, "bin", "Release"));
        var dll = bin.Exists
            ? bin.GetFiles("Tiltshot.dll", SearchOption.AllDirectories)
                .Where(f => File.Exists(Path.ChangeExtension(f.FullName, ".runtimeconfig.json")))
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .FirstOrDefault()
            : null;
        if (dll == null)
        {
            why = $"no built program under {bin.FullName}; build it with: dotnet build -c Release {project}";
            return null;
        }
        return new ProgramUnderTest(dll.FullName);
    }

    /// <summary>The dotnet host that runs this bench (so the same runtime runs the program), else "dotnet".</summary>
    public static string DotnetHost()
    {
        string? env = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(env) && File.Exists(env)) return env;
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        return "dotnet";
    }

    /// <summary>Replays a recording headless with the stats written (a kept game's say whether it ended as kept); output is collected, not shown.</summary>
    public Process StartReplay(string recording, string dataDir, string statsFile)
    {
        var psi = new ProcessStartInfo(DotnetHost(), [Dll, "--headless", "--replay", recording, "--data-dir", dataDir, "--stats", statsFile])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        return Process.Start(psi)!;
    }

    /// <summary>Starts one headless autoplayed run on the data folder; output is collected, not shown.</summary>
    public Process Start(ulong seed, long frames, string dataDir, string? statsFile)
    {
        var args = new List<string>
        {
            Dll, "--headless", "--autoplay", "--seed", seed.ToString(), "--frames", frames.ToString(), "--data-dir", dataDir,
        };
        if (Daily != null)
        {
            args.Add("--daily");
            args.Add(Daily);
        }
        if (statsFile != null)
        {
            args.Add("--stats");
            args.Add(statsFile);
        }
        var psi = new ProcessStartInfo(DotnetHost(), args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        return Process.Start(psi)!;
    }
}
