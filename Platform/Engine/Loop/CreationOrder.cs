namespace Kiv.Engine;

/// <summary>Lists of components kept in creation order.</summary>
internal static class CreationOrder
{
    /// <summary>Inserts by creation order; components mostly arrive in that order, so this mostly appends.</summary>
    public static void Insert(List<Component> list, Component c)
    {
        var n = list.Count;
        if (n == 0 || list[n - 1].Sequence < c.Sequence)
        {
            list.Add(c);
            return;
        }

        int lo = 0, hi = n;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (list[mid].Sequence < c.Sequence) lo = mid + 1;
            else hi = mid;
        }

        list.Insert(lo, c);
    }
}
