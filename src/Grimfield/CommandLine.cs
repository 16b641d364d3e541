/*
 * Turns the argument list into one CommandLine object or one error message. Parse starts from an
 * object holding the defaults and walks the arguments once, left to right, writing each option
 * into its property as it is met, so a repeated option keeps its last value. Checks that involve
 * two options wait until the walk is over, which makes the order of options on the line irrelevant
 * to them. The setters are private, so callers can read the result but not change it. Help is a
 * separate text that has to be edited by hand along with the switch, the limits and the defaults.
 */
using System.Globalization;

namespace Grimfield;

/// <summary>The program's command-line options, parsed without side effects so they can be checked alone.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// The indentation of the closing quotes is stripped from each line of this raw string, so the
    /// text must stay at least as far right as they are. The defaults and ranges quoted here repeat
    /// values held in the property initialisers and in Parse.
    /// </summary>
    public const string Help = """
        Usage: Grimfield [options]

        Options:
          --data-dir <path>     Folder for saved progress, the log and screenshots
                                (also the GRIMFIELD_DATA_DIR environment variable)
          --windowed WxH        Open a window of this size, e.g. --windowed 1600x900
          --fullscreen          Start in borderless fullscreen (F11 toggles while playing)
          --no-vsync            Do not wait for the display between frames
          --world-scale P       Draw the 3D world at P percent of the window's resolution (50-100); without it,
                                low and medium graphics lower it by themselves while frames run slow
          --frames N            Quit after N frames
          --screenshot <path>   With --frames: save the last frame as a PNG
          --gallery             Open the gallery of every generated model, picture, sky and sound
          --gallery-shots <dir> Save a picture of every gallery entry into a folder, then quit
          --level N             Start mission level N at once (1-15), skipping the menu
          --mode story|survival With --level: the mode (default story)
          --weapon n            With --level: the weapon number taken in (default 0, the pistol)
          --autoplay            Let the built-in player play the mission
          --seed N              Fix every random choice of the run (default 1)
          --report FILE         With --autoplay: write what happened as JSON at exit
          --quit-after-mission  With --autoplay: quit once the mission's end panel shows
          --leave-end-panel     With --autoplay: stop at the end panel and leave its buttons to the player
          --sandbox             Open the test yard: every weapon, every enemy kind, barrels
          --sandbox-enemies N   The test yard with N enemies (mostly walkers) instead of a few of each kind
          --clock-offset <min>  Run the game's wall clock this many minutes ahead (testing timed upgrades)
          --help                Show this text
        """;

    /// <summary>
    /// Stays null when the option is absent; the environment variable named in Help is not read in
    /// this class.
    /// </summary>
    public string? DataDir { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Fullscreen { get; private set; }
    public bool VSync { get; private set; } = true;
    /// <summary>
    /// Zero means the option was not given. Parse refuses an explicit 0, and the --screenshot check
    /// relies on that.
    /// </summary>
    public int Frames { get; private set; }

    /// <summary>The share of the window's resolution the world is held at, or null to let it adapt.</summary>
    public float? WorldScale { get; private set; }
    public string? Screenshot { get; private set; }
    public bool ShowHelp { get; private set; }
    public TimeSpan ClockOffset { get; private set; }
    public bool Gallery { get; private set; }
    public string? GalleryShots { get; private set; }
    /// <summary>
    /// Null means no --level was given, which the check on --mode and --weapon depends on. The
    /// parser accepts any int, negative ones included, so the 1-15 of the help text is not enforced
    /// at this point.
    /// </summary>
    public int? Level { get; private set; }
    public bool Survival { get; private set; }
    public int Weapon { get; private set; }
    public bool Autoplay { get; private set; }
    public int Seed { get; private set; } = 1;
    public string? Report { get; private set; }
    public bool QuitAfterMission { get; private set; }
    public bool LeaveEndPanel { get; private set; }
    public bool Sandbox { get; private set; }
    /// <summary>
    /// Zero means no count was asked for, since Parse accepts only 1 to 200.
    /// </summary>
    public int SandboxEnemies { get; private set; }

    /// <summary>Parses the arguments; a problem comes back as one line for the user, and no options.</summary>
    public static (CommandLine? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Filled in step by step, but each error path returns null in its place, so a caller never
        // sees a half-parsed object.
        var o = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the next argument as the current option's value and moves the loop's own index
            // past it, so the value is not then read as an option. It must be called once per
            // option that has a value. At the end of the list it returns null, which the checks in
            // each case turn into an error.
            string? Value()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (arg)
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so a bad option later on the line still yields
                    // an error instead of the help flag.
                    o.ShowHelp = true;
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) return (null, "--data-dir needs a folder");
                    break;
                case "--windowed":
                    var size = Value();
                    if (!TryParseSize(size, out var w, out var h)) return (null, $"--windowed needs a size like 1280x720, not '{size}'");
                    (o.Width, o.Height, o.Fullscreen) = (w, h, false);
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--no-vsync":
                    o.VSync = false;
                    break;
                case "--world-scale":
                    var percent = Value();
                    // NumberStyles.None allows digits only: a sign, a space, a decimal point or a
                    // missing value fails the parse. For example, "75" is stored as 0.75, while
                    // "75%" is refused.
                    if (!int.TryParse(percent, NumberStyles.None, CultureInfo.InvariantCulture, out var p) || p < 50 || p > 100)
                        return (null, $"--world-scale needs a whole percentage from 50 to 100, not '{percent}'");
                    o.WorldScale = p / 100f;
                    break;
                case "--frames":
                    var n = Value();
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                        return (null, $"--frames needs a positive whole number, not '{n}'");
                    o.Frames = frames;
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot)) return (null, "--screenshot needs a file name");
                    break;
                case "--gallery":
                    o.Gallery = true;
                    break;
                case "--sandbox":
                    o.Sandbox = true;
                    break;
                case "--sandbox-enemies":
                    var count = Value();
                    if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out var enemies) || enemies <= 0 || enemies > 200)
                        return (null, $"--sandbox-enemies needs a whole number from 1 to 200, not '{count}'");
                    (o.Sandbox, o.SandboxEnemies) = (true, enemies);
                    break;
                case "--gallery-shots":
                    o.GalleryShots = Value();
                    if (string.IsNullOrWhiteSpace(o.GalleryShots)) return (null, "--gallery-shots needs a folder");
                    // Implies --gallery, so the folder option works alone.
                    o.Gallery = true;
                    break;
                case "--level":
                    var level = Value();
                    if (!int.TryParse(level, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)) return (null, $"--level needs a level number, not '{level}'");
                    o.Level = l;
                    break;
                case "--mode":
                    var mode = Value();
                    if (mode is not ("story" or "survival")) return (null, $"--mode needs story or survival, not '{mode}'");
                    o.Survival = mode == "survival";
                    break;
                case "--weapon":
                    var weapon = Value();
                    // The digits-only style already refuses a minus sign, so only the upper bound
                    // needs testing.
                    if (!int.TryParse(weapon, NumberStyles.None, CultureInfo.InvariantCulture, out var wn) || wn > 5) return (null, $"--weapon needs a weapon number from 0 to 5, not '{weapon}'");
                    o.Weapon = wn;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--seed":
                    var seed = Value();
                    if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var sd)) return (null, $"--seed needs a whole number, not '{seed}'");
                    o.Seed = sd;
                    break;
                case "--report":
                    o.Report = Value();
                    if (string.IsNullOrWhiteSpace(o.Report)) return (null, "--report needs a file name");
                    break;
                case "--quit-after-mission":
                    o.QuitAfterMission = true;
                    break;
                case "--leave-end-panel":
                    o.LeaveEndPanel = true;
                    break;
                case "--clock-offset":
                    var minutes = Value();
                    if (!int.TryParse(minutes, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var m) || Math.Abs(m) > 5_256_000)
                        return (null, $"--clock-offset needs a whole number of minutes, not '{minutes}'");
                    // A negative number is allowed and gives a negative offset: -90 becomes minus
                    // one and a half hours.
                    o.ClockOffset = TimeSpan.FromMinutes(m);
                    break;
                default:
                    return (null, $"Unknown option '{arg}' (see --help)");
            }
        }
        // These checks run after the loop so that "--screenshot a.png --frames 5" passes in either
        // order.
        if (o.Screenshot is not null && o.Frames == 0) return (null, "--screenshot needs --frames");
        // Searches the raw arguments because the properties cannot tell: "--mode story" and
        // "--weapon 0" leave the same values as giving neither.
        if (o.Level is null && (args.Contains("--mode") || args.Contains("--weapon"))) return (null, "--mode and --weapon need --level");
        if (!o.Autoplay && (o.Report is not null || o.QuitAfterMission || o.LeaveEndPanel))
            return (null, "--report, --quit-after-mission and --leave-end-panel need --autoplay");
        return (o, null);
    }

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        // Both outputs need a value before the early return, and before the && chain below, which
        // may stop before the second parse. After a false result they can hold a partial size
        // ("1600x0" leaves width at 1600), so use them only on true.
        width = height = 0;
        if (text is null) return false;
        var x = text.IndexOfAny(['x', 'X']);
        // Requires at least one character before the first x. "1600x900" splits at index 4 into
        // "1600" and "900"; "1600x" leaves an empty second half and "1x2x3" leaves "2x3", and both
        // fail to parse. Each side may be 1 to 16384.
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width > 0 && height > 0 && width <= 16384 && height <= 16384;
    }

}
