using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Kiln.Core;

/// <summary>
/// Asks the processor to start loading an object's memory before it is needed. Taking apart a hundred thousand
/// objects touches memory in an order no hardware prefetcher guesses, so each object would cost a wait for main
/// memory; told a few objects ahead, the loads overlap. Only a hint: it reads nothing, cannot fault, changes no
/// result (an object the collector moves meanwhile is simply not in the cache), and does nothing on processors
/// without the instruction.
/// </summary>
public static class CacheHint
{
    private const int LINE = 64;

    /// <summary>The memory at and after <paramref name="o"/>, <paramref name="bytes"/> long.</summary>
    public static unsafe void Prefetch(object? o, int bytes = LINE)
    {
        if (!Sse.IsSupported || o is null)
        {
            return;
        }
        Lines((byte*)Unsafe.As<object, nint>(ref o), 0, bytes);
    }

    /// <summary>The memory from <paramref name="before"/> bytes before <paramref name="o"/> to <paramref name="after"/> bytes after its start.</summary>
    public static unsafe void Prefetch(object? o, int before, int after)
    {
        if (!Sse.IsSupported || o is null)
        {
            return;
        }
        Lines((byte*)Unsafe.As<object, nint>(ref o), before, after);
    }

    /// <summary>The first line of a value kept outside the collected heap (or inside it), by reference.</summary>
    public static unsafe void Prefetch<T>(ref T value)
    {
        if (Sse.IsSupported)
        {
            Sse.Prefetch0(Unsafe.AsPointer(ref value));
        }
    }

    /// <summary>The memory from <paramref name="before"/> bytes before a value to <paramref name="after"/> bytes after it, by reference.</summary>
    public static unsafe void Prefetch<T>(ref T value, int before, int after)
    {
        if (!Sse.IsSupported)
        {
            return;
        }
        Lines((byte*)Unsafe.AsPointer(ref value), before, after);
    }

    private static unsafe void Lines(byte* at, int before, int after)
    {
        for (int k = -before; k < after; k += LINE)
        {
            Sse.Prefetch0(at + k);
        }
    }
}
