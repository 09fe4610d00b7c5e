/*
 * Supplies the sort order for ReferenceCollector.SortReference, placing null entries ahead of
 * records.
 */
namespace DuzeRuv;

/// <summary>Orders references by key, code unit by code unit.</summary>
public class ReferenceCollectorDataComparer : IComparer<ReferenceCollectorData>
{
    public int Compare(ReferenceCollectorData? x, ReferenceCollectorData? y)
    {
        // Also catches two nulls, so at most one is null below.
        if (ReferenceEquals(x, y))
        {
            return 0;
        }

        if (x is null)
        {
            return -1;
        }

        if (y is null)
        {
            return 1;
        }

        // Case matters: "Z" (90) sorts before "a" (97), and a null key sorts first.
        return string.CompareOrdinal(x.key, y.key);
    }
}
