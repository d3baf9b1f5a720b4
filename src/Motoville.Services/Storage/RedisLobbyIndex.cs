using System.Globalization;
using Motoville.Services.Lobbies;
using StackExchange.Redis;

namespace Motoville.Services.Storage;

/// <summary>
/// The query indexes of lobbies in Redis, kept by the same scripts that write the lobbies. Each public lobby is in
/// one sorted set per orderable field (<c>qi:1</c> … <c>qi:5</c>, by <see cref="LobbyField"/> value), and every lobby
/// is in <c>lobbies:heartbeat</c> by its last heartbeat (for the expiry sweep). The lobby's hash carries a short row
/// of the fields filters read, so a query walks the index of its first order field on the server, checks each lobby's
/// row and stops once it holds enough: a page reads a few lobbies whatever the number stored.
/// <para>
/// Scores are doubles, so close times and long names may share a score: the walk takes whole groups of equal score
/// and the exact order, cursor and filters are applied afterwards by <see cref="LobbyQueryEngine"/> on the lobbies
/// found. What the script cannot decide exactly (names outside ASCII) it keeps as a candidate without counting it.
/// </para>
/// </summary>
internal static class RedisLobbyIndex
{
    /// <summary>Number of arguments <see cref="RowArguments"/> gives.</summary>
    public const int RowArgumentCount = 14;

    private const int TicksDigits = 19;

    /// <summary>Time scores count ticks from here: exact in a double until 2048, and only coarser after.</summary>
    private static readonly long ScoreEpochTicks = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero).UtcTicks;

    /// <summary>
    /// Lua: <c>index_row(key, prefix, id, a)</c> stores the row from ARGV[a …] in the lobby's hash and puts the lobby in
    /// the indexes; <c>unindex(prefix, id)</c> takes it out of them.
    /// </summary>
    public const string Functions = """
        local function index_row(key, prefix, id, a)
            redis.call('HSET', key, 'pv', ARGV[a], 'mp', ARGV[a + 1], 'as', ARGV[a + 2], 'n', ARGV[a + 3],
                'c', ARGV[a + 4], 'u', ARGV[a + 5], 'h', ARGV[a + 6], 'a', ARGV[a + 7])
            for f = 1, 5 do
                if ARGV[a] == '1' then redis.call('ZREM', prefix .. 'qi:' .. f, id)
                else redis.call('ZADD', prefix .. 'qi:' .. f, ARGV[a + 7 + f], id) end
            end
            redis.call('ZADD', prefix .. 'lobbies:heartbeat', ARGV[a + 13], id)
        end
        local function unindex(prefix, id)
            for f = 1, 5 do redis.call('ZREM', prefix .. 'qi:' .. f, id) end
            redis.call('ZREM', prefix .. 'lobbies:heartbeat', id)
        end

        """;

    /// <summary>
    /// Lua: returns the candidate lobbies of a query as id, version, creation ticks. ARGV: prefix, order field, '1' ascending, start
    /// score, '1' when it is a cursor's, how many matches to count before stopping (0: all), the activity bound
    /// (padded ticks), the filter count, then five values per filter: field, operator, value, text, '1' when the
    /// script can decide it. Index entries whose lobby is gone are removed on the way.
    /// </summary>
    public const string QueryScript = Functions + """
        local prefix = ARGV[1]
        local index = prefix .. 'qi:' .. ARGV[2]
        local asc = ARGV[3] == '1'
        local start = ARGV[4]
        local cursor = nil
        if ARGV[5] == '1' then cursor = tonumber(start) end
        local keep = tonumber(ARGV[6])
        local active = ARGV[7]
        local filters = {}
        for i = 0, tonumber(ARGV[8]) - 1 do
            local b = 9 + i * 5
            local field = tonumber(ARGV[b])
            local value = ARGV[b + 2]
            if field == 1 or field == 2 then value = tonumber(value) end
            filters[i + 1] = { field, tonumber(ARGV[b + 1]), value, ARGV[b + 3], ARGV[b + 4] == '1' }
        end

        local function compare(x, y)
            if x < y then return -1 elseif x > y then return 1 else return 0 end
        end
        -- Zero-padded 19-digit tick counts, compared as two exact halves.
        local function ticks(a, b)
            local c = compare(tonumber(string.sub(a, 1, 10)), tonumber(string.sub(b, 1, 10)))
            if c ~= 0 then return c end
            return compare(tonumber(string.sub(a, 11)), tonumber(string.sub(b, 11)))
        end
        -- Byte order, which is ordinal order for ASCII text.
        local function bytes(a, b)
            if a == b then return 0 end
            for i = 1, math.min(#a, #b) do
                local x, y = string.byte(a, i), string.byte(b, i)
                if x ~= y then return compare(x, y) end
            end
            return compare(#a, #b)
        end
        local function holds(op, c)
            if op == 2 then return c == 0 elseif op == 3 then return c ~= 0
            elseif op == 4 then return c < 0 elseif op == 5 then return c <= 0
            elseif op == 6 then return c > 0 elseif op == 7 then return c >= 0 end
            return false
        end
        -- 0: not listed, 1: listed, 2: perhaps (decided afterwards).
        local function match(row)
            if row[1] ~= '0' or ticks(row[7], active) <= 0 then return 0 end
            local sure = true
            for _, f in ipairs(filters) do
                local field, op = f[1], f[2]
                if not f[5] or (field == 3 and row[8] ~= '1') then
                    sure = false
                elseif field == 3 and op == 1 then
                    if not string.find(string.lower(row[4]), string.lower(f[4]), 1, true) then return 0 end
                else
                    local c
                    if field == 1 then c = compare(tonumber(row[2]), f[3])
                    elseif field == 2 then c = compare(tonumber(row[3]), f[3])
                    elseif field == 3 then c = bytes(row[4], f[4])
                    elseif field == 4 then c = ticks(row[5], f[3])
                    else c = ticks(row[6], f[3]) end
                    if not holds(op, c) then return 0 end
                end
            end
            if sure then return 1 end
            return 2
        end

        local out, gone = {}, {}
        local counted, boundary = 0, nil
        local offset, chunk = 0, 256
        if keep > 0 then chunk = math.max(32, math.min(256, keep * 2)) end
        local stop = false
        while not stop do
            local batch
            if asc then batch = redis.call('ZRANGEBYSCORE', index, start, '+inf', 'WITHSCORES', 'LIMIT', offset, chunk)
            else batch = redis.call('ZREVRANGEBYSCORE', index, start, '-inf', 'WITHSCORES', 'LIMIT', offset, chunk) end
            for i = 1, #batch, 2 do
                local id, score = batch[i], tonumber(batch[i + 1])
                if boundary ~= nil and score ~= boundary then
                    stop = true
                    break
                end
                local row = redis.call('HMGET', prefix .. 'lobby:' .. id, 'pv', 'mp', 'as', 'n', 'c', 'u', 'h', 'a', 'v')
                if not row[7] then
                    gone[#gone + 1] = id
                else
                    local m = match(row)
                    if m > 0 then
                        out[#out + 1] = id
                        out[#out + 1] = row[9]
                        out[#out + 1] = row[5]
                        if m == 1 and score ~= cursor then
                            counted = counted + 1
                            if keep > 0 and counted >= keep then boundary = score end
                        end
                    end
                end
            end
            if #batch < chunk * 2 then stop = true end
            offset = offset + chunk
        end
        for _, id in ipairs(gone) do
            unindex(prefix, id)
            redis.call('SREM', prefix .. 'lobbies', id)
        end
        return out
        """;

    /// <summary>
    /// Lua: ids of lobbies whose last heartbeat is at or before ARGV[1] (a score), and of lobbies stored without an
    /// index entry (written by an older build), which only their record can tell.
    /// </summary>
    public const string InactiveScript = """
        local ids = redis.call('ZRANGEBYSCORE', KEYS[1], '-inf', ARGV[1])
        for _, id in ipairs(redis.call('ZDIFF', 2, KEYS[2], KEYS[1])) do ids[#ids + 1] = id end
        return ids
        """;

    /// <summary>The row and scores that <c>index_row</c> stores for <paramref name="lobby"/>.</summary>
    public static RedisValue[] RowArguments(LobbyRecord lobby) =>
    [
        lobby.IsPrivate ? "1" : "0",
        lobby.MaxPlayers,
        lobby.AvailableSlots,
        lobby.Name,
        Padded(lobby.Created.UtcTicks),
        Padded(lobby.LastUpdated.UtcTicks),
        Padded(lobby.LastHeartbeat.UtcTicks),
        IsAscii(lobby.Name) ? "1" : "0",
        lobby.MaxPlayers,
        lobby.AvailableSlots,
        NameScore(lobby.Name),
        TimeScore(lobby.Created.UtcTicks),
        TimeScore(lobby.LastUpdated.UtcTicks),
        TimeScore(lobby.LastHeartbeat.UtcTicks),
    ];

    /// <summary>The arguments of <see cref="QueryScript"/> for <paramref name="query"/>.</summary>
    public static RedisValue[] QueryArguments(string prefix, LobbyQuery query)
    {
        var first = query.Order[0];
        var args = new RedisValue[8 + query.Filters.Count * 5];
        args[0] = prefix;
        args[1] = (int)first.Field;
        args[2] = first.Ascending ? "1" : "0";
        if (query.After is { } after)
        {
            args[3] = first.Field switch
            {
                LobbyField.Name => NameScore(after.Texts[0] ?? ""),
                LobbyField.Created or LobbyField.LastUpdated => TimeScore(after.Numbers[0]),
                _ => (double)after.Numbers[0],
            };
            args[4] = "1";
        }
        else
        {
            args[3] = first.Ascending ? "-inf" : "+inf";
            args[4] = "0";
        }
        // A sample draws from every match.
        args[5] = query.SampleResults ? 0 : query.Skip + query.Count + 1;
        args[6] = Padded(query.ActiveAfter.UtcTicks);
        args[7] = query.Filters.Count;
        for (var i = 0; i < query.Filters.Count; i++)
        {
            var f = query.Filters[i];
            var at = 8 + i * 5;
            args[at] = (int)f.Field;
            args[at + 1] = (int)f.Op;
            var time = f.Field is LobbyField.Created or LobbyField.LastUpdated;
            args[at + 2] = time ? Padded(Math.Max(0, f.Number)) : f.Number;
            args[at + 3] = f.Text;
            var decidable = f.Field switch
            {
                LobbyField.Name => IsAscii(f.Text),
                LobbyField.MaxPlayers or LobbyField.AvailableSlots => Math.Abs(f.Number) < (1L << 52),
                _ => f.Number >= 0,
            };
            args[at + 4] = decidable ? "1" : "0";
        }
        return args;
    }

    /// <summary>A score that never orders two names against <see cref="string.CompareOrdinal(string, string)"/>: the first three UTF-16 units.</summary>
    public static double NameScore(string name)
    {
        long score = 0;
        for (var i = 0; i < 3; i++) score = (score << 16) | (i < name.Length ? name[i] : 0u);
        return score;
    }

    /// <summary>The score of a time in UTC ticks; never out of order with the ticks.</summary>
    public static double TimeScore(long ticks) => ticks - ScoreEpochTicks;

    private static string Padded(long ticks) => ticks.ToString("D" + TicksDigits, CultureInfo.InvariantCulture);

    private static bool IsAscii(string text)
    {
        foreach (var c in text)
        {
            if (c > 0x7F) return false;
        }
        return true;
    }
}
