using System.Buffers;

namespace Engine;

/// <summary>
/// A copy of a list in a rented array, for walking while the list may change under the walk (hooks add,
/// remove and reparent); disposing gives the array back. Nothing is allocated once the pool has arrays.
/// </summary>
internal readonly struct RentedCopy<T> : IDisposable
{
    private readonly T[] items;

    public RentedCopy(List<T> source)
    {
        Count = source.Count;
        items = Count == 0 ? Array.Empty<T>() : ArrayPool<T>.Shared.Rent(Count);
        source.CopyTo(items);
    }

    public int Count { get; }

    public T this[int index] => items[index];

    public void Dispose()
    {
        if (items.Length > 0)
        {
            ArrayPool<T>.Shared.Return(items, clearArray: true);
        }
    }
}
