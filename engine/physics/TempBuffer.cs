using System.Buffers;

namespace Windlark.Engine;

/// <summary>
/// A short-lived, zero-filled buffer rented from the shared array pool. Dispose it (a <c>using</c>
/// declaration does) to hand the memory back; it must not be used afterwards.
/// </summary>
/// <remarks>
/// The struct is a view: copies share the same memory, and only one of them should be disposed.
/// </remarks>
public struct TempBuffer<T> : IDisposable
{
    private T[]? _array;

    public TempBuffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        _array = ArrayPool<T>.Shared.Rent(length);
        System.Array.Clear(_array, 0, length);
    }

    /// <summary>
    /// Readies the shared pool for buffers of up to <paramref name="length"/> on the calling thread: its first rent and
    /// return make the pool, its per-thread room and the array. For a scene's start, ahead of the first buffer in play.
    /// </summary>
    public static void Prepare(int length) => new TempBuffer<T>(length).Dispose();

    public int Length { get; }

    public readonly bool IsCreated => _array is not null;

    public readonly ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Length) throw new IndexOutOfRangeException();
            return ref Items()[index];
        }
    }

    public readonly Span<T> AsSpan() => new(Items(), 0, Length);

    public void Dispose()
    {
        if (_array is null) return;
        ArrayPool<T>.Shared.Return(_array, clearArray: System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences<T>());
        _array = null;
    }

    private readonly T[] Items() => _array ?? throw new ObjectDisposedException(nameof(TempBuffer<T>));
}
