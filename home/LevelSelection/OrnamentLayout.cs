namespace _Core.Home.LevelSelection;

/// <summary>
/// The decorative column's one counting rule, in closed form. Theme i covers the levels from the
/// previous key (0 for the first) up to its key, so it spans key − previous levels and takes
/// ⌈span / levels per tile⌉ tiles; the whole table repeats every last key. The scroll offset and
/// the tile a theme starts at are both read from this, so a theme always sits beside its levels.
/// </summary>
public sealed class OrnamentLayout
{
    private readonly int[] spans;
    private readonly int[] tiles;
    // first tile of theme i within a cycle
    private readonly int[] firstTile;

    public OrnamentLayout(IReadOnlyList<int> keys, float levelPerOrnament)
    {
        if (keys.Count == 0) throw new ArgumentException("The theme table is empty.", nameof(keys));
        if (!(levelPerOrnament > 0)) throw new ArgumentOutOfRangeException(nameof(levelPerOrnament), "Levels per tile must be above 0.");
        spans = new int[keys.Count];
        tiles = new int[keys.Count];
        firstTile = new int[keys.Count];
        int previous = 0;
        for (int i = 0; i < keys.Count; i++)
        {
            int span = keys[i] - previous;
            if (span <= 0) throw new ArgumentException($"Theme keys must ascend above 0; {keys[i]} follows {previous}.", nameof(keys));
            spans[i] = span;
            tiles[i] = System.Math.Max(1, (int)MathF.Ceiling(span / levelPerOrnament));
            firstTile[i] = TilesPerCycle;
            TilesPerCycle += tiles[i];
            previous = keys[i];
        }
        LevelsPerCycle = previous;
    }

    public int ThemeCount => spans.Length;

    /// <summary>Levels before the table repeats: the last key.</summary>
    public int LevelsPerCycle { get; }

    public int TilesPerCycle { get; }

    public int TilesOf(int theme) => tiles[theme];

    /// <summary>The column position, in tiles, for a scroll position in levels (0 at or below 0).</summary>
    public float Progress(float levels)
    {
        if (!(levels > 0)) return 0f;
        // whole cycles at once: no walk that a table could keep from ending
        double cycles = System.Math.Floor(levels / (double)LevelsPerCycle);
        float p = (float)(levels - cycles * LevelsPerCycle);
        double sum = cycles * TilesPerCycle;
        for (int i = 0; i < spans.Length && p > 0; i++)
        {
            if (p < spans[i])
            {
                sum += p * tiles[i] / spans[i];
                break;
            }
            p -= spans[i];
            sum += tiles[i];
        }
        return (float)sum;
    }

    /// <summary>Tiles needed to stand beside <paramref name="levelCount"/> levels: whole stretches, the last one finished.</summary>
    public long TilesFor(int levelCount)
    {
        if (levelCount <= 0) return tiles[0];
        long cycles = (levelCount - 1L) / LevelsPerCycle;
        int rest = (int)(levelCount - cycles * LevelsPerCycle);
        long sum = cycles * TilesPerCycle;
        for (int i = 0; i < spans.Length; i++)
        {
            sum += tiles[i];
            rest -= spans[i];
            if (rest <= 0) break;
        }
        return sum;
    }

    /// <summary>Which theme tile <paramref name="tile"/> (from 0) belongs to, and the stretch it is in.</summary>
    public (int Theme, long Stretch, long StretchFirstTile) Locate(long tile)
    {
        if (tile < 0) tile = 0;
        long cycle = tile / TilesPerCycle;
        int within = (int)(tile - cycle * TilesPerCycle);
        int theme = spans.Length - 1;
        for (int i = 1; i < spans.Length; i++)
        {
            if (within < firstTile[i])
            {
                theme = i - 1;
                break;
            }
        }
        return (theme, cycle * spans.Length + theme, cycle * TilesPerCycle + firstTile[theme]);
    }

    /// <summary>The theme and first tile of stretch <paramref name="stretch"/> (themes in order, cycle after cycle).</summary>
    public (int Theme, long FirstTile) Stretch(long stretch)
    {
        if (stretch < 0) stretch = 0;
        long cycle = stretch / spans.Length;
        int theme = (int)(stretch - cycle * spans.Length);
        return (theme, cycle * TilesPerCycle + firstTile[theme]);
    }
}
