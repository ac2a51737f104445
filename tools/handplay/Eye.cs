namespace HandPlay;

/// <summary>What one look at the window tells a player. Positions are window pixels (750 x 1334).</summary>
public sealed class Sight
{
    public double Time;
    public bool CanOnStand;       // the red can near its stand on the title / charge screen
    public bool GaugeGreen;       // the charge gauge has turned green
    public bool Card;             // a big cream end panel covers the middle
    public int StandMarks;        // yellow chevrons of the cans' stand in its place: gone once the cans have launched
    public bool CanFound;
    public int CanX, CanY, CanCells;
    public int WarningSigns;      // yellow triangles in view
    public List<(int x, int y)> Danger = new();  // grey steel and warning signs above and beside the can
    public int DangerTop = int.MaxValue;         // the highest danger cell (smallest y), for "first hazard in view"
    public int DangerAhead;                      // danger cells well above the can: a hazard coming, not the rival beside
}

/// <summary>
/// A crude eye: it sorts a grid of pixels into the can's red, steel grey, warning yellow and background, the way a
/// player reads the picture (grey metal bites, yellow triangles warn, gold coins are good, the red can is me).
/// </summary>
public static class Eye
{
    public const int Step = 4;
    public static bool Debug;
    public const int W = 750, H = 1334;

    // where the HUD sits (coin counter, sound button, progress bar, multiplier): never a hazard
    private static readonly (int x0, int y0, int x1, int y1)[] Hud =
    [
        (70, 30, 320, 130), (590, 40, 690, 120), (190, 125, 560, 215), (290, 245, 460, 350),
    ];

    private static bool InHud(int x, int y)
    {
        foreach (var (x0, y0, x1, y1) in Hud)
            if (x >= x0 && x <= x1 && y >= y0 && y <= y1) return true;
        return false;
    }

    public static bool IsRed(int r, int g, int b) => r > 170 && g < 95 && b < 110 && r - g > 100;
    private static bool IsYellow(int r, int g, int b) => r > 150 && g > 110 && b < 110 && r - b > 90 && g - b > 50;
    private static bool IsGreen(int r, int g, int b) => g > 170 && r < 120 && g - r > 80 && b > 80 && b < 200;
    private static bool IsCream(int r, int g, int b) => r > 238 && g > 228 && b > 200 && r - b < 55;

    public static Sight Look(Frame f)
    {
        var s = new Sight { Time = f.Time };
        var bg = Background(f);
        int gw = W / Step, gh = H / Step;
        var steel = new bool[gw, gh];
        var yellow = new bool[gw, gh];
        var black = new bool[gw, gh];

        // the can: the best 96 px wide window of red cells in the band where it flies or stands
        var redCols = new int[gw];
        int redAtStand = 0, green = 0, cream = 0, creamAll = 0;
        for (int gy = 0; gy < gh; gy++)
        {
            int y = gy * Step;
            for (int gx = 0; gx < gw; gx++)
            {
                int x = gx * Step;
                var (r, g, b) = f.At(x, y);
                if (y >= 500 && y <= 1200 && x >= 40 && x <= 710 && IsRed(r, g, b)) redCols[gx]++;
                if (x >= 220 && x <= 320 && y >= 770 && y <= 920 && IsRed(r, g, b)) redAtStand++;
                if (x >= 135 && x <= 185 && y >= 590 && y <= 870 && IsGreen(r, g, b)) green++;
                if (x >= 150 && x <= 600 && y >= 380 && y <= 620) { creamAll++; if (IsCream(r, g, b)) cream++; }
                int mx = Math.Max(r, Math.Max(g, b)), mn = Math.Min(r, Math.Min(g, b));
                int dr = r - bg.r, dg = g - bg.g, db = b - bg.b;
                if (mx - mn < 45 && mx >= 105 && mx <= 228 && dr * dr + dg * dg + db * db > 70 * 70) steel[gx, gy] = true;
                if (IsYellow(r, g, b)) { yellow[gx, gy] = true; if (x >= 150 && x <= 600 && y >= 880 && y <= 960) s.StandMarks++; }
                if (mx < 75 && mx - mn < 25) black[gx, gy] = true;
            }
        }
        s.CanOnStand = redAtStand > 40;
        s.GaugeGreen = green >= 4;
        s.Card = cream > creamAll * 0.5;

        const int win = 24;
        int best = 0, bestAt = -1, run = 0;
        for (int gx = 0; gx < gw; gx++)
        {
            run += redCols[gx];
            if (gx >= win) run -= redCols[gx - win];
            if (run > best) { best = run; bestAt = gx - win + 1; }
        }
        if (best >= 15)
        {
            long sx = 0, sy = 0; int n = 0;
            for (int gx = Math.Max(0, bestAt); gx < Math.Min(gw, bestAt + win); gx++)
                for (int gy = 500 / Step; gy <= 1200 / Step; gy++)
                {
                    var (r, g, b) = f.At(gx * Step, gy * Step);
                    if (IsRed(r, g, b)) { sx += gx * Step; sy += gy * Step; n++; }
                }
            s.CanFound = n > 0;
            if (n > 0) { s.CanX = (int)(sx / n); s.CanY = (int)(sy / n); s.CanCells = n; }
        }

        int below = s.CanFound ? s.CanY + 100 : 1120;
        // the rival's can: black stripes between white ones; its grey edges are no hazard
        var rivalBoxes = new List<(int x0, int y0, int x1, int y1)>();
        foreach (var blob in Blobs(black, gw, gh, gh))
            if (blob.cells.Count >= 25 && blob.w * Step <= 160 && blob.h * Step <= 200 && !YellowNear(yellow, blob, gw, gh))
                rivalBoxes.Add((blob.x0 * Step - 30, blob.y0 * Step - 50, (blob.x0 + blob.w) * Step + 30, (blob.y0 + blob.h) * Step + 40));
        var steelBlobs = Blobs(steel, gw, gh, Math.Min(gh, below / Step + 1)).ToList();
        var rings = steelBlobs.Where(IsRing).Select(b => (x: b.x0 + b.w / 2.0, y: b.y0 + b.h / 2.0)).ToList();
        foreach (var blob in steelBlobs)
        {
            // the grey dot in a pickup bubble's middle
            double bx = blob.x0 + blob.w / 2.0, by = blob.y0 + blob.h / 2.0;
            if (blob.w * Step <= 40 && blob.h * Step <= 40 && rings.Any(r => Math.Abs(r.x - bx) * Step < 30 && Math.Abs(r.y - by) * Step < 30)) continue;
            // a pickup bubble is a thin round ring: no danger; saws are full discs, spikes and jaws solid shapes
            if (Debug && blob.w >= 10) Console.WriteLine($"  steel blob at {blob.x0 * Step},{blob.y0 * Step} {blob.w * Step}x{blob.h * Step} cells {blob.cells.Count} ring {IsRing(blob)}");
            if (IsRing(blob)) continue;
            foreach (var (cx, cy) in blob.cells)
            {
                int x = cx * Step, y = cy * Step;
                if (y > below || y > 1120 || x < 40 || x > 710 || InHud(x, y)) continue;
                if (s.CanFound && Math.Abs(x - s.CanX) < 85 && Math.Abs(y - s.CanY) < 105) continue;
                if (rivalBoxes.Any(b => x >= b.x0 && x <= b.x1 && y >= b.y0 && y <= b.y1)) continue;
                s.Danger.Add((x, y));
                if (y < s.DangerTop) s.DangerTop = y;
                if (!s.CanFound || y < s.CanY - 250) s.DangerAhead++;
            }
        }

        // warning signs: yellow blobs shaped like a triangle (narrow top, full bottom); coins are round
        foreach (var blob in Blobs(yellow, gw, gh, Math.Min(gh, below / Step), growRows: gh))
        {
            var (cells, x0, y0) = (blob.cells, blob.x0, blob.y0);
            int x1 = x0 + blob.w - 1, y1 = y0 + blob.h - 1;
            int bw = x1 - x0 + 1, bh = y1 - y0 + 1;
            if (bw < 9 || bh < 8 || bw > 40 || bh > 40) continue;
            int topRows = Math.Max(1, bh * 3 / 10), top = 0, bottom = 0;
            foreach (var (cx, cy) in cells)
            {
                if (cy < y0 + topRows) top++;
                if (cy > y1 - topRows) bottom++;
            }
            double topFill = top / (double)(bw * topRows), bottomFill = bottom / (double)(bw * topRows);
            if (topFill < 0.3 && bottomFill > 0.45)
            {
                s.WarningSigns++;
                foreach (var (cx, cy) in cells)
                {
                    int x = cx * Step, y = cy * Step;
                    if (InHud(x, y)) continue;
                    s.Danger.Add((x, y));
                    if (y < s.DangerTop) s.DangerTop = y;
                }
            }
        }
        return s;
    }

    private static bool IsRing(Blob b)
    {
        double aspect = b.w / (double)b.h;
        return b.w * Step >= 60 && b.w * Step <= 140 && aspect > 0.8 && aspect < 1.25 && Hollow(b);
    }

    /// <summary>Black beside yellow is a hazard's warning stripes, not the rival's can.</summary>
    private static bool YellowNear(bool[,] yellow, Blob b, int gw, int gh)
    {
        for (int x = Math.Max(0, b.x0 - 2); x < Math.Min(gw, b.x0 + b.w + 2); x++)
            for (int y = Math.Max(0, b.y0 - 2); y < Math.Min(gh, b.y0 + b.h + 2); y++)
                if (yellow[x, y]) return true;
        return false;
    }

    /// <summary>A ring: almost nothing grey between a third and two thirds of the way out (a saw is solid there).</summary>
    private static bool Hollow(Blob b)
    {
        double cx = b.x0 + (b.w - 1) / 2.0, cy = b.y0 + (b.h - 1) / 2.0, rad = Math.Max(b.w, b.h) / 2.0;
        int inside = 0;
        foreach (var (x, y) in b.cells)
        {
            double d = Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / rad;
            if (d > 0.3 && d < 0.6) inside++;
        }
        double annulus = Math.PI * rad * rad * (0.6 * 0.6 - 0.3 * 0.3);
        return inside < annulus * 0.3;
    }

    private sealed record Blob(List<(int, int)> cells, int x0, int y0, int w, int h);

    /// <summary>Groups of touching cells, found from the first <paramref name="rows"/> rows, each grown down to <paramref name="growRows"/>.</summary>
    private static IEnumerable<Blob> Blobs(bool[,] mask, int gw, int gh, int rows, int growRows = -1)
    {
        if (growRows < 0) growRows = rows;
        var seen = new bool[gw, gh];
        var queue = new Queue<(int, int)>();
        for (int gy = 0; gy < rows; gy++)
            for (int gx = 0; gx < gw; gx++)
            {
                if (!mask[gx, gy] || seen[gx, gy]) continue;
                var cells = new List<(int, int)>();
                seen[gx, gy] = true;
                queue.Enqueue((gx, gy));
                int x0 = gx, x1 = gx, y0 = gy, y1 = gy;
                while (queue.Count > 0)
                {
                    var (cx, cy) = queue.Dequeue();
                    cells.Add((cx, cy));
                    x0 = Math.Min(x0, cx); x1 = Math.Max(x1, cx); y0 = Math.Min(y0, cy); y1 = Math.Max(y1, cy);
                    for (int k = 0; k < 4; k++)
                    {
                        int nx = cx + (k == 0 ? 1 : k == 1 ? -1 : 0), ny = cy + (k == 2 ? 1 : k == 3 ? -1 : 0);
                        if (nx >= 0 && ny >= 0 && nx < gw && ny < growRows && mask[nx, ny] && !seen[nx, ny])
                        { seen[nx, ny] = true; queue.Enqueue((nx, ny)); }
                    }
                }
                yield return new Blob(cells, x0, y0, x1 - x0 + 1, y1 - y0 + 1);
            }
    }

    /// <summary>The sky's colour: the commonest colour over a sparse grid of the play area.</summary>
    private static (int r, int g, int b) Background(Frame f)
    {
        var bins = new Dictionary<int, (int n, int r, int g, int b)>();
        for (int y = 300; y < 1100; y += 16)
            for (int x = 60; x < 690; x += 16)
            {
                var (r, g, b) = f.At(x, y);
                int key = (r >> 4) << 8 | (g >> 4) << 4 | (b >> 4);
                bins.TryGetValue(key, out var e);
                bins[key] = (e.n + 1, e.r + r, e.g + g, e.b + b);
            }
        var top = bins.Values.MaxBy(e => e.n);
        return (top.r / top.n, top.g / top.n, top.b / top.n);
    }
}
