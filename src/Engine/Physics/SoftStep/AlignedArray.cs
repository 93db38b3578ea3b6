using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace JellyRain.Engine.Physics.SoftStep;

/// <summary>
/// A fixed-length array of plain records in memory of its own, starting on a cache line: a managed array may start
/// anywhere on an 8-byte boundary, so records of whole cache lines would have every other 32-byte load split
/// across two lines. The memory goes back when the array is collected.
/// </summary>
internal sealed unsafe class AlignedArray<T> where T : unmanaged
{
    private const int CacheLine = 64;

    private readonly T* data;
    private readonly long bytes;

    public AlignedArray(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        bytes = Math.Max(1L, length) * sizeof(T);
        data = (T*)NativeMemory.AlignedAlloc((nuint)bytes, CacheLine);
        NativeMemory.Clear(data, (nuint)bytes);
        GC.AddMemoryPressure(bytes);
    }

    ~AlignedArray()
    {
        NativeMemory.AlignedFree(data);
        GC.RemoveMemoryPressure(bytes);
    }

    public int Length { get; }

    public ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
#pragma warning disable CA2201 // An index outside the bounds fails as it would on an array.
            if ((uint)index >= (uint)Length) throw new IndexOutOfRangeException();
#pragma warning restore CA2201
            return ref data[index];
        }
    }

    /// <summary>Sets count records from start to all zero.</summary>
    public void Clear(int start, int count)
    {
        if (start < 0 || count < 0 || start + count > Length) throw new ArgumentOutOfRangeException(nameof(count));
        NativeMemory.Clear(data + start, (nuint)count * (nuint)sizeof(T));
    }
}
