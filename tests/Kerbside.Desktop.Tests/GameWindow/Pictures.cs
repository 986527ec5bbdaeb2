namespace Kerbside.Desktop.Tests.GameWindow;

/// <summary>Checks on a screenshot: the whole frame is drawn, and widgets show in their own colour where the layout puts them.</summary>
internal static class Pictures
{
    /// <summary>How far (0–255 per channel) a widget's typical pixel may lie from its image colour: sprites shade and bevel it.</summary>
    public const int Tolerance = 48;

    /// <summary>
    /// Null when each quarter of the frame holds more than a handful of colours (a frame drawn
    /// into a corner leaves the rest one flat colour), else what is wrong.
    /// </summary>
    public static string? WholeFrameDrawn(PngImage shot)
    {
        for (var q = 0; q < 4; q++)
        {
            var x0 = q % 2 * shot.Width / 2;
            var y0 = q / 2 * shot.Height / 2;
            var colours = new HashSet<(byte, byte, byte)>();
            for (var y = y0; y < y0 + (shot.Height / 2); y += 3)
            {
                for (var x = x0; x < x0 + (shot.Width / 2); x += 3)
                {
                    colours.Add(shot[x, y]);
                }
            }
            if (colours.Count < 24)
            {
                return $"the {(q / 2 == 0 ? "top" : "bottom")} {(q % 2 == 0 ? "left" : "right")} quarter of the frame is nearly one flat colour ({colours.Count} colours)";
            }
        }
        return null;
    }

    /// <summary>Null when the widget lies inside the frame and its middle shows its image colour, else what is wrong.</summary>
    public static string? ShowsWidget(PngImage shot, PlacedWidget w)
    {
        if (w.X < -1f || w.Y < -1f || w.X + w.Width > shot.Width + 1f || w.Y + w.Height > shot.Height + 1f || w.Width < 4f || w.Height < 4f)
        {
            return $"{w.Path} at {w.X:0},{w.Y:0} size {w.Width:0}x{w.Height:0} does not fit the {shot.Width}x{shot.Height} frame";
        }
        var (r, g, b) = Median(shot, w, inset: 0.2f);
        var want = ((int)(w.Color.R * 255f), (int)(w.Color.G * 255f), (int)(w.Color.B * 255f));
        if (Math.Abs(r - want.Item1) > Tolerance || Math.Abs(g - want.Item2) > Tolerance || Math.Abs(b - want.Item3) > Tolerance)
        {
            return $"{w.Path} at {w.X:0},{w.Y:0} size {w.Width:0}x{w.Height:0} shows ({r},{g},{b}) where it draws ({want.Item1},{want.Item2},{want.Item3})";
        }
        return null;
    }

    /// <summary>The median colour of a widget's middle (its rectangle less <paramref name="inset"/> of each side).</summary>
    public static (int R, int G, int B) Median(PngImage shot, PlacedWidget w, float inset)
    {
        var rs = new List<int>();
        var gs = new List<int>();
        var bs = new List<int>();
        var x0 = (int)Math.Clamp(w.X + (w.Width * inset), 0, shot.Width - 1);
        var x1 = (int)Math.Clamp(w.X + (w.Width * (1f - inset)), x0 + 1, shot.Width);
        var y0 = (int)Math.Clamp(w.Y + (w.Height * inset), 0, shot.Height - 1);
        var y1 = (int)Math.Clamp(w.Y + (w.Height * (1f - inset)), y0 + 1, shot.Height);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = shot[x, y];
                rs.Add(r);
                gs.Add(g);
                bs.Add(b);
            }
        }
        rs.Sort();
        gs.Sort();
        bs.Sort();
        return (rs[rs.Count / 2], gs[gs.Count / 2], bs[bs.Count / 2]);
    }
}
