/*
 * Turns the server flags into settings and rewrites the remaining arguments so that the ordinary
 * host parser starts the right kind of run. Extract collects and checks the values, refuses
 * combinations that cannot work, and adds the headless, real-time and scene flags. The launcher
 * calls ApplyTo only when Enabled is set, before the scene loads.
 */
using System.Globalization;
using Motoville.Game.online;

namespace Motoville.Desktop;

/// <summary>
/// The dedicated room server's flags, taken out of the command line before the host's own flags are read:
/// <c>--server</c> runs the ride scene headless at wall-clock pace as the host of a public room with no rider.
/// </summary>
internal sealed class ServerFlags
{
    public const string RideScene = "JogoCena";

    public bool Enabled { get; private set; }
    public string RoomName { get; private set; } = DedicatedServerOptions.DefaultRoomName;
    public int Players { get; private set; } = 16;
    public int StatusSeconds { get; private set; } = 60;

    public const string Usage = """
          --server            run a dedicated room server: the ride headless at real time, hosting a public room
          --room NAME         with --server: the room's name (1-64 characters, default "Motoville server")
          --max-players N     with --server: riders the room holds (1-64, default 16)
          --status-every S    with --server: seconds between status lines (riders, network cost, memory; 1-3600, default 60)
        """;

    /// <summary>Splits the server flags from the rest; a malformed value throws <see cref="ArgumentException"/>.</summary>
    public static ServerFlags Extract(IReadOnlyList<string> args, out string[] rest)
    {
        var flags = new ServerFlags();
        var others = new List<string>(args.Count);
        // Remember that a flag was given, which the values cannot show: "--max-players 16" leaves
        // the same number as the default.
        bool named = false, sized = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--server": flags.Enabled = true; break;
                case "--room": flags.RoomName = Name(a, args, ++i); named = true; break;
                case "--max-players": flags.Players = Number(a, args, ++i, DedicatedServerOptions.MinPlayers, DedicatedServerOptions.MaxPlayers); sized = true; break;
                case "--status-every": flags.StatusSeconds = Number(a, args, ++i, 1, 3600); sized = true; break;
                default: others.Add(a); break;
            }
        }
        // Checked after the loop because the flags may come in any order: "--room Pier --server"
        // is fine, while "--room Pier" alone is refused.
        if (!flags.Enabled && (named || sized)) throw new ArgumentException("--room, --max-players and --status-every need --server.");
        if (flags.Enabled)
        {
            foreach (var clash in new[] { "--scene", "--screenshot", "--script" })
                if (others.Contains(clash)) throw new ArgumentException($"--server runs the ride scene on its own; {clash} cannot go with it.");
            // The ride at wall-clock pace without a window: the services and the riders count real seconds.
            if (!others.Contains("--headless")) others.Add("--headless");
            // Added only when absent, so a user who typed the flag does not get it twice.
            // "--server --max-players 8" leaves "--headless --realtime --scene JogoCena" for the
            // host parser.
            if (!others.Contains("--realtime")) others.Add("--realtime");
            others.Add("--scene");
            others.Add(RideScene);
        }
        rest = others.ToArray();
        return flags;
    }

    private static string Name(string flag, IReadOnlyList<string> args, int i)
    {
        if (i >= args.Count) throw new ArgumentException($"{flag} needs a value.");
        // Trimmed before the length check, so a name of spaces alone counts as empty and is
        // refused, and outer spaces do not use up the limit.
        string name = args[i].Trim();
        if (name.Length is 0 || name.Length > DedicatedServerOptions.MaxRoomNameLength || name.Any(char.IsControl))
            throw new ArgumentException($"{flag} takes a name of 1 to {DedicatedServerOptions.MaxRoomNameLength} printable characters, not '{Printable(args[i])}'.");
        return name;
    }

    private static int Number(string flag, IReadOnlyList<string> args, int i, int min, int max)
    {
        if (i >= args.Count) throw new ArgumentException($"{flag} needs a value.");
        string v = args[i];
        // Digits only: signs, spaces and separators fail to parse, and so does a number too large
        // for an int. Both limits are themselves allowed.
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new ArgumentException($"{flag} takes a whole number from {min} to {max}, not '{Printable(v)}'.");
        return n;
    }

    /// <summary>
    /// Swaps control characters for '?' before a refused value is echoed, so a stray escape or line
    /// break cannot disturb the terminal.
    /// </summary>
    private static string Printable(string s) => new(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());

    /// <summary>
    /// Copies the values over with defaults included, so a server started with "--server" alone
    /// gets 16 riders and a status line each 60 seconds.
    /// </summary>
    public void ApplyTo(DedicatedServerOptions options)
    {
        options.Enabled = Enabled;
        options.RoomName = RoomName;
        options.Players = Players;
        options.StatusSeconds = StatusSeconds;
    }
}
