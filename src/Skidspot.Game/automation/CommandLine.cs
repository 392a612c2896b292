/*
 * Turns the argument list into a LaunchOptions and refuses bad input with a UsageException whose
 * message is meant for the player. Parse walks the arguments once from left to right, checks each
 * value as it meets it, and checks combinations of flags only after the last one. It opens no
 * files; LaunchChecks.CheckFiles takes the finished options and probes the disk for the font and
 * the script. Both stop at the first problem they find, so one run reports one mistake.
 */
using System.Globalization;

namespace Skidspot.Game.Automation;

/// <summary>Parses the game's command line. Unknown flags and bad values are errors with a clear message.</summary>
public static class CommandLine
{
    /// <summary>
    /// The limits and names in this text are written by hand and nothing ties them to the checks in
    /// Parse, so a changed range, default or flag has to be changed here as well. In a raw string
    /// literal the indentation of the closing quotes is cut from each line, so no line of text may
    /// start further left than they do.
    /// </summary>
    public const string HelpText = """
        Skidspot: hold, slide to aim, release to drift into the parking spot.

        usage: Skidspot [flags]

          --help                 show this text and exit
          --window WxH           window size in pixels (default 540x960, portrait)
          --fullscreen           start in full screen (F11 toggles)
          --font FILE            TrueType font to use instead of the system's (needs Latin and Cyrillic)
          --scene NAME           start in that scene instead of "PreloadScene" (development and tests)
          --lang ru|en           override the system language
          --prefs FILE           the preference store to use instead of the player's own (created if absent;
                                 a regular file, or a link, which is followed and its target written)
          --seed N               seed every random draw, so a run can be repeated exactly
          --level N              play level N (1 or more): it becomes the stored current level
          --offline              start with no network: no ads, and the boot does not wait for them
          --clock YYYY-MM-DDTHH:MM:SS
                                 start the device's local clock at that moment (it then runs with game time)
          --headless             no window, GPU or audio device: the same frame loop at a fixed frame time
          --frame-time SECONDS   frame duration for --headless (default 1/60, 0.0001 to 1); physics always steps 0.02 s;
                                 in a window, every frame advances the game by exactly this (repeatable screenshots)
          --script FILE          run the automation commands of FILE ("-" for standard input), then exit 0;
                                 a faulty line stops the run with exit code 2
          --live                 with --headless --script -: run each line as it arrives, so a program driving
                                 the game can read every dump before it writes the next line
          --screenshot FILE      (windowed) write the window as PNG when the script says "screenshot", or at exit

        Development:
          --dev                  the game scene gets a DEV tab: jump to any level, try input settings
          --test-level PATH      play the level template at PATH of the resources (Themes/Preview/Winter, ...)
                                 instead of the stored level, in the game scene and in LevelViewer
          --scene LevelViewer    the stored level (--level N) under a free-fly camera: WASD/arrows move,
                                 shift faster, wheel zooms, Tab top-down/perspective, [ ] turn, Space home
          --scene PartViewer     one template alone, framed from above: the preference dev_part names it
                                 (default Rigs/ParkingSpot; a script: pref set dev_part string PATH, scene load PartViewer)
          --mechanic NAME        play one mechanic's test sub-level instead of the stored level (with the
                                 game scene or LevelViewer): BoomGate, DecoyBays, SwitchingBays, MovingBay,
                                 Water, Ditch, CliffEdge, SwingingLoad, Turntable, AngledBays,
                                 Ice, DeepSnow, Sand, Crosswind, Gusts, RampJump
          --measure SECONDS      run the window that long, then print frames per second, draw calls and the
                                 main thread's CPU time per frame
          --text-report FILE     (windowed) at exit, one JSON line per label drawn: text, pixel size, fits
          --empty-loop           with --measure: time an empty MonoGame loop of the same size instead
          --measure-from SECONDS with --measure: start counting once the game clock reaches this (default 1)
          --draw-unbatched       draw every mesh and picture on its own, in order, with no screen skipped:
                                 the reference the batched picture must match
          --world-cache          keep the sky and the static world in a picture while the view stands
                                 still and copy it into each frame instead of drawing them (off by default:
                                 on software GL the copy costs more than the drawing it saves)
          --profile-passes       with --measure: time each drawing pass (waiting for GL between them) and
                                 print milliseconds per frame for each

        Script commands (one per line, # starts a comment; X and Y are fractions of the screen from the top left):
          wait SECONDS (at most 86400) | frames N (at most 10000000) | touch down X Y | touch move X Y | touch up | tap PATH
          pref set KEY int|float|string VALUE | pref get KEY | scene load NAME
          ads next reward|close|fail-show | ads ready on|off | ads load-fails N
          ads consent applies|not-applies|undetermined | network on|off
          clock advance SECONDS (within 1000 years) | clock set YYYY-MM-DDTHH:MM:SS | screenshot [FILE] | dump
        """;

    /// <summary>The shortest --frame-time: shorter frames would take hours of frames for a second of play.</summary>
    public const float MinFrameTime = 0.0001f;

    /// <summary>Parses <paramref name="args"/>; throws <see cref="UsageException"/> naming the bad flag.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        // Starts from the defaults of LaunchOptions, and each flag overwrites its own property. A
        // repeated flag therefore takes its last value: "--level 2 --level 5" gives 5, though a
        // bad earlier value still throws.
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            // Copied before the value is read, because Value moves i. Value captures both i and
            // this string, so its error can still name the flag after the index has moved on.
            string flag = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new UsageException($"{flag} needs a value.");
                // Steps i onto the value, and the loop's own i++ then steps past it. With "--level
                // 3 --dev", i goes from 0 to 1 here and the next turn starts at 2. A case must
                // call this just once per value. The text is returned as it stands, even with a
                // leading dash, which is what lets "--seed -5" work.
                return args[++i];
            }

            switch (flag)
            {
                case "--help" or "-h" or "-?":
                    o.Help = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--fullscreen":
                    o.FullScreen = true;
                    break;
                case "--frame-time":
                {
                    var v = Value();
                    // Written as !(ft >= MinFrameTime) rather than ft < MinFrameTime because "NaN"
                    // parses and every ordered comparison with it is false; the negated form
                    // rejects it. Infinity parses too and falls to the upper limit. The invariant
                    // culture keeps the point as the decimal sign on every system.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var ft) || !(ft >= MinFrameTime) || ft > 1f)
                        throw new UsageException($"--frame-time takes seconds from 0.0001 to 1, not \"{v}\".");
                    o.FrameTime = ft;
                    // Set even when the value equals the default of 1/60, since FrameTime alone
                    // could not show whether the flag was given.
                    o.FixedFrameTime = true;
                    break;
                }
                case "--script":
                    o.ScriptPath = Value();
                    break;
                case "--live":
                    o.LiveScript = true;
                    break;
                case "--prefs":
                    o.PrefsPath = Value();
                    if (string.IsNullOrWhiteSpace(o.PrefsPath))
                        throw new UsageException("--prefs needs the path of a file, not an empty text.");
                    break;
                case "--scene":
                    o.Scene = Value();
                    break;
                case "--lang":
                {
                    var v = Value();
                    // Maps the short code to the language name that the options carry. The match
                    // is case-sensitive, so "RU" takes the last arm and throws before Language is
                    // assigned.
                    o.Language = v switch
                    {
                        "ru" => "Russian",
                        "en" => "English",
                        _ => throw new UsageException($"--lang takes ru or en, not \"{v}\"."),
                    };
                    break;
                }
                case "--level":
                {
                    var v = Value();
                    // A number too large for an int, such as 3000000000, fails the parse and gets
                    // the same message as 0 or plain text.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) || level < 1)
                        throw new UsageException($"--level takes a level number of 1 or more, not \"{v}\".");
                    o.Level = level;
                    break;
                }
                case "--test-level":
                {
                    var v = Value();
                    // Admits only a relative path with forward slashes: a leading slash, a
                    // backslash, a colon as in a drive letter, and two dots in a row anywhere are
                    // all refused. Whether a template exists at that path is not looked up here.
                    if (v.Length == 0 || v.Contains("..", StringComparison.Ordinal) || v.StartsWith('/') || v.Contains('\\') || v.Contains(':'))
                        throw new UsageException($"--test-level takes a template path inside the resources, such as Themes/Preview/Winter, not \"{v}\".");
                    o.TestLevel = v;
                    break;
                }
                case "--dev":
                    o.Dev = true;
                    break;
                case "--mechanic":
                {
                    var v = Value();
                    // The lookup only tests that the name is known; the name itself is stored, not
                    // the path found. The error lists the names from MechanicLevels, so it follows
                    // changes there, while the list in HelpText does not.
                    if (Level.MechanicLevels.PathOf(v) is null)
                        throw new UsageException($"--mechanic takes one of {string.Join(", ", Level.MechanicLevels.Names)}, not \"{v}\".");
                    o.Mechanic = v;
                    break;
                }
                case "--offline":
                    o.Offline = true;
                    break;
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        throw new UsageException($"--seed takes a whole number, not \"{v}\".");
                    // Negative numbers and 0 are valid seeds. Seed is nullable, so a given 0 stays
                    // distinct from no seed at all.
                    o.Seed = seed;
                    break;
                }
                case "--clock":
                {
                    var v = Value();
                    // The quoted T is a literal letter, and the whole text must fit the pattern,
                    // so a time without seconds or a 30 February is refused. No time zone is read
                    // or applied.
                    if (!DateTime.TryParseExact(v, "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var at))
                        throw new UsageException($"--clock takes YYYY-MM-DDTHH:MM:SS, not \"{v}\".");
                    o.ClockStart = at;
                    break;
                }
                case "--measure":
                {
                    var v = Value();
                    // Zero is refused as well as NaN, so an accepted value always differs from the
                    // property's default of 0.
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || !(secs > 0) || secs > 3600)
                        throw new UsageException($"--measure takes seconds between 0 and 3600, not \"{v}\".");
                    o.MeasureSeconds = secs;
                    break;
                }
                case "--measure-from":
                {
                    var v = Value();
                    // Unlike --measure this accepts 0. Without the flag, MeasureFrom keeps its
                    // default of 1.
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var from) || !(from >= 0) || from > 3600)
                        throw new UsageException($"--measure-from takes seconds between 0 and 3600, not \"{v}\".");
                    o.MeasureFrom = from;
                    break;
                }
                case "--draw-unbatched":
                    o.DrawUnbatched = true;
                    break;
                case "--world-cache":
                    o.WorldCache = true;
                    break;
                case "--profile-passes":
                    o.ProfilePasses = true;
                    break;
                case "--empty-loop":
                    o.EmptyLoop = true;
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    break;
                case "--text-report":
                    o.TextReportPath = Value();
                    break;
                case "--font":
                    o.FontPath = Value();
                    break;
                case "--window":
                {
                    var v = Value();
                    var parts = v.Split('x', 'X');
                    // The count is tested first because the later operands index parts[1].
                    // "540x960" gives two parts, "540" one, and "x960" an empty first part that
                    // fails to parse. NumberStyles.None allows digits only, so signs and spaces
                    // are refused.
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 120 || h < 120 || w > 8192 || h > 8192)
                        throw new UsageException($"--window takes WIDTHxHEIGHT in pixels (120 to 8192), not \"{v}\".");
                    o.WindowWidth = w;
                    o.WindowHeight = h;
                    o.WindowSizeGiven = true;
                    break;
                }
                default:
                    // Flags match exactly and case-sensitively, so "--level=3", "--Dev" and a bare
                    // file name all end here.
                    throw new UsageException($"Unknown flag \"{flag}\" (see --help).");
            }
        }
        // Tested after the loop so that the order of flags does not matter: --script may come
        // before or after --headless.
        if (o.Headless && o.ScriptPath is null)
            throw new UsageException("--headless needs --script FILE: without a window there is nothing else to drive the game.");
        // HeadlessHost.Run reads standard input whenever LiveScript is set and then ignores
        // ScriptPath, so any path other than "-" would be silently passed over.
        if (o.LiveScript && !(o.Headless && o.ScriptPath == "-"))
            throw new UsageException("--live reads the script from standard input as it comes: it goes with --headless --script -.");
        return o;
    }
}

/// <summary>Checks on the disk for the files the flags name, before anything starts.</summary>
public static class LaunchChecks
{
    /// <summary>Throws <see cref="UsageException"/> with one clear line for a --font, --script or --prefs that cannot serve.</summary>
    public static void CheckFiles(LaunchOptions o)
    {
        // Only null, meaning no flag, skips the check; an empty path goes on to FontProblem and is
        // reported there.
        if (o.FontPath is { } font && FontProblem(font) is { } fontProblem)
            throw new UsageException($"--font: {fontProblem}");
        if (o.ScriptPath is { } script && script != "-")
        {
            // Kinds without a matching case pass. A script that exists but cannot be read is
            // reported later, when HeadlessHost.Run opens it and returns 2.
            switch (Engine.Services.FileKinds.Of(script))
            {
                case Engine.Services.FileKind.Absent:
                    throw new UsageException($"--script: \"{script}\" does not exist.");
                case Engine.Services.FileKind.Directory:
                    throw new UsageException($"--script: \"{script}\" is a folder, not a script file.");
                // Directory.Exists follows the link, so a link to a folder is caught here while a
                // link to a file passes.
                case Engine.Services.FileKind.SymbolicLink when Directory.Exists(script):
                    throw new UsageException($"--script: \"{script}\" leads to a folder, not a script file.");
            }
        }
    }

    /// <summary>What is wrong with <paramref name="path"/> as a font file, or null when it is a TrueType or OpenType font.</summary>
    public static string? FontProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the path is empty.";
        // Comes before the File.Exists test, which is false for a folder and would report it as
        // missing.
        if (Directory.Exists(path)) return $"\"{path}\" is a folder, not a font file.";
        if (!File.Exists(path)) return $"\"{path}\" does not exist.";
        var kind = Engine.Services.FileKinds.Of(path);
        // Must come before the file is opened: opening a pipe for reading can block until
        // something writes to it.
        if (kind == Engine.Services.FileKind.Special) return $"\"{path}\" is a device or pipe, not a font file.";
        Span<byte> head = stackalloc byte[4];
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            // With throwOnEndOfStream off, a short file returns a smaller count instead of
            // throwing, so it gets this message. A file of 4 to 11 bytes fills head but still
            // fails on its length.
            if (stream.ReadAtLeast(head, 4, throwOnEndOfStream: false) < 4 || stream.Length < 12)
                return $"\"{path}\" is too short to be a font.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Also covers a file that disappears or is locked between the checks above and the
            // open. Other exception types pass through to the caller.
            return $"\"{path}\" cannot be read ({e.Message}).";
        }
        // sfnt version 1.0, "OTTO" (CFF outlines), "true" (old Apple TrueType) and "ttcf" (a collection).
        bool font = head.SequenceEqual(new byte[] { 0, 1, 0, 0 }) || head.SequenceEqual("OTTO"u8)
            || head.SequenceEqual("true"u8) || head.SequenceEqual("ttcf"u8);
        // Only the first four bytes decide: the file's extension plays no part, and a font damaged
        // further in still passes.
        return font ? null : $"\"{path}\" is not a TrueType or OpenType font (.ttf, .otf or .ttc).";
    }
}

/// <summary>A command-line or script mistake; the message says what and where.</summary>
public sealed class UsageException(string message) : Exception(message);
