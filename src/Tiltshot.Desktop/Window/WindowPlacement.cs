namespace Tiltshot.Desktop;

/// <summary>
/// Where the window is: its inside as a normal window (kept while it is fullscreen, so leaving
/// fullscreen goes back there) and whether it is fullscreen.
/// </summary>
internal readonly record struct WindowPlacement(WindowRect Window, bool Fullscreen)
{
    /// <summary>
    /// A remembered placement made fit for the monitors there are now (the primary first). A
    /// window that the monitors cover whole comes back as it was, even across two of them; else it
    /// goes onto the monitor it overlaps most, shrunk to that monitor if it is larger and moved the
    /// least way in. A window on no present monitor (one that was unplugged) is centred on the
    /// primary. Fullscreen stays fullscreen, on the monitor the window lands on. Null without
    /// monitors: nothing can be checked, so nothing is restored.
    /// </summary>
    public static WindowPlacement? FitToScreens(WindowPlacement saved, ReadOnlySpan<WindowRect> monitors, int minWidth, int minHeight)
    {
        if (monitors.Length == 0) return null;
        var r = saved.Window with { Width = Math.Max(saved.Window.Width, minWidth), Height = Math.Max(saved.Window.Height, minHeight) };
        if (IsCovered(r, monitors)) return saved with { Window = r };

        int best = 0;
        long bestOverlap = 0;
        for (int i = 0; i < monitors.Length; i++)
        {
            long overlap = r.OverlapArea(monitors[i]);
            if (overlap > bestOverlap) (best, bestOverlap) = (i, overlap);
        }
        var screen = monitors[best];
        int w = Math.Min(r.Width, screen.Width), h = Math.Min(r.Height, screen.Height);
        int x, y;
        if (bestOverlap == 0)
        {
            x = screen.X + (screen.Width - w) / 2;
            y = screen.Y + (screen.Height - h) / 2;
        }
        else
        {
            x = Math.Clamp(r.X, screen.X, screen.Right - w);
            y = Math.Clamp(r.Y, screen.Y, screen.Bottom - h);
        }
        return new WindowPlacement(new WindowRect(x, y, w, h), saved.Fullscreen);
    }

    /// <summary>
    /// True when every point of the rectangle is on some monitor. The monitors' edges cut it into
    /// cells, each wholly on a monitor or wholly off all of them, so the cells' centres tell.
    /// </summary>
    private static bool IsCovered(WindowRect r, ReadOnlySpan<WindowRect> monitors)
    {
        var xs = Cuts(r.X, r.Right, monitors, vertical: true);
        var ys = Cuts(r.Y, r.Bottom, monitors, vertical: false);
        for (int i = 0; i + 1 < xs.Count; i++)
            for (int j = 0; j + 1 < ys.Count; j++)
            {
                double cx = (xs[i] + (double)xs[i + 1]) / 2, cy = (ys[j] + (double)ys[j + 1]) / 2;
                bool on = false;
                foreach (var m in monitors) on |= m.Contains(cx, cy);
                if (!on) return false;
            }
        return true;
    }

    private static List<int> Cuts(int from, int to, ReadOnlySpan<WindowRect> monitors, bool vertical)
    {
        var cuts = new List<int> { from, to };
        foreach (var m in monitors)
            foreach (int edge in vertical ? [m.X, m.Right] : (int[])[m.Y, m.Bottom])
                if (edge > from && edge < to) cuts.Add(edge);
        cuts.Sort();
        return cuts;
    }

    public override string ToString() => Fullscreen ? $"fullscreen, {Window} as a window" : Window.ToString();
}
