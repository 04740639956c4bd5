/*
 * Hooks into how the runtime finds ImGui.NET's native library. The first native call leads to
 * Resolve, which tries the normal load and, on Linux only, falls back to a copy edited by
 * RelaxGlibc238 and kept in a cache folder for later runs. The edits are made in place on the
 * file's bytes, so its length and every offset in it stay as they were. Install must run before
 * the first ImGui call.
 */
using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Gatehold.Engine;
using ImGuiNET;

namespace Gatehold.Backend.Debug;

/// <summary>
/// Finds the panel's native ImGui library. The packaged Linux build asks for glibc 2.38 only for
/// two symbols (a C23 sscanf and a re-versioned fmodf) that older glibc has under their older
/// versions, so when it will not load we load a copy whose version needs point there instead.
/// The copy lives in the user's cache, named by the original's hash.
/// </summary>
public static class NativeImGui
{
    private const string Library = "cimgui";
    /// <summary>
    /// The runtime throws if a second resolver is set for the same assembly, so Install acts only
    /// once.
    /// </summary>
    private static bool installed;
    private static nint handle;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        NativeLibrary.SetDllImportResolver(typeof(ImGui).Assembly, Resolve);
    }

    private static nint Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        // Answering 0 hands the search back to the runtime's own rules.
        if (name != Library) return 0;
        if (handle != 0) return handle;
        if (NativeLibrary.TryLoad(name, assembly, path, out handle)) return handle;
        if (!OperatingSystem.IsLinux()) return 0;
        string? original = new[]
        {
            Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libcimgui.so"),
            Path.Combine(AppContext.BaseDirectory, "libcimgui.so"),
        }.FirstOrDefault(File.Exists);
        if (original == null) return 0;
        try
        {
            string copy = PatchedCopy(original);
            if (NativeLibrary.TryLoad(copy, out handle)) return handle;
            Log.Warning($"The debug panel's ImGui library could not be loaded from {copy}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"The debug panel's ImGui library could not be prepared: {e.Message}");
        }
        return 0;
    }

    private static string PatchedCopy(string original)
    {
        byte[] bytes = File.ReadAllBytes(original);
        // The first 16 hex digits of the hash name the copy, so a different library gets a new
        // file and never picks up an old copy.
        string hash = Convert.ToHexString(SHA256.HashData(bytes))[..16].ToLowerInvariant();
        string dir = CacheFolder();
        string target = Path.Combine(dir, $"libcimgui-{hash}.so");
        if (File.Exists(target)) return target;
        int patched = RelaxGlibc238(bytes);
        // With nothing to relax, the load failed for another reason and a copy would fail the same
        // way. Resolve catches this and logs it.
        if (patched == 0) throw new InvalidDataException("it needs a newer C library than this system has");
        Directory.CreateDirectory(dir);
        // Written under a name of this process's own, then moved into place, so another instance
        // starting at the same time never finds a half-written library at the target.
        string temp = target + "." + Environment.ProcessId + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, target, overwrite: true);
        Log.Info($"Prepared the debug panel's ImGui library for this system's C library ({patched} changes).");
        return target;
    }

    private static string CacheFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        // A relative XDG_CACHE_HOME is ignored, as the XDG convention asks; the folder is then
        // .cache under the home directory, or under the temp path if there is no home.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "gatehold");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, ".cache", "gatehold");
    }

    /// <summary>
    /// Points every GLIBC_2.38 version need of a 64-bit little-endian ELF file at GLIBC_2.2.5 of the
    /// same library, and renames the C23 sscanf to plain sscanf. Answers how many places changed.
    /// </summary>
    public static int RelaxGlibc238(byte[] elf)
    {
        var span = elf.AsSpan();
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        // From the ELF header: where the section table starts, the size of one entry and how many
        // there are. With a table at 1000 and 64-byte entries, section 3 is at 1000 + 3 × 64 =
        // 1192.
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        const uint VersionNeeds = 0x6ffffffe;
        int changes = 0;
        for (int i = 0; i < shnum; i++)
        {
            var header = span[(int)(shoff + (ulong)(i * shentsize))..];
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != VersionNeeds) continue;
            int offset = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            // The section's link field is the index of the string table that holds its names; that
            // table's own header gives the offset and size used below.
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var strings = span[(int)(shoff + (ulong)(link * shentsize))..];
            int dynstr = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            int dynstrSize = (int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            changes += PatchNeeds(elf, offset, dynstr);
            changes += RenameSymbol(elf, dynstr, dynstrSize, "__isoc23_sscanf", "sscanf");
        }
        return changes;
    }

    /// <summary>
    /// Walks a chain with one record per needed library, each with its own list of versions. Links
    /// are byte distances from the current record or entry, and a next of 0 ends the chain.
    /// </summary>
    private static int PatchNeeds(byte[] elf, int need, int dynstr)
    {
        var span = elf.AsSpan();
        int changes = 0;
        while (true)
        {
            int count = BinaryPrimitives.ReadUInt16LittleEndian(span[(need + 2)..]);
            int aux = need + (int)BinaryPrimitives.ReadUInt32LittleEndian(span[(need + 8)..]);
            int next = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[(need + 12)..]);
            // Collected before any change, since GLIBC_2.2.5 may be listed after GLIBC_2.38. A
            // library that does not list the older version has nothing to point at and is left
            // alone.
            var entries = new List<(int At, uint Hash, uint Name, string Text)>();
            for (int k = 0; k < count; k++)
            {
                uint hash = BinaryPrimitives.ReadUInt32LittleEndian(span[aux..]);
                uint name = BinaryPrimitives.ReadUInt32LittleEndian(span[(aux + 8)..]);
                entries.Add((aux, hash, name, ReadString(elf, dynstr + (int)name)));
                aux += (int)BinaryPrimitives.ReadUInt32LittleEndian(span[(aux + 12)..]);
            }
            var baseline = entries.FirstOrDefault(e => e.Text == "GLIBC_2.2.5");
            if (baseline.Text != null)
                foreach (var e in entries.Where(e => e.Text == "GLIBC_2.38"))
                {
                    // Hash and name must change together, as they describe the same version. The
                    // entry's own index is left as it is, so symbols that refer to it now ask for
                    // the older version.
                    BinaryPrimitives.WriteUInt32LittleEndian(span[e.At..], baseline.Hash);
                    BinaryPrimitives.WriteUInt32LittleEndian(span[(e.At + 8)..], baseline.Name);
                    changes++;
                }
            if (next == 0) return changes;
            need += next;
        }
    }

    // undefined symbols are not in the hash table, so a shorter name can be written over in place
    private static int RenameSymbol(byte[] elf, int dynstr, int size, string from, string to)
    {
        // The NULs on both sides match only a whole name, not the tail or start of a longer one.
        byte[] needle = Encoding.ASCII.GetBytes("\0" + from + "\0");
        int at = elf.AsSpan(dynstr, size).IndexOf(needle);
        if (at < 0) return 0;
        var target = elf.AsSpan(dynstr + at + 1, from.Length);
        // Clears all 15 bytes and writes the 6 of sscanf, leaving NULs behind it, so no other
        // string in the table moves.
        target.Clear();
        Encoding.ASCII.GetBytes(to).CopyTo(target);
        return 1;
    }

    private static string ReadString(byte[] elf, int at)
    {
        int end = Array.IndexOf(elf, (byte)0, at);
        return Encoding.ASCII.GetString(elf, at, end - at);
    }
}
