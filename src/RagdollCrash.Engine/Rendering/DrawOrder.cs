namespace RagdollCrash.Engine.Rendering;

/// <summary>Keeps drawable lists in sorting order without allocating.</summary>
internal static class DrawOrder
{
    /// <summary>Stable insertion sort by order: cheap when nearly sorted, as these lists always are.</summary>
    public static void Sort<T>(List<T> items, Func<T, int> order)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var x = items[i];
            int key = order(x);
            int j = i - 1;
            while (j >= 0 && order(items[j]) > key) { items[j + 1] = items[j]; j--; }
            items[j + 1] = x;
        }
    }
}
