/*
 * Turns the argument array into one immutable record, which AppMain.Run reads for the rest of the
 * run. Parse walks the arguments once, using small local functions that fetch and check the
 * current option's value, and tests combinations only after the loop, so a conflict is found
 * whichever option came first. Whatever it refuses is thrown as a UsageException, which Run prints
 * with the usage text before returning exit code 2. A nullable property left null means the option
 * was not given, and the reader picks the default. ResolveDataDir is called later, with the
 * environment lookup passed in, to settle the folder for saves.
 */
using System.Globalization;

namespace Orbek.App;

/// <summary>A bad command line: an unknown option, a missing or bad value.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The command line, parsed.</summary>
public sealed record AppOptions
{
    public bool Help { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null leaves the length to AppMain: a headless run takes 600 frames, or the script's last
    /// frame plus 60 if that is more (a script ending at 900 gives 960), and a headless LAN run up
    /// to 36000.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Null differs from 0: when unset, the run starts in the battle if a stage was given and in
    /// the first scene otherwise. A replay or --lan settles the scene before this is looked at.
    /// </summary>
    public int? Scene { get; init; }
    /// <summary>
    /// Parsing accepts the whole int range, negatives included; an id that the game's setup rejects
    /// is reported by AppMain as a --stage usage error.
    /// </summary>
    public int? StageId { get; init; }
    public int Seed { get; init; }
    /// <summary>
    /// Kept as typed; ResolveDataDir makes it a full path or falls back when it is null.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Parse checks only the name. AppMain.Run loads the script before it looks for a display, and
    /// a missing file ends as a usage error.
    /// </summary>
    public string? ScriptPath { get; init; }
    /// <summary>
    /// Written once the run is over; a failed write turns exit code 0 into 1 but leaves another
    /// code as it is.
    /// </summary>
    public string? DumpPath { get; init; }
    public string? ScreenshotPath { get; init; }

    /// <summary>Prints "first-frame" on standard output once the first frame is on screen (startup benchmark).</summary>
    public bool ReportFirstFrame { get; init; }

    /// <summary>Runs without opening the audio device.</summary>
    public bool Mute { get; init; }

    /// <summary>Every log message on the error stream, exceptions with their stacks.</summary>
    public bool Verbose { get; init; }

    /// <summary>Prints the version and exits.</summary>
    public bool Version { get; init; }

    /// <summary>The developer keys 1-4 on fighters.</summary>
    public bool Dev { get; init; }

    /// <summary>--lan host NAME: create the room NAME in the lobby and be ready.</summary>
    public string? LanHost { get; init; }

    /// <summary>--lan join: join the first room heard (or <see cref="LanJoinAddress"/>) and be ready.</summary>
    public bool LanJoin { get; init; }
    /// <summary>
    /// When not null it has passed TryParseAddress in Parse; AppMain.StartLan parses it again to
    /// get the address and port.
    /// </summary>
    public string? LanJoinAddress { get; init; }

    /// <summary>
    /// Computed from the two modes, so it cannot disagree with them. When true, AppMain opens the
    /// lobby scene and a headless run without --pace is held to real time.
    /// </summary>
    public bool Lan => LanHost != null || LanJoin;

    /// <summary>--autoplay PATTERN: play the LAN match's rounds from a pattern ('a' attack, 'w' wait).</summary>
    public string? AutoPlay { get; init; }

    /// <summary>--pace X: a headless run runs at most X times real time (LAN runs default to 1).</summary>
    public double? Pace { get; init; }

    /// <summary>--fps N: the window's frame cap (0: uncapped).</summary>
    public int Fps { get; init; } = 60;

    /// <summary>A recorded fight to play back.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>
    /// Written by hand, so a change to an option in Parse, to AppMain's exit codes or to its
    /// default frame count has to be repeated here. It goes to standard output for --help and to
    /// standard error after a bad command line.
    /// </summary>
    public const string Usage =
        """
        Usage: OrbekFighters [options]

          --headless          run without a window (fixed 1/60 s frames, recorded drawing and sound)
          --frames N          stop after N frames (headless default: 600, or 60 past the script's end)
          --scene N           start in scene N instead of the main menu (3 = a battle, stage 0
                              unless --stage says otherwise)
          --stage ID          the stage to fight: opens the battle against it (with --scene N,
                              chosen as on the stage selection and the run starts in scene N)
          --seed S            seed of the game's random source (default 0)
          --data-dir DIR      the folder for saves (also ORBEK_DATA_DIR; default
                              $XDG_DATA_HOME/orbek-fighters or ~/.local/share/orbek-fighters)
          --script FILE       timed input, one event per line; FRAME counts the frames run before it:
                                FRAME tap X Y
                                FRAME swipe X1 Y1 X2 Y2 FRAMES
                                FRAME keydown KEY | FRAME keyup KEY
                                FRAME paddown BUTTON | FRAME padup BUTTON | FRAME padunplug
                                FRAME click OBJECT/PATH
                              X, Y on the 1280 x 720 canvas, y down; '#' starts a comment
          --dump FILE         write the state as JSON at exit
          --screenshot FILE   (window) write a PNG of the last frame; needs --frames (with
                              --lan, the window closes and shoots when the match is over)
          --mute              no sound device
          --dev               developer keys on fighters: 1 knock down, 2 hurt, 3 kill, 4 revive
          --lan host NAME     open the LAN lobby, create the room NAME and be ready
          --lan join [A:P]    open the LAN lobby, join the first room heard (or the host at
                              address A, port P) and be ready; a headless LAN run quits once
                              the match's result is shown
          --autoplay PATTERN  play the LAN match's rounds, one letter a round: a = walk up and
                              attack, w = wait (the keys A, D and J), and press NEXT ROUND
          --pace X            headless: run at most X times real time (default: as fast as it
                              goes; 1 with --lan, so the two machines keep in step)
          --fps N             (window) at most N frames a second (default 60; 0 = uncapped)
          --replay FILE       play a recorded fight back (in the window, or with --headless), then
                              say whether it ended as recorded; every single-player fight is
                              recorded to the data folder's "replays" folder (the last 20 kept)
          --verbose           every log message on standard error, exceptions with their stacks
          --version           print the version and exit
          --help              show this text

        Exit codes:
          0  the run ended normally (window closed, or the frames were run)
          1  the game could not run: no display for the window (use --headless or a virtual
             display), a failure at start, or a screenshot or dump that could not be written
          2  bad command line (the message and this text are printed)
          3  a save file could not be read or written; the game went on with what it could
             and showed the file and what to do on screen (one line on standard error)
          4  a replay ended in another state than the one recorded (both are printed)
        """;

    /// <summary>
    /// Throws UsageException at the first problem, even when --help is also present, because Run
    /// looks at Help only after parsing has succeeded. A single-valued option given twice keeps its
    /// last value, since each case overwrites the property.
    /// </summary>
    public static AppOptions Parse(string[] args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? inline = null;
            // Splits "--frames=5" into "--frames" and "5" at the first '=', so a value may itself
            // contain one. The name must have at least one character: in "--=5" the '=' is at
            // index 2, the text stays whole and ends up as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is int eq and > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Prefers the text after '='; otherwise it takes the next argument and advances the
            // loop's own i, so that argument is not read again as an option. Call it once per
            // value. It does not mind a leading dash, which is what lets "--seed -3" work.
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Length) throw new UsageException($"{arg} needs a value");
                return args[++i];
            }

            int Int(int min)
            {
                string v = Value();
                // A number outside the int range fails here too, and so does the empty text of
                // "--frames=".
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                    throw new UsageException($"{arg}: '{v}' is not a whole number");
                if (n < min) throw new UsageException($"{arg}: {n} is less than {min}");
                return n;
            }

            // A name that really starts with two dashes can still be given in the '=' form, as in
            // "--dump=--x", because there the user's intent is plain.
            string Path()
            {
                string v = Value();
                if (string.IsNullOrWhiteSpace(v)) throw new UsageException($"{arg} needs a file or folder name");
                // "--dump --headless": the name was left out, the next option is not a file to write.
                if (inline == null && v.StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{arg} needs a file or folder name before {v}");
                return v;
            }

            // Compares with null and not with empty text, so "--mute=" is refused as well as
            // "--mute=1".
            void NoValue()
            {
                if (inline != null) throw new UsageException($"{arg} takes no value");
            }

            switch (arg)
            {
                case "--help" or "-h": NoValue(); o = o with { Help = true }; break;
                case "--headless": NoValue(); o = o with { Headless = true }; break;
                case "--mute": NoValue(); o = o with { Mute = true }; break;
                case "--verbose": NoValue(); o = o with { Verbose = true }; break;
                case "--version": NoValue(); o = o with { Version = true }; break;
                case "--dev": NoValue(); o = o with { Dev = true }; break;
                case "--report-first-frame": NoValue(); o = o with { ReportFirstFrame = true }; break;
                case "--frames": o = o with { Frames = Int(1) }; break;
                case "--scene": o = o with { Scene = Int(0) }; break;
                // int.MinValue as the minimum switches the lower bound off; the same goes for
                // --seed.
                case "--stage": o = o with { StageId = Int(int.MinValue) }; break;
                case "--seed": o = o with { Seed = Int(int.MinValue) }; break;
                case "--data-dir": o = o with { DataDir = Path() }; break;
                case "--script": o = o with { ScriptPath = Path() }; break;
                case "--dump": o = o with { DumpPath = Path() }; break;
                case "--screenshot": o = o with { ScreenshotPath = Path() }; break;
                case "--lan":
                    string mode = Value();
                    if (mode == "host")
                    {
                        // The mode came through Value, but the name is always the following
                        // argument, so "--lan=host NAME" works too. An argument starting with two
                        // dashes counts as the next option, not as a name.
                        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                            throw new UsageException("--lan host needs the room's name");
                        string name = args[++i];
                        if (name.Length is 0 or > 16 || name.Contains(':') || name.Any(char.IsControl))
                            throw new UsageException($"--lan host: '{name}' is no room name (1 to 16 characters, no ':')");
                        o = o with { LanHost = name };
                    }
                    else if (mode == "join")
                    {
                        string? at = null;
                        // The address is optional, so the next argument is consumed unless it
                        // starts with two dashes; a stray word after "join" is therefore reported
                        // as a bad address.
                        if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        {
                            at = args[++i];
                            if (!LanShortcut.TryParseAddress(at, out _, out _))
                                throw new UsageException($"--lan join: '{at}' is not ADDRESS:PORT (for example 192.168.1.20:7777)");
                        }
                        o = o with { LanJoin = true, LanJoinAddress = at };
                    }
                    else throw new UsageException($"--lan: '{mode}' is neither host nor join");
                    break;
                case "--autoplay":
                    string pattern = Value();
                    if (pattern.Length == 0 || pattern.Any(c => c is not ('a' or 'w')))
                        throw new UsageException($"--autoplay: '{pattern}' is not a pattern of a (attack) and w (wait)");
                    o = o with { AutoPlay = pattern };
                    break;
                case "--pace":
                    string pace = Value();
                    // Written as !(x > 0) so that NaN, which fails every comparison, is refused
                    // along with zero and negatives. RunHeadless divides by this number to find
                    // when each frame is due: at 2, frame 120 of 1/60 s is due after 1 second.
                    if (!double.TryParse(pace, NumberStyles.Float, CultureInfo.InvariantCulture, out double x) || !(x > 0) || double.IsInfinity(x))
                        throw new UsageException($"--pace: '{pace}' is not a positive number");
                    o = o with { Pace = x };
                    break;
                case "--fps": o = o with { Fps = Int(0) }; break;
                case "--replay": o = o with { ReplayPath = Path() }; break;
                default:
                    throw new UsageException(arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument '{arg}'");
            }
        }
        // From here on the checks concern pairs of options, and they need the finished record.
        if (o.Headless && o.ScreenshotPath != null) throw new UsageException("--screenshot needs the window; drop --headless");
        if (o.Lan && o.ReplayPath != null) throw new UsageException("--replay plays a recorded single-player fight; drop --lan");
        // Naming the lobby's own scene number is harmless and allowed.
        if (o.Lan && o.Scene is int sc && sc != GameSetting.level_lobby) throw new UsageException("--lan starts in the lobby; drop --scene");
        if (o.Lan && o.StageId != null) throw new UsageException("--lan plays a LAN match; drop --stage");
        // The recording supplies the stage, the input and the number of frames, so a second source
        // for them would have to be ignored or would change the fight.
        if (o.ReplayPath != null && (o.Scene != null || o.StageId != null || o.ScriptPath != null || o.Frames != null))
            throw new UsageException("--replay plays the recorded fight as it was: drop --scene, --stage, --script and --frames");
        // The last frame must be known to come: --frames sets it, a replay ends with its recorded
        // frames, and a LAN run given a screenshot path is started with quitAfterMatch.
        if (o.ScreenshotPath != null && o.Frames == null && o.ReplayPath == null && !o.Lan) throw new UsageException("--screenshot needs --frames N (or --lan: the shot is taken when the match is over)");
        return o;
    }

    /// <summary>
    /// The data folder: --data-dir, else ORBEK_DATA_DIR, else $XDG_DATA_HOME/orbek-fighters,
    /// else ~/.local/share/orbek-fighters.
    /// </summary>
    public string ResolveDataDir(Func<string, string?> environment)
    {
        // A relative folder is resolved against the current directory, and a blank one counts as
        // not given. This only works out the path; the folder is not created here.
        if (!string.IsNullOrWhiteSpace(DataDir)) return System.IO.Path.GetFullPath(DataDir);
        var env = environment("ORBEK_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return System.IO.Path.GetFullPath(env);
        var xdg = environment("XDG_DATA_HOME");
        // Unlike the two sources above, a relative path is skipped, not resolved: with
        // XDG_DATA_HOME set to "data", the search goes on to the home folder.
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, "orbek-fighters");
        var home = environment("HOME");
        // This fallback asks the system directly and bypasses the environment function passed in,
        // so a caller supplying its own variables should include HOME to control the result.
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", "orbek-fighters");
    }
}
