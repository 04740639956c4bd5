using System.Diagnostics;
using Gatehold.Backend;
using Gatehold.Engine;
using Gatehold.Engine.Audio;
using Gatehold.Engine.Painting;
using _Core.Content;
using DataException = Gatehold.Engine.Data.DataException;

namespace Gatehold;

/// <summary>
/// What start-up prepares that needs no window, started at once on the machine's cores while the
/// main thread opens the window: the sprites painted, packed and mipmapped, the sounds
/// synthesized, the game data read and checked against the sprite and sound names, the glyph
/// set and the font faces rasterized with it. The engine is main-thread only, so these tasks touch none of its state: each produces
/// plain data, which <see cref="Install"/> hands over on the main thread.
/// </summary>
internal sealed class StartupWork
{
    private readonly Task<SpriteSheetDefinition> sheet;
    private readonly Task<SpriteAtlas> atlas;
    private readonly Task<SoundLibrary> sounds;
    private readonly Task<GameData> data;
    private readonly Task<int[]> glyphs;
    private readonly string[] fonts;
    private readonly Task<FontPixels>[] faces;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan atlasTime, soundTime, dataTime;

    private StartupWork(string assets, string[] fonts)
    {
        this.fonts = fonts;
        sheet = Task.Run(() => SpriteSheetLoader.LoadFile(Path.Combine(assets, "sprites.json"), "data/sprites.json"));
        atlas = sheet.ContinueWith(t =>
        {
            var built = SpriteAtlas.Build(t.Result);
            built.BuildMipmaps();
            atlasTime = clock.Elapsed;
            return built;
        }, TaskContinuationOptions.OnlyOnRanToCompletion);
        sounds = Task.Run(() =>
        {
            var library = SoundLibrary.LoadFile(Path.Combine(assets, SoundLibrary.FileName));
            soundTime = clock.Elapsed;
            return library;
        });
        // the files are read at once; checking their sprite and sound names waits for those two
        data = Task.Run(() =>
        {
            var loaded = DataLoader.Load(assets, References);
            dataTime = clock.Elapsed;
            return loaded;
        });
        glyphs = Task.Run(() => GlyphSet.Collect(assets));
        faces = new Task<FontPixels>[fonts.Length];
        for (int i = 0; i < fonts.Length; i++)
        {
            string font = fonts[i];
            faces[i] = glyphs.ContinueWith(t => GameFont.Prepare(font, GameFont.LoadSize, t.Result), TaskContinuationOptions.OnlyOnRanToCompletion);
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
        Throw(glyphs);
        foreach (var face in faces) Throw(face);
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
    public string Report => $"atlas ({Atlas.Sprites.Count} sprites painted in {Atlas.PaintTime.TotalMilliseconds:F0} ms, packed in {Atlas.PackTime.TotalMilliseconds:F0} ms, " +
                            $"{Atlas.Size}² with mipmaps) at {atlasTime.TotalMilliseconds:F0} ms, " +
                            $"sounds at {soundTime.TotalMilliseconds:F0} ms, data at {dataTime.TotalMilliseconds:F0} ms";
}
