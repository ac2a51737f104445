namespace FizzClimb.Desktop.rendering;

/// <summary>The order a pass draws its items in, read off each item.</summary>
internal interface IDrawOrder<T>
{
    int Of(in T item);
}

/// <summary>
/// Insertion sort by draw order: stable (scene order breaks ties), nearly free on a list already sorted from the
/// last frame, and free of allocation (the order is a struct, so nothing is boxed or captured).
/// </summary>
internal static class StableSort
{
    public static void ByOrder<T, TOrder>(List<T> items, TOrder order) where TOrder : struct, IDrawOrder<T>
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int key = order.Of(item);
            int j = i - 1;
            while (j >= 0 && order.Of(items[j]) > key)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
