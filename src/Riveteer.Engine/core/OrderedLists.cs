namespace Riveteer.Engine;

/// <summary>
/// Sorts the engine's short work lists into the order their items joined, which is what keeps
/// hooks, events and physics in the same order in every run. The usual list is a few items,
/// mostly in order already, so an insertion sort; a long one (the first step of a big scene
/// begins thousands of contacts at once) goes to the list's own sort. Every order given here
/// is by a key no two items share, so the unstable long sort gives the same result. The
/// comparers are single instances: one made at each sort would allocate.
/// </summary>
internal static class OrderedLists
{
    private const int InsertionSortLimit = 32;

    public static void Sort<T>(List<T> list, IComparer<T> order)
    {
        if (list.Count > InsertionSortLimit)
        {
            list.Sort(order);
            return;
        }
        for (int i = 1; i < list.Count; i++)
        {
            T item = list[i];
            int j = i - 1;
            while (j >= 0 && order.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
