using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Gatehold.Backend;

/// <summary>
/// Asks the processor for an object's first cache lines ahead of use. The painters walk
/// thousands of renderers a frame in draw order, scattered over the heap and cold after the
/// frame's rasterising: each one read without this is a wait on memory.
/// </summary>
internal static class Prefetch
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o)
    {
        if (!Sse.IsSupported || o == null) return;
        // the reference is the object's address; a prefetch never faults, even if the object has moved since
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
    }
}
