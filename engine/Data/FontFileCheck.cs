/*
 * Decides whether a font's bytes can be handed on, answering null or one sentence about the first
 * fault met. Fault reads the header, steps into the first face of a collection, then bounds-checks
 * each table record and keeps slices of the tables that describe outlines. Outlines uses those
 * slices to cut the glyph data into single glyphs, and GlyphFits walks each one without decoding
 * its shape. The order matters: each length test comes before the reads and casts that depend on
 * it.
 */
using System.Buffers.Binary;

namespace Gatehold.Engine.Data;

/// <summary>
/// The table directory of a TrueType/OpenType file, checked before the font rasterizer sees it:
/// the rasterizer trusts every offset in the file, so a cut-short or overwritten font would make
/// it read past the end and take the process down instead of being refused with one line.
/// </summary>
public static class FontFileCheck
{
    /// <summary>
    /// Shares its indexes with the found flags in Fault; its order also decides which missing table
    /// is named first.
    /// </summary>
    private static readonly string[] Needed = { "cmap", "head", "hhea", "hmtx" };

    /// <summary>What is wrong with the file, in words; null when its tables all lie inside it.</summary>
    public static string? Fault(ReadOnlySpan<byte> file)
    {
        // The fixed header takes 12 bytes, so the tag and the table count can be read after this.
        if (file.Length < 12) return "not a font file (it does not start like a TrueType or OpenType font)";
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(file);
        long start = 0;
        if (tag == 0x74746366) // "ttcf": a collection; the game draws its first face
        {
            if (file.Length < 16 || BinaryPrimitives.ReadUInt32BigEndian(file[8..]) == 0) return "the font collection holds no font";
            start = BinaryPrimitives.ReadUInt32BigEndian(file[12..]);
            // Offsets are held as long, so the sum cannot overflow, and passing this test makes
            // the later casts of start to int fit.
            if (start + 12 > file.Length) return "the file is cut short (its first font lies past the end)";
            tag = BinaryPrimitives.ReadUInt32BigEndian(file[(int)start..]);
        }
        if (tag is not (0x00010000 or 0x4F54544F or 0x74727565)) // 1.0, "OTTO", "true"
            return "not a font file (it does not start like a TrueType or OpenType font)";

        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[(int)(start + 4)..]);
        // A 12-byte header and 16 bytes a record: 10 tables from start 0 end at byte 172.
        long directoryEnd = start + 12 + 16L * tables;
        if (tables == 0) return "the font has no tables";
        if (directoryEnd > file.Length) return "the file is cut short (its table directory runs past the end)";

        Span<bool> found = stackalloc bool[Needed.Length];
        // A table that never turns up stays an empty span, which the length tests in Outlines then
        // refuse.
        ReadOnlySpan<byte> head = default, maxp = default, loca = default, glyf = default;
        for (int i = 0; i < tables; i++)
        {
            // A record holds tag, checksum, offset and length, four bytes each; the offset counts
            // from the start of the file, even inside a collection.
            var record = file.Slice((int)(start + 12 + 16 * i), 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            string name = TagName(record[..4]);
            if (offset + length > file.Length)
                return $"the file is cut short or damaged (its \"{name}\" table runs past the end)";
            var table = file.Slice((int)offset, (int)length);
            switch (name)
            {
                case "head": head = table; break;
                case "maxp": maxp = table; break;
                case "loca": loca = table; break;
                case "glyf": glyf = table; break;
            }
            int needed = Array.IndexOf(Needed, name);
            if (needed >= 0) found[needed] = true;
        }
        for (int i = 0; i < Needed.Length; i++)
            if (!found[i]) return $"the font has no \"{Needed[i]}\" table";
        // With neither table there are no outlines of this kind to walk. With just one of them
        // Outlines still runs, so a half-present pair is examined.
        return glyf.IsEmpty && loca.IsEmpty ? null : Outlines(head, maxp, loca, glyf);
    }

    /// <summary>Every glyph's outline lies inside its own bytes: the rasterizer walks them unchecked.</summary>
    private static string? Outlines(ReadOnlySpan<byte> head, ReadOnlySpan<byte> maxp, ReadOnlySpan<byte> loca, ReadOnlySpan<byte> glyf)
    {
        if (head.Length < 54 || maxp.Length < 6) return "the font's \"head\" or \"maxp\" table is damaged";
        bool longOffsets = BinaryPrimitives.ReadInt16BigEndian(head[50..]) != 0;
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        // The table has one entry more than there are glyphs, to close the last one: 3 glyphs need
        // 4 entries, 8 bytes short or 16 long.
        if (loca.Length < (glyphs + 1) * (longOffsets ? 4 : 2)) return "the font's \"loca\" table is too short for its glyphs";
        long previous = 0;
        // Each pass after the first closes glyph g - 1, whose bytes run from previous up to at.
        for (int g = 0; g <= glyphs; g++)
        {
            // Short offsets are stored halved: 50 stands for byte 100.
            long at = longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(loca[(4 * g)..]) : 2L * BinaryPrimitives.ReadUInt16BigEndian(loca[(2 * g)..]);
            if (at < previous || at > glyf.Length) return $"the font is damaged (glyph {g - 1} lies outside its \"glyf\" table)";
            // Two equal offsets mean a glyph without an outline, such as a space, so there is
            // nothing to walk.
            if (g > 0 && at > previous && !GlyphFits(glyf.Slice((int)previous, (int)(at - previous)), g - 1, glyphs))
                return $"the font is damaged (the outline of glyph {g - 1} runs past its end)";
            previous = at;
        }
        return null;
    }

    private static bool GlyphFits(ReadOnlySpan<byte> glyph, int index, int glyphs)
    {
        if (glyph.Length < 10) return false;
        int contours = BinaryPrimitives.ReadInt16BigEndian(glyph);
        int pos = 10;
        if (contours < 0)
        {
            // a composite: its parts are other glyphs, placed and scaled
            const int more = 0x20;
            int flags;
            do
            {
                // Flags and glyph number take four bytes, tested afresh for each part because the
                // previous step may have overshot the end.
                if (pos + 4 > glyph.Length) return false;
                flags = BinaryPrimitives.ReadUInt16BigEndian(glyph[pos..]);
                int part = BinaryPrimitives.ReadUInt16BigEndian(glyph[(pos + 2)..]);
                if (part >= glyphs || part == index) return false;
                // Flags 0x29 give 4 + 4 + 2 = 10 bytes: wide arguments, one scale, and another
                // part to follow.
                pos += 4 + ((flags & 1) != 0 ? 4 : 2) + ((flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0);
            } while ((flags & more) != 0);
            return pos <= glyph.Length;
        }
        if (pos + 2 * contours + 2 > glyph.Length) return false;
        int points = 0;
        for (int c = 0; c < contours; c++)
        {
            // The stored number is a contour's last point, so adding one gives the points so far:
            // 3 then 7 means 4, then 8. The total may not fall.
            int end = BinaryPrimitives.ReadUInt16BigEndian(glyph[(pos + 2 * c)..]) + 1;
            if (end < points) return false;
            points = end;
        }
        pos += 2 * contours;
        // Steps over the instruction length and the instructions. This may pass the end; the flag
        // loop or the final comparison catches it.
        pos += 2 + BinaryPrimitives.ReadUInt16BigEndian(glyph[pos..]);
        // the flags, with repeats, say how many bytes each point's x and y take
        int xBytes = 0, yBytes = 0;
        for (int p = 0; p < points;)
        {
            if (pos >= glyph.Length) return false;
            int flag = glyph[pos++];
            int repeat = 1;
            if ((flag & 8) != 0)
            {
                if (pos >= glyph.Length) return false;
                repeat += glyph[pos++];
            }
            // The one-byte bit must be tested first, because 0x10 means "same as before" (no
            // bytes) only when that bit is clear: 0x12 takes one byte, 0x10 none, 0 two.
            int x = (flag & 2) != 0 ? 1 : (flag & 0x10) != 0 ? 0 : 2;
            int y = (flag & 4) != 0 ? 1 : (flag & 0x20) != 0 ? 0 : 2;
            xBytes += x * repeat;
            yBytes += y * repeat;
            p += repeat;
        }
        // Coordinates follow the flags; spare bytes after them are accepted as padding.
        return pos + xBytes + yBytes <= glyph.Length;
    }

    /// <summary>
    /// Unprintable bytes become '?', so a damaged tag cannot put control characters into the
    /// message.
    /// </summary>
    private static string TagName(ReadOnlySpan<byte> tag)
    {
        Span<char> chars = stackalloc char[4];
        for (int i = 0; i < 4; i++) chars[i] = tag[i] is >= 0x20 and < 0x7F ? (char)tag[i] : '?';
        return new string(chars);
    }
}
