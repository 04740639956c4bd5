using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Zorvik.ZVHelpers;

/// <summary>
/// The 48-byte packet of the simple network time protocol: the client's request and the checks
/// and decoding of the server's answer.
/// </summary>
public static class SntpPacket
{
    public const int Size = 48;

    /// <summary>
    /// The longest reply to our plain request: the packet and at most a message authentication
    /// code (key id and a digest of up to 20 bytes). Anything longer is not an answer to it.
    /// </summary>
    public const int MaxAnswerSize = Size + 24;

    /// <summary>A receive buffer this long holds any datagram whole, so a long one is seen as long, not cut.</summary>
    public const int MaxDatagramSize = 65_536;

    /// <summary>Leap indicator 0, version 3, mode 3 (client).</summary>
    public const byte RequestHeader = 0x1B;

    private const int OriginateOffset = 24;
    private const int TransmitOffset = 40;

    private static readonly DateTime Era0 = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Fills a request into <paramref name="buffer"/>: the header, zeros, and 8 random bytes in the
    /// transmit field that the server must echo back in its originate field.
    /// </summary>
    public static void WriteRequest(Span<byte> buffer, Span<byte> nonce)
    {
        if (buffer.Length < Size) throw new ArgumentException("The request needs 48 bytes.", nameof(buffer));
        if (nonce.Length != 8) throw new ArgumentException("The nonce is 8 bytes.", nameof(nonce));
        buffer[..Size].Clear();
        buffer[0] = RequestHeader;
        RandomNumberGenerator.Fill(nonce);
        nonce.CopyTo(buffer.Slice(TransmitOffset, 8));
    }

    /// <summary>
    /// Reads the server's transmit time out of an answer, or says why the answer does not count:
    /// it must fill 48 bytes and be no longer than a reply may be, come from a synchronised server (mode 4, version 3 or 4, leap
    /// indicator not 3, stratum 1 to 15), echo our nonce and carry a transmit time.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> answer, ReadOnlySpan<byte> nonce, out DateTime utc, out string fault)
    {
        utc = default;
        if (answer.Length < Size) { fault = $"the answer is {answer.Length} bytes, not 48"; return false; }
        if (answer.Length > MaxAnswerSize) { fault = $"the answer is {answer.Length} bytes, longer than a reply may be ({MaxAnswerSize})"; return false; }
        int leap = answer[0] >> 6, version = (answer[0] >> 3) & 7, mode = answer[0] & 7, stratum = answer[1];
        if (mode != 4) { fault = $"the answer is in mode {mode}, not 4 (server)"; return false; }
        if (version is < 3 or > 4) { fault = $"the answer speaks version {version}"; return false; }
        if (leap == 3) { fault = "the server's clock is not synchronised"; return false; }
        if (stratum is < 1 or > 15) { fault = $"the server's stratum is {stratum}"; return false; }
        if (!answer.Slice(OriginateOffset, 8).SequenceEqual(nonce)) { fault = "the answer is not to our request"; return false; }
        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(answer.Slice(TransmitOffset, 4));
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(answer.Slice(TransmitOffset + 4, 4));
        if (seconds == 0 && fraction == 0) { fault = "the answer carries no time"; return false; }
        utc = Decode((uint)seconds, (uint)fraction);
        fault = "";
        return true;
    }

    /// <summary>
    /// A timestamp as UTC. The seconds wrap in February 2036: a value whose top bit is clear counts
    /// from that wrap (era 1), one whose top bit is set from 1900 (era 0).
    /// </summary>
    public static DateTime Decode(uint seconds, uint fraction)
    {
        ulong whole = seconds;
        if ((seconds & 0x8000_0000u) == 0) whole += 1UL << 32;
        ulong milliseconds = whole * 1000UL + (((ulong)fraction * 1000UL) >> 32);
        return Era0.AddMilliseconds(milliseconds);
    }
}
