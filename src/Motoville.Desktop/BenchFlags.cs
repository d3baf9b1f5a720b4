/*
 * Takes three benchmark flags out of the command line and carries their checked values to the
 * bench scene's options. Extract walks the arguments once and hands back whatever it does not
 * know, in the order given, so the next flag reader can parse the rest. ApplyTo copies the values
 * over later, once the options exist.
 */
using System.Globalization;
using Motoville.Game.content.scenes;

namespace Motoville.Desktop;

/// <summary>The flags of the "RideBench" scene, taken out of the command line before the host's own flags are read.</summary>
internal sealed class BenchFlags
{
    /// <summary>
    /// Null means the flag was not given; ApplyTo then leaves the option's own default alone.
    /// </summary>
    public int? Bikes { get; private set; }
    public int? Pedestrians { get; private set; }
    public int? Crashed { get; private set; }

    public const string Usage = """
          --bench-bikes N     bot riders in the RideBench scene (1-64, default 8)
          --bench-peds M      walkers in the RideBench scene (0-400, default 30)
          --bench-crashed K   how many of the bot riders crash and lie as ragdolls (default half)
        """;

    /// <summary>Splits the bench flags from the rest; a malformed value throws <see cref="ArgumentException"/>.</summary>
    public static BenchFlags Extract(IReadOnlyList<string> args, out string[] rest)
    {
        var flags = new BenchFlags();
        var others = new List<string>(args.Count);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                // The pre-increment steps onto the value, so the loop does not see it again:
                // "--bench-bikes 12 --headless" leaves only "--headless" in the rest. A repeated
                // flag keeps its last value.
                case "--bench-bikes": flags.Bikes = Number(a, args, ++i, 1, RideBenchOptions.MaxBikes); break;
                case "--bench-peds": flags.Pedestrians = Number(a, args, ++i, 0, RideBenchOptions.MaxPedestrians); break;
                case "--bench-crashed": flags.Crashed = Number(a, args, ++i, 0, RideBenchOptions.MaxBikes); break;
                default: others.Add(a); break;
            }
        }
        rest = others.ToArray();
        return flags;
    }

    private static int Number(string flag, IReadOnlyList<string> args, int i, int min, int max)
    {
        if (i >= args.Count) throw new ArgumentException($"{flag} needs a value.");
        string v = args[i];
        // NumberStyles.None takes digits only, so "-1", "+5" and " 5" are refused, as is a
        // following flag read in place of a missing value.
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new ArgumentException($"{flag} takes a whole number from {min} to {max}, not '{v}'.");
        return n;
    }

    public void ApplyTo(RideBenchOptions options)
    {
        if (Bikes is int b) options.Bikes = b;
        if (Pedestrians is int p) options.Pedestrians = p;
        if (Crashed is int c) options.Crashed = c;
    }
}
