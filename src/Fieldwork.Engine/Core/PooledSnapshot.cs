using System.Buffers;

namespace Fieldwork.Engine;

/// <summary>
/// A copy of a list to walk while the walk's callbacks may change the list, in a pooled array: taken for every
/// event call and every shown or hidden object, so it must not allocate. Give the array back with
/// <see cref="Return{T}"/> (in a finally).
/// </summary>
internal static class PooledSnapshot
{
    public static T[] Take<T>(List<T> list, out int count)
    {
        count = list.Count;
        if (count == 0) return Array.Empty<T>();
        var copy = ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(copy);
        return copy;
    }

    public static void Return<T>(T[] copy, int count)
    {
        if (count == 0) return;
        // the pool keeps no references to what the list held
        Array.Clear(copy, 0, count);
        ArrayPool<T>.Shared.Return(copy);
    }
}
