using System.Runtime.InteropServices;

namespace Gatehold.Backend;

/// <summary>
/// The C library's heap. The runtime's compiler keeps tiering methods up for the first minutes
/// of play; the working memory it frees stays with the C library, spread over its per-thread
/// arenas, so the process grew by some 10 MB over a quarter of an hour. Trimming hands it back.
/// </summary>
public static class NativeHeap
{
    private static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Returns the C library's free memory to the system; nothing where that library has no such call.</summary>
    public static void Trim()
    {
        if (unavailable) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not glibc (musl has no trim): nothing to give back this way
            unavailable = true;
        }
    }

    [DllImport("libc")]
    private static extern int malloc_trim(nuint pad);
}
