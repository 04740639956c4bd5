using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Gatehold.Engine.Platform;

/// <summary>
/// What start-up made once and keeps on disk so the next start only reads it back (the painted
/// atlas, the synthesized sounds, the rasterized glyphs). Each file carries a header (a magic
/// word, its kind, the format, the key of the data and build it was made from, the payload's
/// length and checksum); a file whose header, length or checksum does not check out, or that
/// was made from other data or another build, reads as missing and is made again. Writes go to
/// a temporary file that is renamed over the old one, so a reader never sees half a file; a
/// folder that cannot be written only means the work is done again next time.
/// </summary>
public sealed class CacheFile
{
    private const ulong Magic = 0x454843444C4F4847; // "GHOLDCHE" little-endian
    private const int FormatVersion = 1;
    public const int HeaderSize = 8 + 4 + 4 + 32 + 8 + 8;

    private CacheFile(string folder, byte[] key)
    {
        Folder = folder;
        Key = key;
    }

    public string Folder { get; }

    /// <summary>32 bytes naming the data and the build the cached work came from.</summary>
    public byte[] Key { get; }

    /// <summary>$XDG_CACHE_HOME/gatehold, else ~/.cache/gatehold.</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "gatehold");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, ".cache", "gatehold");
    }

    public static CacheFile For(string folder, byte[] key)
    {
        if (key.Length != 32) throw new ArgumentException("a cache key is 32 bytes", nameof(key));
        return new CacheFile(folder, key);
    }

    /// <summary>
    /// The key of every file under <paramref name="dataDir"/> (names and bytes, in a fixed order)
    /// and of <paramref name="build"/> (what identifies the code that does the work).
    /// </summary>
    public static byte[] KeyOf(string dataDir, string build)
    {
        // two differently seeded 128-bit hashes: a change is never taken for the old data, and no
        // cryptographic library (megabytes of resident code for the game's whole run) is loaded for it
        var first = new XxHash128(0);
        var second = new XxHash128(SecondKeySeed);
        void Append(ReadOnlySpan<byte> bytes)
        {
            first.Append(bytes);
            second.Append(bytes);
        }
        Append(Encoding.UTF8.GetBytes(build));
        Append([0]);
        var root = Path.GetFullPath(dataDir);
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        Span<byte> length = stackalloc byte[8];
        foreach (var name in files)
        {
            byte[] bytes = File.ReadAllBytes(Path.Combine(root, name));
            Append(Encoding.UTF8.GetBytes(name));
            BinaryPrimitives.WriteInt64LittleEndian(length, bytes.Length);
            Append(length);
            Append(bytes);
        }
        var key = new byte[32];
        first.GetCurrentHash(key.AsSpan(0, 16));
        second.GetCurrentHash(key.AsSpan(16, 16));
        return key;
    }

    private const long SecondKeySeed = unchecked((long)0x9E3779B97F4A7C15);

    /// <summary>The build as the cache knows it: each assembly's module version id (new with every change of its code).</summary>
    public static string BuildOf(params Type[] fromAssemblies) =>
        string.Join(",", fromAssemblies.Select(t => t.Assembly.ManifestModule.ModuleVersionId.ToString("N")).Distinct());

    public string PathOf(string name) => Path.Combine(Folder, name + ".cache");

    /// <summary>
    /// The payload of the file <paramref name="name"/> of this kind and key, or null with the
    /// reason when it is missing, damaged, of another kind or made from other data or another build.
    /// </summary>
    public byte[]? Read(string name, uint kind, out string? why)
    {
        string path = PathOf(name);
        byte[] payload;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            Span<byte> header = stackalloc byte[HeaderSize];
            if (file.Length < HeaderSize || file.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) < HeaderSize)
            {
                why = "it is too short to be a cache file";
                return null;
            }
            if (BinaryPrimitives.ReadUInt64LittleEndian(header) != Magic)
            {
                why = "it is not a cache file";
                return null;
            }
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[8..]) != kind || BinaryPrimitives.ReadInt32LittleEndian(header[12..]) != FormatVersion)
            {
                why = "it holds something else";
                return null;
            }
            if (!header.Slice(16, 32).SequenceEqual(Key))
            {
                why = "it was made from other data or another build";
                return null;
            }
            long length = BinaryPrimitives.ReadInt64LittleEndian(header[48..]);
            if (length < 0 || length != file.Length - HeaderSize || length > int.MaxValue - 64)
            {
                why = "its length does not match its header";
                return null;
            }
            payload = GC.AllocateUninitializedArray<byte>((int)length);
            if (file.ReadAtLeast(payload, payload.Length, throwOnEndOfStream: false) < payload.Length)
            {
                why = "it ended early";
                return null;
            }
            if (Checksum(payload) != BinaryPrimitives.ReadUInt64LittleEndian(header[56..]))
            {
                why = "its checksum does not match (the file is damaged)";
                return null;
            }
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            why = "there is none yet";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"it cannot be read ({e.Message})";
            return null;
        }
        why = null;
        return payload;
    }

    /// <summary>Writes the file whole or not at all; answers why not when it could not be written.</summary>
    public string? Write(string name, uint kind, ReadOnlySpan<byte> payload)
    {
        string path = PathOf(name);
        string temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            Span<byte> header = stackalloc byte[HeaderSize];
            BinaryPrimitives.WriteUInt64LittleEndian(header, Magic);
            BinaryPrimitives.WriteUInt32LittleEndian(header[8..], kind);
            BinaryPrimitives.WriteInt32LittleEndian(header[12..], FormatVersion);
            Key.CopyTo(header[16..]);
            BinaryPrimitives.WriteInt64LittleEndian(header[48..], payload.Length);
            BinaryPrimitives.WriteUInt64LittleEndian(header[56..], Checksum(payload));
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                file.Write(header);
                file.Write(payload);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // nothing was made, or it cannot be removed either: the next start tries again
            }
            return e.Message;
        }
    }

    /// <summary>A kind as four letters ("ATLS"), the way it sits in the header.</summary>
    public static uint KindOf(string fourLetters)
    {
        if (fourLetters.Length != 4) throw new ArgumentException("a kind is four letters", nameof(fourLetters));
        return BinaryPrimitives.ReadUInt32LittleEndian(Encoding.ASCII.GetBytes(fourLetters));
    }

    /// <summary>
    /// A fast 64-bit checksum over four interleaved lanes: it only has to catch a damaged or cut
    /// file (a foreign one is caught by the header), and the atlas is tens of megabytes.
    /// </summary>
    public static ulong Checksum(ReadOnlySpan<byte> data)
    {
        const ulong P1 = 0x9E3779B185EBCA87, P2 = 0xC2B2AE3D27D4EB4F;
        ulong a = P1, b = P2, c = P1 ^ P2, d = ~P1;
        int i = 0;
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(data[..(data.Length & ~31)]);
        for (; i + 4 <= words.Length; i += 4)
        {
            a = Mix(a, words[i]);
            b = Mix(b, words[i + 1]);
            c = Mix(c, words[i + 2]);
            d = Mix(d, words[i + 3]);
        }
        ulong h = System.Numerics.BitOperations.RotateLeft(a, 1) + System.Numerics.BitOperations.RotateLeft(b, 7)
                  + System.Numerics.BitOperations.RotateLeft(c, 12) + System.Numerics.BitOperations.RotateLeft(d, 18);
        for (int j = words.Length * 8; j < data.Length; j++) h = (h ^ data[j]) * P1;
        h ^= (ulong)data.Length;
        h ^= h >> 33;
        h *= P2;
        h ^= h >> 29;
        return h;

        static ulong Mix(ulong acc, ulong v) => System.Numerics.BitOperations.RotateLeft(acc + v * P2, 31) * P1;
    }
}
