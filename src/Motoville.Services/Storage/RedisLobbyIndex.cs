using System.Globalization;
using System.Text;
using Motoville.Services.Lobbies;
using StackExchange.Redis;

namespace Motoville.Services.Storage;

/// <summary>
/// The query indexes of lobbies in Redis, kept by the same scripts that write the lobbies. Each public lobby is in
/// one sorted set per orderable field (<c>qi:1</c> … <c>qi:5</c>, by <see cref="LobbyField"/> value), and every lobby
/// is in <c>lobbies:heartbeat</c> by its last heartbeat (for the expiry sweep). The member in the field indexes is not
/// the bare id but a row of what filters read (<see cref="Member"/>; the hash keeps it as <c>m</c> so a write can
/// replace it), so a query walks the index of its first order field on the server and decides each lobby from the
/// walk's own reply, without a call per lobby, stopping once it holds enough: a page reads a few lobbies whatever the
/// number stored.
/// <para>
/// Scores are doubles, so close times and long names may share a score: the walk takes whole groups of equal score
/// and the exact order, cursor and filters are applied afterwards by <see cref="LobbyQueryEngine"/> on the lobbies
/// found. What the script cannot decide exactly (names outside ASCII) it keeps as a candidate without counting it.
/// </para>
/// </summary>
internal static class RedisLobbyIndex
{
    private const int TicksDigits = 19;
    private const int NumberDigits = 10;
    private const long NumberOffset = 1L << 31;
    // Member layout (1-based, as the scripts read it): heartbeat, created, updated ticks; max players, free slots
    // (offset to stay positive); '1' when the name is ASCII; version; id length; id; name.
    private const int VersionAt = 3 * TicksDigits + 2 * NumberDigits + 2;
    private const int IdLengthAt = VersionAt + TicksDigits;
    private const int IdAt = IdLengthAt + 3;

    /// <summary>Time scores count ticks from here: exact in a double until 2048, and only coarser after.</summary>
    private static readonly long ScoreEpochTicks = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero).UtcTicks;

    /// <summary>
    /// Lua: <c>index_row(key, prefix, id, a)</c> indexes the lobby with the private flag, member and scores from
    /// ARGV[a …] (the lobby's hash must exist); <c>unindex(key, prefix, id)</c> takes it out of every index (call before
    /// deleting the hash: it reads the member from there).
    /// </summary>
    public const string Functions = """
        local function unindex(key, prefix, id)
            local old = redis.call('HGET', key, 'm')
            if old then
                for f = 1, 5 do redis.call('ZREM', prefix .. 'qi:' .. f, old) end
                redis.call('HDEL', key, 'm')
            end
            redis.call('ZREM', prefix .. 'lobbies:heartbeat', id)
        end
        local function index_row(key, prefix, id, a)
            local old = redis.call('HGET', key, 'm')
            if old and old ~= ARGV[a + 1] then
                for f = 1, 5 do redis.call('ZREM', prefix .. 'qi:' .. f, old) end
            end
            if ARGV[a] == '1' then
                if old then redis.call('HDEL', key, 'm') end
            else
                redis.call('HSET', key, 'm', ARGV[a + 1])
                for f = 1, 5 do redis.call('ZADD', prefix .. 'qi:' .. f, ARGV[a + 1 + f], ARGV[a + 1]) end
            end
            redis.call('ZADD', prefix .. 'lobbies:heartbeat', ARGV[a + 7], id)
        end

        """;

    /// <summary>
    /// Lua: returns the members of a query's candidate lobbies. ARGV: order field, '1' ascending, start score, '1'
    /// when it is a cursor's, how many matches to count before stopping (0: all), the activity bound (padded ticks),
    /// the filter count, then five values per filter: field, operator, value, text, '1' when the script can decide it.
    /// </summary>
    public const string QueryScript = """
        local index = KEYS[1]
        local asc = ARGV[2] == '1'
        local start = ARGV[3]
        local cursor = nil
        if ARGV[4] == '1' then cursor = tonumber(start) end
        local keep = tonumber(ARGV[5])
        local active = ARGV[6]
        local filters = {}
        for i = 0, tonumber(ARGV[7]) - 1 do
            local b = 8 + i * 5
            local field = tonumber(ARGV[b])
            local value = ARGV[b + 2]
            if field == 1 or field == 2 then value = tonumber(value) end
            filters[i + 1] = { field, tonumber(ARGV[b + 1]), value, ARGV[b + 3], ARGV[b + 4] == '1' }
        end

        local function compare(x, y)
            if x < y then return -1 elseif x > y then return 1 else return 0 end
        end
        -- Zero-padded 19-digit tick counts at a in m and in b, compared as two exact halves.
        local function ticks(m, at, b)
            local c = compare(tonumber(string.sub(m, at, at + 9)), tonumber(string.sub(b, 1, 10)))
            if c ~= 0 then return c end
            return compare(tonumber(string.sub(m, at + 10, at + 18)), tonumber(string.sub(b, 11)))
        end
        local function number(m, at)
            return tonumber(string.sub(m, at, at + 9)) - 2147483648
        end
        local function name(m)
            return string.sub(m, 101 + tonumber(string.sub(m, 98, 100)))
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
        local function match(m)
            if ticks(m, 1, active) <= 0 then return 0 end
            local sure = true
            for _, f in ipairs(filters) do
                local field, op = f[1], f[2]
                if not f[5] or (field == 3 and string.byte(m, 78) ~= 49) then
                    sure = false
                elseif field == 3 and op == 1 then
                    if not string.find(string.lower(name(m)), string.lower(f[4]), 1, true) then return 0 end
                else
                    local c
                    if field == 1 then c = compare(number(m, 58), f[3])
                    elseif field == 2 then c = compare(number(m, 68), f[3])
                    elseif field == 3 then c = bytes(name(m), f[4])
                    elseif field == 4 then c = ticks(m, 20, f[3])
                    else c = ticks(m, 39, f[3]) end
                    if not holds(op, c) then return 0 end
                end
            end
            if sure then return 1 end
            return 2
        end

        local out, stale = {}, {}
        local counted, boundary = 0, nil
        -- The first read asks for about what a page needs; later ones, while filters turn lobbies away, for more.
        local offset, chunk = 0, 256
        if keep > 0 then chunk = math.min(256, keep + 5) end
        local stop = false
        while not stop do
            local batch
            if asc then batch = redis.call('ZRANGEBYSCORE', index, start, '+inf', 'WITHSCORES', 'LIMIT', offset, chunk)
            else batch = redis.call('ZREVRANGEBYSCORE', index, start, '-inf', 'WITHSCORES', 'LIMIT', offset, chunk) end
            for i = 1, #batch, 2 do
                local m, score = batch[i], tonumber(batch[i + 1])
                if boundary ~= nil and score ~= boundary then
                    stop = true
                    break
                end
                -- An entry in an older layout (a bare id) cannot be read: it is dropped; its lobby returns with its next write.
                local found = 0
                if #m < 100 then stale[#stale + 1] = m else found = match(m) end
                if found > 0 then
                    out[#out + 1] = m
                    if found == 1 and score ~= cursor then
                        counted = counted + 1
                        if keep > 0 and counted >= keep then boundary = score end
                    end
                end
            end
            if #batch < chunk * 2 then stop = true end
            offset = offset + chunk
            chunk = math.min(256, chunk * 2)
        end
        for _, m in ipairs(stale) do redis.call('ZREM', index, m) end
        return out
        """;

    /// <summary>
    /// Lua: drops the index entries (members in ARGV[2 …], ARGV[1] the key prefix) of lobbies whose hash is gone
    /// without the store's delete (removed by hand, evicted); returns how many.
    /// </summary>
    public const string DropVanishedScript = """
        local n = 0
        for i = 2, #ARGV do
            local m = ARGV[i]
            local id = string.sub(m, 101, 100 + tonumber(string.sub(m, 98, 100)))
            if redis.call('EXISTS', ARGV[1] .. 'lobby:' .. id) == 0 then
                for f = 1, 5 do redis.call('ZREM', ARGV[1] .. 'qi:' .. f, m) end
                redis.call('ZREM', ARGV[1] .. 'lobbies:heartbeat', id)
                redis.call('SREM', ARGV[1] .. 'lobbies', id)
                n = n + 1
            end
        end
        return n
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

    /// <summary>What <c>index_row</c> takes for <paramref name="lobby"/>: the private flag, the member, five field scores, the heartbeat score.</summary>
    public static RedisValue[] RowArguments(LobbyRecord lobby) =>
    [
        lobby.IsPrivate ? "1" : "0",
        Member(lobby),
        lobby.MaxPlayers,
        lobby.AvailableSlots,
        NameScore(lobby.Name),
        TimeScore(lobby.Created.UtcTicks),
        TimeScore(lobby.LastUpdated.UtcTicks),
        TimeScore(lobby.LastHeartbeat.UtcTicks),
    ];

    /// <summary>The index member of a lobby: fixed-width digits the scripts read by position, then the id and the name.</summary>
    public static string Member(LobbyRecord lobby)
    {
        if (lobby.Id.Length > 999) throw new ArgumentException("lobby id too long for the index", nameof(lobby));
        var text = new StringBuilder(IdAt + lobby.Id.Length + lobby.Name.Length);
        text.Append(Padded(lobby.LastHeartbeat.UtcTicks)).Append(Padded(lobby.Created.UtcTicks)).Append(Padded(lobby.LastUpdated.UtcTicks))
            .Append((lobby.MaxPlayers + NumberOffset).ToString("D" + NumberDigits, CultureInfo.InvariantCulture))
            .Append((lobby.AvailableSlots + NumberOffset).ToString("D" + NumberDigits, CultureInfo.InvariantCulture))
            .Append(IsAscii(lobby.Name) ? '1' : '0')
            .Append(Padded(lobby.Version))
            .Append(lobby.Id.Length.ToString("D3", CultureInfo.InvariantCulture)).Append(lobby.Id).Append(lobby.Name);
        return text.ToString();
    }

    /// <summary>The id, version and creation ticks a member carries; false when it is not one.</summary>
    public static bool TryReadMember(string member, out string id, out long version, out long createdTicks)
    {
        id = "";
        version = createdTicks = 0;
        if (member.Length < IdAt - 1
            || !int.TryParse(member.AsSpan(IdLengthAt - 1, 3), NumberStyles.None, CultureInfo.InvariantCulture, out var idLength)
            || member.Length < IdAt - 1 + idLength
            || !long.TryParse(member.AsSpan(VersionAt - 1, TicksDigits), NumberStyles.None, CultureInfo.InvariantCulture, out version)
            || !long.TryParse(member.AsSpan(TicksDigits, TicksDigits), NumberStyles.None, CultureInfo.InvariantCulture, out createdTicks))
        {
            return false;
        }
        id = member.Substring(IdAt - 1, idLength);
        return true;
    }

    /// <summary>The arguments of <see cref="QueryScript"/> for <paramref name="query"/>.</summary>
    public static RedisValue[] QueryArguments(LobbyQuery query)
    {
        var first = query.Order[0];
        var args = new RedisValue[7 + query.Filters.Count * 5];
        args[0] = (int)first.Field;
        args[1] = first.Ascending ? "1" : "0";
        if (query.After is { } after)
        {
            args[2] = first.Field switch
            {
                LobbyField.Name => NameScore(after.Texts[0] ?? ""),
                LobbyField.Created or LobbyField.LastUpdated => TimeScore(after.Numbers[0]),
                _ => (double)after.Numbers[0],
            };
            args[3] = "1";
        }
        else
        {
            args[2] = first.Ascending ? "-inf" : "+inf";
            args[3] = "0";
        }
        // A sample draws from every match.
        args[4] = query.SampleResults ? 0 : query.Skip + query.Count + 1;
        args[5] = Padded(query.ActiveAfter.UtcTicks);
        args[6] = query.Filters.Count;
        for (var i = 0; i < query.Filters.Count; i++)
        {
            var f = query.Filters[i];
            var at = 7 + i * 5;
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
