using Gatehold.Engine;

namespace Zorvik.ZVHelpers.Extensions;

/// <summary>
/// Operations on two-dimensional arrays indexed [x, y] (x over the first length, y over the
/// second): a four-way shortest path, a quarter turn, the position of a cell's object.
/// </summary>
public static class MatrixExtensions
{
    /// <summary>
    /// The shortest four-way path from <paramref name="from"/> to <paramref name="destination"/>,
    /// both included, or null when there is none. Only the matrix's lengths are read: whether a
    /// cell may be entered is up to <paramref name="isWalkable"/>, which is never asked about
    /// <paramref name="from"/>. An end outside the matrix has no path.
    /// </summary>
    public static List<Vector2Int>? FindPath<T>(this T[,] matrix, Vector2Int from, Vector2Int destination, Func<Vector2Int, bool> isWalkable)
    {
        ArgumentNullException.ThrowIfNull(matrix);
        ArgumentNullException.ThrowIfNull(isWalkable);
        int width = matrix.GetLength(0), height = matrix.GetLength(1);
        // the neighbour list only guards one side per axis, so an outside start would hand the caller outside cells
        if (!Inside(from, width, height) || !Inside(destination, width, height)) return null;

        var open = new List<Vector2Int> { from };
        var cameFrom = new Dictionary<Vector2Int, Vector2Int>();
        var g = new Dictionary<Vector2Int, float> { [from] = 0f };
        var f = new Dictionary<Vector2Int, float> { [from] = TileDistance(from, destination) };
        var neighbours = new List<Vector2Int>(4);

        while (open.Count > 0)
        {
            var current = GetNodeWithLowestFScore(open, f);
            if (current == destination) return ReconstructPath(cameFrom, destination);
            open.Remove(current);

            GetNeighbors(current, width, height, neighbours);
            foreach (var next in neighbours)
            {
                if (!isWalkable(next)) continue;
                float tentative = g[current] + 1f;
                // a cell keeps the first route that reached it on a tie
                if (g.TryGetValue(next, out float known) && !(tentative < known)) continue;
                cameFrom[next] = current;
                g[next] = tentative;
                f[next] = tentative + TileDistance(next, destination);
                if (!open.Contains(next)) open.Add(next);
            }
        }
        return null;
    }

    /// <summary>The Manhattan distance between two cells.</summary>
    public static float TileDistance(Vector2Int from, Vector2Int to) =>
        System.Math.Abs(from.X - to.X) + System.Math.Abs(from.Y - to.Y);

    /// <summary>The position of the first cell (by y, then x) that holds <paramref name="item"/> itself, or (−1, −1).</summary>
    public static Vector2Int IndexOf<T>(this T[,] matrix, T item) where T : class?
    {
        ArgumentNullException.ThrowIfNull(matrix);
        int width = matrix.GetLength(0), height = matrix.GetLength(1);
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
            if (ReferenceEquals(matrix[x, y], item)) return new Vector2Int(x, y);
        return new Vector2Int(-1, -1);
    }

    /// <summary>
    /// A new matrix, the source turned a quarter: cell (x, y) lands at (H − 1 − y, x), so a W × H
    /// source gives an H × W result. Four turns give the source back; the source is not changed.
    /// </summary>
    public static T[,] Rotate<T>(this T[,] matrix)
    {
        ArgumentNullException.ThrowIfNull(matrix);
        int width = matrix.GetLength(0), height = matrix.GetLength(1);
        var result = new T[height, width];
        for (int i = 0; i < height; i++)
        for (int j = 0; j < width; j++)
            result[i, j] = matrix[j, height - 1 - i];
        return result;
    }

    private static bool Inside(Vector2Int p, int width, int height) =>
        p.X >= 0 && p.Y >= 0 && p.X < width && p.Y < height;

    private static void GetNeighbors(Vector2Int p, int width, int height, List<Vector2Int> into)
    {
        into.Clear();
        if (p.Y < height - 1) into.Add(new Vector2Int(p.X, p.Y + 1));
        if (p.Y > 0) into.Add(new Vector2Int(p.X, p.Y - 1));
        if (p.X < width - 1) into.Add(new Vector2Int(p.X + 1, p.Y));
        if (p.X > 0) into.Add(new Vector2Int(p.X - 1, p.Y));
    }

    // the earliest entry wins among equal scores
    private static Vector2Int GetNodeWithLowestFScore(List<Vector2Int> open, Dictionary<Vector2Int, float> f)
    {
        var best = open[0];
        float bestScore = f[best];
        for (int i = 1; i < open.Count; i++)
        {
            float score = f[open[i]];
            if (score < bestScore)
            {
                best = open[i];
                bestScore = score;
            }
        }
        return best;
    }

    private static List<Vector2Int> ReconstructPath(Dictionary<Vector2Int, Vector2Int> cameFrom, Vector2Int destination)
    {
        var path = new List<Vector2Int> { destination };
        while (cameFrom.TryGetValue(path[^1], out var previous)) path.Add(previous);
        path.Reverse();
        return path;
    }
}
