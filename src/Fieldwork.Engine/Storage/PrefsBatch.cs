namespace Fieldwork.Engine;

/// <summary>
/// The changes of one or more saves, in the order they must reach the database: first an optional wipe,
/// then per key the newest value (or null for a deletion).
/// </summary>
internal sealed class PrefsBatch
{
    public bool ClearAll;
    public readonly Dictionary<string, PrefsValue?> Changes;

    public PrefsBatch(bool clearAll, Dictionary<string, PrefsValue?> changes)
    {
        ClearAll = clearAll;
        Changes = changes;
    }

    /// <summary>Folds <paramref name="newer"/> on top of <paramref name="older"/>; the result may reuse either.</summary>
    public static PrefsBatch Merge(PrefsBatch older, PrefsBatch newer)
    {
        if (newer.ClearAll) return newer;
        if (older.Changes.Count < newer.Changes.Count && !older.ClearAll)
        {
            // Fold the smaller set under the larger one; newer entries win.
            foreach (var (key, value) in older.Changes) newer.Changes.TryAdd(key, value);
            return newer;
        }
        foreach (var (key, value) in newer.Changes) older.Changes[key] = value;
        return older;
    }
}
