using OpenCvSharp;

namespace Cicerone.Vision;

/// <summary>
/// Detects ORB keypoints and keeps the strongest few in every cell of a grid, so one busy area (a
/// patterned floor, a caption) cannot take the whole budget and the rest of the picture stays covered.
/// </summary>
public sealed class FeatureGrid : IDisposable
{
    readonly ORB orb;
    readonly int budget, columns, rows;

    public FeatureGrid(int budget, int columns = 8, int rows = 6, int fastThreshold = 12)
    {
        this.budget = budget;
        this.columns = columns;
        this.rows = rows;
        // Detect more than the budget so every cell has candidates to choose from.
        orb = ORB.Create(budget * 3, 1.2f, 8, 19, 0, 2, ORBScoreType.Harris, 31, fastThreshold);
    }

    /// <summary>Keypoints (spread over the grid) and their descriptors; descriptors are empty when none were found.</summary>
    public (KeyPoint[] points, Mat descriptors) DetectAndCompute(Mat gray, Mat mask = null)
    {
        var all = orb.Detect(gray, mask);
        var spread = Spread(all, gray.Width, gray.Height);
        var descriptors = new Mat();
        if (spread.Length == 0) return (spread, descriptors);
        orb.Compute(gray, ref spread, descriptors);
        return (spread, descriptors);
    }

    KeyPoint[] Spread(KeyPoint[] all, int width, int height)
    {
        if (all.Length <= budget) return all;
        int perCell = Math.Max(4, budget / (columns * rows));
        var cells = new List<KeyPoint>[columns * rows];
        foreach (var k in all)
        {
            int cx = Math.Clamp((int)(k.Pt.X * columns / width), 0, columns - 1);
            int cy = Math.Clamp((int)(k.Pt.Y * rows / height), 0, rows - 1);
            (cells[cy * columns + cx] ??= new List<KeyPoint>()).Add(k);
        }
        var kept = new List<KeyPoint>(budget);
        var leftovers = new List<KeyPoint>();
        foreach (var cell in cells)
        {
            if (cell == null) continue;
            cell.Sort((a, b) => b.Response.CompareTo(a.Response));
            kept.AddRange(cell.Take(perCell));
            leftovers.AddRange(cell.Skip(perCell));
        }
        // Cells with few corners leave budget over: give it to the strongest of the rest.
        if (kept.Count < budget)
        {
            leftovers.Sort((a, b) => b.Response.CompareTo(a.Response));
            kept.AddRange(leftovers.Take(budget - kept.Count));
        }
        return kept.ToArray();
    }

    public void Dispose() => orb.Dispose();
}
