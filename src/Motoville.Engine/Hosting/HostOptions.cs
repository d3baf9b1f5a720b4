/*
 * Turns a command line into one settings object in a single left-to-right pass. Parse starts from
 * the property defaults, and each flag overwrites its own property, so when a flag is repeated the
 * last one wins. Numbers, the window size and the log level are checked here; names, paths and the
 * services address are stored as given. The first bad argument throws, so a caller gets either a
 * complete result or none.
 */
using System.Globalization;

namespace Motoville.Engine.Hosting;

/// <summary>The command-line flags every host understands.</summary>
public sealed class HostOptions
{
    public string? Scene { get; set; }
    /// <summary>
    /// Null means the flag was not given; a parsed value is at least 1.
    /// </summary>
    public long? Frames { get; set; }
    public bool Headless { get; set; }

    /// <summary>A headless run keeps wall-clock pace (for talking to services that count real seconds).</summary>
    public bool RealTime { get; set; }
    public string? ScreenshotPath { get; set; }
    public string? ScriptPath { get; set; }
    public string? ReportPath { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>True when --size was given: it then wins over the window size kept from the last run.</summary>
    public bool SizeGiven { get; set; }
    public int? Seed { get; set; }
    public string? ExportSoundsPath { get; set; }
    public bool ShowHelp { get; set; }

    /// <summary>Lowest level written to the log; null keeps the default (info).</summary>
    public Logging.LogLevel? LogLevel { get; set; }

    /// <summary>Address of the online services to store, as given; empty asks for the in-process ones.</summary>
    public string? ServicesUrl { get; set; }

    /// <summary>
    /// Kept by hand beside the switch in Parse: a new flag or a changed default size has to be
    /// edited in both places.
    /// </summary>
    public const string Usage = """
        Options:
          --scene NAME        start in this scene
          --frames N          quit after N frames
          --headless          run without a window
          --realtime          keep wall-clock pace when headless
          --screenshot PATH   save the last frame as PNG (window only)
          --script PATH       replay an input script
          --report PATH       write a JSON report at exit
          --size WxH          window size (default 1280x720)
          --seed N            random seed
          --export-sounds DIR write every synthesised sound as WAV into DIR and exit
          --log-level LEVEL   lowest level logged: info (default), warning or error
          --services URL      online services address to use and keep (http or https; "" for this machine's)
          --help              show this text
        """;

    /// <summary>Parses flags; unknown or malformed ones throw <see cref="ArgumentException"/> with a clear message.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop index onto the value, so the loop does not read it as a flag.
            // Whatever follows is taken, even another flag: "--scene --headless" sets Scene to
            // "--headless" and leaves Headless false.
            string Next()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value.");
                return args[++i];
            }
            switch (a)
            {
                case "--scene": o.Scene = Next(); break;
                case "--frames":
                    var f = Next();
                    // NumberStyles.None admits digits only, so "-5", "+5" and "1,000" fail to
                    // parse, while "0" parses and is stopped by the range test.
                    if (!long.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                        throw new ArgumentException($"--frames takes a positive whole number, not '{f}'.");
                    o.Frames = frames;
                    break;
                case "--headless": o.Headless = true; break;
                case "--realtime": o.RealTime = true; break;
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--script": o.ScriptPath = Next(); break;
                case "--report": o.ReportPath = Next(); break;
                case "--seed":
                    var s = Next();
                    // A sign is allowed, so "-7" is a valid seed; a number outside the int range,
                    // such as 3000000000, gets the same error as text.
                    if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        throw new ArgumentException($"--seed takes a whole number, not '{s}'.");
                    o.Seed = seed;
                    break;
                case "--size":
                    var size = Next();
                    var parts = size.Split('x', 'X');
                    // "1920x1080" splits into two parts, "1920x1080x2" into three and is refused.
                    // The order matters: the count is tested before parts[1] is read. Both limits
                    // are inclusive, and nothing is stored until width and height have both
                    // passed.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 320 || h < 200 || w > 8192 || h > 8192)
                        throw new ArgumentException($"--size takes WIDTHxHEIGHT (at least 320x200), not '{size}'.");
                    o.Width = w; o.Height = h;
                    o.SizeGiven = true;
                    break;
                case "--export-sounds": o.ExportSoundsPath = Next(); break;
                case "--services": o.ServicesUrl = Next(); break;
                case "--log-level":
                    var level = Next();
                    // Levels match in any letter case, unlike the flags themselves; the error
                    // quotes the value as typed.
                    o.LogLevel = level.ToLowerInvariant() switch
                    {
                        "info" => Logging.LogLevel.Info,
                        "warning" or "warn" => Logging.LogLevel.Warning,
                        "error" => Logging.LogLevel.Error,
                        _ => throw new ArgumentException($"--log-level takes info, warning or error, not '{level}'."),
                    };
                    break;
                // Parsing carries on after this, so a bad flag later in the line still throws.
                case "--help" or "-h": o.ShowHelp = true; break;
                default: throw new ArgumentException($"Unknown option '{a}'.");
            }
        }
        return o;
    }
}
