using System.Diagnostics;
using Gatehold.Backend;
using Gatehold.Engine;
using Gatehold.Engine.Audio;
using Gatehold.Engine.Painting;
using Gatehold.Engine.Platform;
using _Core.Content;
using DataException = Gatehold.Engine.Data.DataException;

namespace Gatehold;

/// <summary>
/// What start-up prepares that needs no window, started at once on the machine's cores while the
/// main thread opens the window: the sprites painted, packed and mipmapped, the sounds
/// synthesized, the game data read and checked against the sprite and sound names, the glyph
/// set and the font faces rasterized with it. The engine is main-thread only, so these tasks touch none of its state: each produces
/// plain data, which <see cref="Install"/> hands over on the main thread.
/// The atlas, the sounds and the faces are kept in the user's cache folder, keyed by the data
/// files and the build, so a start after the first only reads them back; a cache file that does
/// not check out is ignored and made again, and one that cannot be written is only noted.
/// </summary>
internal sealed class StartupWork
{
    private readonly Task<SpriteSheetDefinition> sheet;
    private readonly Task<SpriteAtlas> atlas;
    private readonly Task<SoundLibrary> sounds;
    private readonly Task<GameData> data;
    private readonly Lazy<int[]> glyphs;
    private readonly Task<CacheFile?> cache;
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> cacheNotes = new();
    private static readonly uint AtlasKind = CacheFile.KindOf("ATLS"), SoundKind = CacheFile.KindOf("SNDS"), FontKind = CacheFile.KindOf("FONT");
    private readonly string[] fonts;
    private readonly Task<FontPixels>[] faces;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan atlasTime, soundTime, dataTime;

    private StartupWork(string assets, string[] fonts)
    {
        this.fonts = fonts;
        cache = Task.Run(() => OpenCache(assets));
        sheet = Task.Run(() => SpriteSheetLoader.LoadFile(Path.Combine(assets, "sprites.json"), "data/sprites.json"));
        atlas = Task.WhenAll(sheet, cache).ContinueWith(_ =>
        {
            var kept = Cached("atlas", AtlasKind, payload => SpriteAtlas.FromCachePayload(sheet.Result, payload));
            if (kept == null)
            {
                kept = SpriteAtlas.Build(sheet.Result);
                kept.BuildMipmaps();
                Keep("atlas", AtlasKind, kept.ToCache());
            }
            atlasTime = clock.Elapsed;
            return kept;
        }, TaskContinuationOptions.OnlyOnRanToCompletion);
        sounds = cache.ContinueWith(_ =>
        {
            var library = Cached("sounds", SoundKind, SoundLibrary.FromCachePayload);
            if (library == null)
            {
                library = SoundLibrary.LoadFile(Path.Combine(assets, SoundLibrary.FileName));
                Keep("sounds", SoundKind, library.ToCache());
            }
            soundTime = clock.Elapsed;
            return library;
        }, TaskContinuationOptions.OnlyOnRanToCompletion);
        // the files are read at once; checking their sprite and sound names waits for those two
        data = Task.Run(() =>
        {
            var loaded = DataLoader.Load(assets, References);
            dataTime = clock.Elapsed;
            return loaded;
        });
        // only a face that is not in the cache needs the glyph set
        glyphs = new Lazy<int[]>(() => GlyphSet.Collect(assets), LazyThreadSafetyMode.ExecutionAndPublication);
        faces = new Task<FontPixels>[fonts.Length];
        for (int i = 0; i < fonts.Length; i++)
        {
            string font = fonts[i];
            string name = "font-" + Path.GetFileNameWithoutExtension(font);
            faces[i] = cache.ContinueWith(_ =>
            {
                var face = Cached(name, FontKind, payload => FontPixels.FromCachePayload(font, payload));
                if (face != null) return face;
                // a missing or broken font file is reported by Wait, in its turn
                face = GameFont.Prepare(font, GameFont.LoadSize, glyphs.Value);
                Keep(name, FontKind, face.ToCache());
                return face;
            }, TaskContinuationOptions.OnlyOnRanToCompletion);
        }
        Task.Run(() =>
        {
            try
            {
                Gatehold.Engine.Storage.SqliteKeyValueStore.WarmUp();
            }
            catch (Exception)
            {
                // only a head start: opening the real store reports its own faults
            }
        });
    }

    // the key reads every data file; a data folder that cannot be read is reported by the loaders, uncached
    private CacheFile? OpenCache(string assets)
    {
        try
        {
            string build = CacheFile.BuildOf(typeof(SpriteAtlas), typeof(GameFont), typeof(StartupWork), typeof(Raylib_cs.Raylib), typeof(GameData));
            return CacheFile.For(CacheFile.DefaultFolder(), CacheFile.KeyOf(assets, build));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            cacheNotes.Enqueue($"no cache ({e.Message})");
            return null;
        }
    }

    /// <summary>What the cache holds under <paramref name="name"/>, read back; null (with a note why) when it must be made again.</summary>
    private T? Cached<T>(string name, uint kind, Func<byte[], T?> readBack) where T : class
    {
        var file = cache.Result;
        if (file == null) return null;
        var payload = file.Read(name, kind, out string? why);
        var kept = payload != null ? readBack(payload) : null;
        if (kept != null) cacheNotes.Enqueue($"{name} from the cache");
        else cacheNotes.Enqueue($"{name} made again ({why ?? "its cache file does not hold one whole"})");
        return kept;
    }

    private void Keep(string name, uint kind, byte[] payload)
    {
        if (cache.Result?.Write(name, kind, payload) is { } fault)
            cacheNotes.Enqueue($"{name} not kept in the cache ({fault})");
    }

    private DataReferences References()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in sheet.Result.Sprites) names.Add(s.Name);
        return new DataReferences(names, sounds.Result);
    }

    public static StartupWork Start(string assets, params string[] fonts) => new(assets, fonts);

    public SpriteAtlas Atlas => atlas.Result;

    /// <summary>The font faces rasterized with the glyph set, in the order the paths were given.</summary>
    public FontPixels Face(int i) => faces[i].Result;

    /// <summary>
    /// Waits for all of it. A fault in the data throws the same one fault as loading the files one
    /// after another would: the sprites first, then the fonts, the sounds, the game data.
    /// </summary>
    public void Wait()
    {
        Throw(sheet);
        foreach (var font in fonts)
            if (!File.Exists(font)) throw new DataException("data/fonts/" + Path.GetFileName(font), "$", "the font file is missing");
        Throw(sounds);
        Throw(data);
        Throw(atlas);
        foreach (var face in faces) Throw(face);
    }

    /// <summary>
    /// Waits for the atlas and the faces only, so the window can upload them while the game data
    /// is still being read; false when any of them failed (<see cref="Wait"/> then reports the
    /// faults in their usual order).
    /// </summary>
    public bool WaitForArt()
    {
        try
        {
            Task.WaitAll([atlas, .. faces]);
            return true;
        }
        catch (AggregateException)
        {
            return false;
        }
    }

    private static void Throw(Task task)
    {
        try
        {
            task.Wait();
        }
        catch (AggregateException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
        }
    }

    public SoundLibrary Sounds => sounds.Result;

    /// <summary>On the main thread, after <see cref="Wait"/>: makes the sprites, the palette and the data the game's.</summary>
    public void Install()
    {
        Atlas.Register();
        GameData.Install(data.Result);
    }

    /// <summary>For the log: when each piece was ready, from the start.</summary>
    public string Report => (Atlas.FromCache
                                ? $"atlas ({Atlas.Sprites.Count} sprites, {Atlas.Width}×{Atlas.Height} with mipmaps) at {atlasTime.TotalMilliseconds:F0} ms, "
                                : $"atlas ({Atlas.Sprites.Count} sprites painted in {Atlas.PaintTime.TotalMilliseconds:F0} ms, packed in {Atlas.PackTime.TotalMilliseconds:F0} ms, " +
                                  $"{Atlas.Width}×{Atlas.Height} with mipmaps) at {atlasTime.TotalMilliseconds:F0} ms, ") +
                            $"sounds at {soundTime.TotalMilliseconds:F0} ms, data at {dataTime.TotalMilliseconds:F0} ms; {string.Join(", ", cacheNotes)}";
}
