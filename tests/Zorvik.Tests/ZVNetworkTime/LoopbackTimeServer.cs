using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Zorvik.Tests.ZVNetworkTime;

/// <summary>
/// A time server of the tests' own on 127.0.0.1 (an ephemeral port). Each request is answered by
/// <see cref="Reply"/> (null: stay silent), after <see cref="Delay"/>. It serves a bounded number
/// of requests and stops when disposed.
/// </summary>
public sealed class LoopbackTimeServer : IDisposable
{
    private readonly UdpClient udp = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private int requests;

    public LoopbackTimeServer(Func<byte[], int, byte[]?> reply)
    {
        Reply = reply;
        loop = Task.Run(ServeAsync);
    }

    public Func<byte[], int, byte[]?> Reply { get; set; }

    public TimeSpan Delay { get; set; }

    public int Port => ((IPEndPoint)udp.Client.LocalEndPoint!).Port;

    public int Requests => Volatile.Read(ref requests);

    private async Task ServeAsync()
    {
        for (int i = 0; i < 50 && !stop.IsCancellationRequested; i++)
        {
            UdpReceiveResult got;
            try { got = await udp.ReceiveAsync(stop.Token); }
            catch (Exception) { return; }
            int n = Interlocked.Increment(ref requests);
            var answer = Reply(got.Buffer, n);
            if (answer == null) continue;
            try
            {
                if (Delay > TimeSpan.Zero) await Task.Delay(Delay, stop.Token);
                await udp.SendAsync(answer, got.RemoteEndPoint, stop.Token);
            }
            catch (Exception) { return; }
        }
    }

    /// <summary>A well-formed answer to <paramref name="request"/> carrying <paramref name="utc"/>.</summary>
    public static byte[] Answer(byte[] request, DateTime utc)
    {
        var answer = new byte[48];
        answer[0] = 0x24; // leap 0, version 4, mode 4
        answer[1] = 2;    // stratum
        Array.Copy(request, 40, answer, 24, 8); // originate = the request's transmit
        var (seconds, fraction) = ToTimestamp(utc);
        BinaryPrimitives.WriteUInt32BigEndian(answer.AsSpan(40), seconds);
        BinaryPrimitives.WriteUInt32BigEndian(answer.AsSpan(44), fraction);
        return answer;
    }

    public static (uint Seconds, uint Fraction) ToTimestamp(DateTime utc)
    {
        long ticks = (utc - new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc)).Ticks;
        ulong seconds = (ulong)(ticks / TimeSpan.TicksPerSecond);
        ulong rest = (ulong)(ticks % TimeSpan.TicksPerSecond);
        return ((uint)seconds, (uint)((rest << 32) / TimeSpan.TicksPerSecond));
    }

    public void Dispose()
    {
        stop.Cancel();
        udp.Dispose();
        try { loop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        stop.Dispose();
    }
}
