/*
 * Feeds FontFileCheck.Fault intact and damaged copies of the shipped fonts; null means accepted,
 * otherwise the returned text must name the fault. Each row of Damaged pairs a function that
 * spoils the font bytes with a phrase expected in that text. Overwrite serves the rows that damage
 * the inside of a table and leave the directory intact.
 */
using System.Buffers.Binary;
using Gatehold.Engine.Data;

namespace Engine.Tests.Rendering;

/// <summary>A damaged font is refused in words before the rasterizer, which trusts its offsets, reads it.</summary>
public class FontFileCheckTests
{
    private static byte[] Shipped(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "data", "fonts", name));

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void The_shipped_faces_pass(string name) => Assert.Null(FontFileCheck.Fault(Shipped(name)));

    /// <summary>
    /// A font starts with a 12 byte header followed by 16 byte table records. Cutting at 40
    /// therefore leaves one whole record and 12 bytes of the second, and 12 + 8 is the offset field
    /// of the first.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "cut short", f => f[..20000], "runs past the end" },
        { "cut inside the table directory", f => f[..40], "table directory runs past the end" },
        { "empty", f => Array.Empty<byte>(), "not a font file" },
        { "random bytes", f => { var r = new byte[4096]; new Random(7).NextBytes(r); return r; }, "not a font file" },
        { "a table offset overwritten", f => { var c = (byte[])f.Clone(); BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(12 + 8), 0x7FFFFFF0); return c; }, "runs past the end" },
        { "no tables", f => { var c = (byte[])f.Clone(); BinaryPrimitives.WriteUInt16BigEndian(c.AsSpan(4), 0); return c; }, "no tables" },
        { "a glyph's outline overwritten", f => Overwrite(f, "glyf", 68711 - 56648), "damaged" },
        { "the glyph offsets overwritten", f => Overwrite(f, "loca", 503), "damaged" },
    };

    /// <summary>2000 bytes of noise from <paramref name="at"/> into the table, as a damaged copy has.</summary>
    private static byte[] Overwrite(byte[] font, string table, int at)
    {
        // Looks the table up by its tag and seeds the noise with at, so the damage is the same on
        // each run. A tag that isn't found returns an unchanged copy, which the test then reports
        // as accepted.
        var copy = (byte[])font.Clone();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(4));
        for (int i = 0; i < tables; i++)
            if (System.Text.Encoding.ASCII.GetString(copy, 12 + 16 * i, 4) == table)
                new Random(at).NextBytes(copy.AsSpan((int)BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(12 + 16 * i + 8)) + at, 2000));
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_face_is_refused(string what, Func<byte[], byte[]> damage, string fault)
    {
        string? found = FontFileCheck.Fault(damage(Shipped("DejaVuSans.ttf")));
        Assert.True(found != null && found.Contains(fault, StringComparison.Ordinal), $"{what}: {found ?? "accepted"}");
    }
}
