/*
 * Turns a scan over lobbies into one page of results. Run drops lobbies that Listed refuses or
 * that do not come after the cursor, and inserts the rest into a small array kept sorted by
 * Compare. Sampled queries branch off to Sample, which has no order. CursorAfter records the sort
 * values of a page's last lobby, and CompareToCursor reads them back on the next call, so both
 * must treat the order list the same way as Compare.
 */
namespace Motoville.Services.Lobbies;

/// <summary>
/// Filters, orders and pages lobbies. Paging is by key (the order fields, then the id), so lobbies created or
/// changed between pages neither repeat nor push others out. Keeps only the best few candidates while scanning.
/// </summary>
public static class LobbyQueryEngine
{
    public static LobbyPage Run(IEnumerable<LobbyRecord> lobbies, LobbyQuery query)
    {
        if (query.SampleResults) return Sample(lobbies, query);
        // One more than the page needs: with skip 0 and count 10, an eleventh kept lobby proves
        // that more follow.
        var keep = query.Skip + query.Count + 1;
        var best = new LobbyRecord[Math.Min(keep, 256)];
        var size = 0;
        foreach (var lobby in lobbies)
        {
            if (!Listed(lobby, query)) continue;
            // Zero is the cursor's own lobby, already delivered, so it is left out too.
            if (query.After is { } after && CompareToCursor(lobby, after, query.Order) <= 0) continue;
            // Once full, a lobby that ranks no better than the worst one kept cannot reach the
            // page.
            if (size == keep && Compare(lobby, best[size - 1], query.Order) >= 0) continue;
            if (size == best.Length && size < keep) Array.Resize(ref best, Math.Min(keep, best.Length * 2));
            // When full, the last slot is reused, which evicts the worst lobby kept.
            var at = size < keep ? size++ : size - 1;
            // Insertion into the sorted prefix; the prefix is short (page size + skip).
            while (at > 0 && Compare(lobby, best[at - 1], query.Order) < 0)
            {
                best[at] = best[at - 1];
                at--;
            }
            best[at] = lobby;
        }
        var hasMore = size > query.Skip + query.Count;
        var take = Math.Max(0, Math.Min(query.Count, size - query.Skip));
        var results = new LobbyRecord[take];
        Array.Copy(best, query.Skip, results, 0, take);
        return new LobbyPage(results, hasMore);
    }

    /// <summary>
    /// Shuffles the whole set of matches before taking Count, so each has the same chance; Order,
    /// Skip and After play no part.
    /// </summary>
    private static LobbyPage Sample(IEnumerable<LobbyRecord> lobbies, LobbyQuery query)
    {
        var matches = lobbies.Where(l => Listed(l, query)).ToArray();
        Random.Shared.Shuffle(matches);
        return new LobbyPage(matches.Take(query.Count).ToArray(), false);
    }

    private static bool Listed(LobbyRecord lobby, LobbyQuery query)
    {
        if (lobby.IsPrivate || lobby.LastHeartbeat <= query.ActiveAfter) return false;
        // Indexed loops: enumerating an interface-typed list allocates, and this runs once per lobby per query.
        var filters = query.Filters;
        for (var i = 0; i < filters.Count; i++)
        {
            if (!filters[i].Matches(lobby)) return false;
        }
        return true;
    }

    /// <summary>
    /// Puts numbers and times on one long scale so they share a comparison and a cursor slot. Name
    /// falls to 0, so callers handle it first.
    /// </summary>
    public static long NumberOf(LobbyRecord lobby, LobbyField field) => field switch
    {
        LobbyField.MaxPlayers => lobby.MaxPlayers,
        LobbyField.AvailableSlots => lobby.AvailableSlots,
        LobbyField.Created => lobby.Created.UtcTicks,
        LobbyField.LastUpdated => lobby.LastUpdated.UtcTicks,
        _ => 0,
    };

    public static int Compare(LobbyRecord a, LobbyRecord b, IReadOnlyList<LobbyOrder> order)
    {
        for (var i = 0; i < order.Count; i++)
        {
            var o = order[i];
            var c = o.Field == LobbyField.Name
                ? string.CompareOrdinal(a.Name, b.Name)
                : NumberOf(a, o.Field).CompareTo(NumberOf(b, o.Field));
            if (c != 0) return o.Ascending ? c : -c;
        }
        // The id settles ties, ascending whatever the directions above, so lobbies with equal
        // fields keep a fixed place between pages.
        return string.CompareOrdinal(a.Id, b.Id);
    }

    /// <summary>
    /// Positive means the lobby comes after the cursor. With MaxPlayers descending and a cursor at
    /// 8, a lobby of 4 compares as -1, is negated to 1, and is listed.
    /// </summary>
    private static int CompareToCursor(LobbyRecord a, LobbyCursor cursor, IReadOnlyList<LobbyOrder> order)
    {
        for (var i = 0; i < order.Count; i++)
        {
            var o = order[i];
            var c = o.Field == LobbyField.Name
                ? string.CompareOrdinal(a.Name, cursor.Texts[i])
                : NumberOf(a, o.Field).CompareTo(cursor.Numbers[i]);
            if (c != 0) return o.Ascending ? c : -c;
        }
        return string.CompareOrdinal(a.Id, cursor.Id);
    }

    /// <summary>The cursor that continues after <paramref name="last"/>.</summary>
    public static LobbyCursor CursorAfter(LobbyRecord last, IReadOnlyList<LobbyOrder> order)
    {
        // Slot i of both arrays belongs to order i; the array that does not apply keeps 0 or null
        // there.
        var numbers = new long[order.Count];
        var texts = new string?[order.Count];
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i].Field == LobbyField.Name) texts[i] = last.Name;
            else numbers[i] = NumberOf(last, order[i].Field);
        }
        return new LobbyCursor(numbers, texts, last.Id);
    }
}
