namespace Tiltshot.Bench;

/// <summary>
/// Benchmarks, one per first argument:
///   physics [N ...]   the contact world against Aether.Physics2D on the ball scene (N balls; default 100 500 2000)
///   volley [N ...] [mode=burst|rhythm]   the game scene firing volleys of N balls (default 200 500 1000 2000, both modes)
///   physics --ours-only [--balls N,N,...]   the contact world alone, ns per ball per step (default 1000,5000,10000,20000)
///   drawlist [N ...] [frames=F]   the cost of building the draw list: the autoplayed game, and volleys of N balls (default 0 500 1000)
///   render [N ...] [capture=PREFIX]   the game scene with N balls in flight drawn in the real window, against two floors (default 0 500 1000 10000)
///   soak [options]    many headless autoplayed runs of the built program, or hard kills (--kill N); see Soak
///   dailyrows [--daily 2027-01-15] [--seeds 1,2] [--turns 10]   the first rows of a day's daily game for several seeds, side by side
///   uiwalk [--seeds 1-500] [--steps 5000] [--parallel N]   seeded random walks of the real UI, checked as they go
/// Run with: dotnet run -c Release --project bench/Tiltshot.Bench -- NAME [options]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string name = args.Length > 0 ? args[0] : "";
        string[] rest = args.Length > 1 ? args[1..] : [];
        switch (name)
        {
            case "physics":
                return PhysicsBench.Run(rest);
            case "volley":
                return VolleyBench.Run(rest);
            case "drawlist":
                return DrawListBench.Run(rest);
            case "render":
                return RenderBench.Run(rest);
            case "soak":
                return Soak.Run(rest);
            case "uiwalk":
                return UiWalkBench.Run(rest);
            case "dailyrows":
                return DailyRowsBench.Run(rest);
            default:
                Console.Error.WriteLine("usage: Tiltshot.Bench <benchmark> [options]");
                Console.Error.WriteLine("  physics [N ...]   contact world against Aether.Physics2D, N balls (default 100 500 2000)");
                Console.Error.WriteLine("  volley [N ...] [mode=burst|rhythm]   game scene, volleys of N balls (default 200 500 1000 2000, both modes)");
                Console.Error.WriteLine("  physics --ours-only [--balls N,N,...]   contact world alone (default 1000,5000,10000,20000)");
                Console.Error.WriteLine("  drawlist [N ...] [frames=F]   draw list build cost: autoplayed game, volleys of N balls (default 0 500 1000)");
                Console.Error.WriteLine("  render [N ...] [capture=PREFIX]   game scene with N balls in flight in the real window, against two floors (default 0 500 1000 10000)");
                Console.Error.WriteLine("  uiwalk [--seeds 1-500] [--steps 5000] [--parallel N]   random walks of the real UI, headless, checked as they go");
                Console.Error.WriteLine("  dailyrows [--daily 2027-01-15] [--seeds 1,2] [--turns 10]   a day's first daily rows, one column per seed");
                Console.Error.WriteLine("  soak [--seeds 1-100] [--frames 54000] [--parallel N] [--kill N] ...   soak runs of the built program");
                return 2;
        }
    }
}
