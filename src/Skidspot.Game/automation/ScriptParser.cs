/*
 * Splits script text into ScriptCommand records and rejects a line whose verb, argument count or
 * argument values are wrong. Parse handles a whole script, while ScriptRunner feeds ParseLine
 * directly when lines arrive live; both end in Check, which switches on the verb. Check keeps none
 * of the values it converts: the runner converts them again from the same words, through the same
 * ScriptCommand accessors and the public Parse methods here. What depends on the running game,
 * such as whether a scene is registered or a window exists, is left to the runner.
 */
namespace Skidspot.Game.Automation;

/// <summary>Turns script text into commands, checking every line's shape before anything runs.</summary>
public static class ScriptParser
{
    /// <summary>The longest "wait": a day of game time. Anything longer never ends in practice.</summary>
    public const double MaxWaitSeconds = 86_400;

    /// <summary>The most frames one "frames" runs: about 46 hours at 60 frames a second.</summary>
    public const int MaxFrames = 10_000_000;

    /// <summary>The furthest one "clock advance" moves the device clock: 1000 years either way.</summary>
    public const double MaxClockAdvanceSeconds = 1000 * 366 * 86_400.0;

    /// <summary>Verbs, sub-verbs and argument counts each command accepts.</summary>
    public static IReadOnlyList<ScriptCommand> Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        // Numbers are one-based and count blank and comment lines, so an error names the line as
        // an editor shows it. The first faulty line throws, and no commands are returned.
        for (int n = 0; n < lines.Length; n++)
            if (ParseLine(n + 1, lines[n]) is { } cmd) commands.Add(cmd);
        return commands;
    }

    /// <summary>One line of a script, checked; null for a blank or comment line.</summary>
    public static ScriptCommand? ParseLine(int line, string raw)
    {
        // A hash starts a comment wherever it stands, even inside a pref string: "pref set k
        // string a#b" stores "a".
        int hash = raw.IndexOf('#');
        var body = (hash >= 0 ? raw[..hash] : raw).Trim();
        if (body.Length == 0) return null;
        // A null separator splits on any run of whitespace, so "wait   2" gives the verb "wait"
        // and one argument. The command also keeps body with its inner spacing, from which the
        // runner cuts a pref string's value.
        var words = body.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var cmd = new ScriptCommand(line, body, words[0], words[1..]);
        Check(cmd);
        return cmd;
    }

    private static void Check(ScriptCommand c)
    {
        // Both bounds are inclusive and count the words after the verb, so a sub-verb such as
        // "down" is one of them.
        void Count(int min, int max, string usage)
        {
            if (c.Args.Length < min || c.Args.Length > max)
                throw new ScriptException(c.Line, c.Text, $"expected \"{usage}\"");
        }

        switch (c.Verb)
        {
            case "wait":
                Count(1, 1, "wait SECONDS");
                double wait = c.Double(0, "SECONDS");
                // Zero passes; the runner then goes straight on to the next command.
                if (wait < 0) throw new ScriptException(c.Line, c.Text, "SECONDS must not be negative");
                if (wait > MaxWaitSeconds) throw new ScriptException(c.Line, c.Text, $"SECONDS must be at most {MaxWaitSeconds:0} (a day of game time)");
                break;
            case "frames":
                Count(1, 1, "frames N");
                int frames = c.Int(0, "N");
                if (frames < 0) throw new ScriptException(c.Line, c.Text, "N must not be negative");
                if (frames > MaxFrames) throw new ScriptException(c.Line, c.Text, $"N must be at most {MaxFrames}");
                break;
            case "touch":
                // Tested before Args[0] is read, since a bare "touch" has no sub-verb to switch
                // on.
                if (c.Args.Length == 0) throw new ScriptException(c.Line, c.Text, "expected \"touch down X Y\", \"touch move X Y\" or \"touch up\"");
                switch (c.Args[0])
                {
                    case "down" or "move":
                        Count(3, 3, $"touch {c.Args[0]} X Y");
                        // Called only for the exception it may throw. The value's range is not
                        // checked: the runner multiplies X and Y by the screen size, so 0.5 is the
                        // middle and 1.2 lies outside.
                        c.Float(1, "X");
                        c.Float(2, "Y");
                        break;
                    case "up":
                        Count(1, 1, "touch up");
                        break;
                    default:
                        throw new ScriptException(c.Line, c.Text, "expected \"touch down X Y\", \"touch move X Y\" or \"touch up\"");
                }
                break;
            case "pref":
                if (c.Args.Length > 0 && c.Args[0] == "get")
                {
                    Count(2, 2, "pref get KEY");
                }
                else if (c.Args.Length > 0 && c.Args[0] == "set")
                {
                    // Four words are the least: "set", the key, the type and one word of value. An
                    // empty string is therefore written as two double quotes, which the runner
                    // stores as empty text.
                    if (c.Args.Length < 4) throw new ScriptException(c.Line, c.Text, "expected \"pref set KEY int|float|string VALUE\"");
                    switch (c.Args[2])
                    {
                        case "int": Count(4, 4, "pref set KEY int VALUE"); c.Int(3, "VALUE"); break;
                        case "float": Count(4, 4, "pref set KEY float VALUE"); c.Float(3, "VALUE"); break;
                        case "string": break; // the rest of the line, spaces included
                        default: throw new ScriptException(c.Line, c.Text, "the type must be int, float or string");
                    }
                }
                else
                {
                    throw new ScriptException(c.Line, c.Text, "expected \"pref set ...\" or \"pref get KEY\"");
                }
                break;
            case "scene":
                // Only the shape is checked; the runner looks the name up among the registered
                // scenes when the command is reached.
                if (c.Args.Length != 2 || c.Args[0] != "load") throw new ScriptException(c.Line, c.Text, "expected \"scene load NAME\"");
                break;
            case "network":
                if (c.Args.Length != 1 || (c.Args[0] != "on" && c.Args[0] != "off"))
                    throw new ScriptException(c.Line, c.Text, "expected \"network on\" or \"network off\"");
                break;
            case "ads":
                CheckAds(c);
                break;
            case "clock":
                if (c.Args.Length == 2 && c.Args[0] == "advance")
                {
                    // The limit is 31,622,400,000 seconds, well inside what TimeSpan.FromSeconds
                    // can hold when the runner converts it. Whether the clock would leave the
                    // calendar depends on its reading then, so that is tested at run time.
                    if (!(Math.Abs(c.Double(1, "SECONDS")) <= MaxClockAdvanceSeconds))
                        throw new ScriptException(c.Line, c.Text, "SECONDS must be within 1000 years either way");
                }
                else if (c.Args.Length == 2 && c.Args[0] == "set")
                {
                    ParseClock(c, c.Args[1]);
                }
                else
                {
                    throw new ScriptException(c.Line, c.Text, "expected \"clock advance SECONDS\" or \"clock set YYYY-MM-DDTHH:MM:SS\"");
                }
                break;
            case "screenshot":
                // Words are split at spaces, so a file name containing one counts as two arguments
                // and is refused.
                Count(0, 1, "screenshot [FILE]");
                break;
            case "tap":
                Count(1, 1, "tap PATH");
                break;
            case "dump":
                Count(0, 0, "dump");
                break;
            default:
                // Verbs match by exact case, so "Wait" ends up here.
                throw new ScriptException(c.Line, c.Text, $"unknown command \"{c.Verb}\"");
        }
    }

    private const string AdsUsage =
        "expected \"ads next reward|close|fail-show\", \"ads ready on|off\", \"ads load-fails N\" or \"ads consent applies|not-applies|undetermined\"";

    private static void CheckAds(ScriptCommand c)
    {
        // Each sub-verb takes exactly one word, so the code below, ParseAdEnding and
        // ParseConsentState included, can read Args[1] without a further check.
        if (c.Args.Length != 2) throw new ScriptException(c.Line, c.Text, AdsUsage);
        switch (c.Args[0])
        {
            case "next":
                // The result is dropped; an unknown word throws, and the runner calls the same
                // method again to get the value.
                ParseAdEnding(c);
                break;
            case "ready":
                if (c.Args[1] != "on" && c.Args[1] != "off") throw new ScriptException(c.Line, c.Text, "expected \"ads ready on\" or \"ads ready off\"");
                break;
            case "load-fails":
                // Zero is accepted.
                if (c.Int(1, "N") < 0) throw new ScriptException(c.Line, c.Text, "N must not be negative");
                break;
            case "consent":
                ParseConsentState(c);
                break;
            default:
                throw new ScriptException(c.Line, c.Text, AdsUsage);
        }
    }

    /// <summary>How "ads next WORD" says the next full-screen ad ends.</summary>
    public static Engine.Ads.AdEnding ParseAdEnding(ScriptCommand c) => c.Args[1] switch
    {
        "reward" => Engine.Ads.AdEnding.Reward,
        "close" => Engine.Ads.AdEnding.Close,
        "fail-show" => Engine.Ads.AdEnding.FailShow,
        _ => throw new ScriptException(c.Line, c.Text, "expected \"ads next reward\", \"ads next close\" or \"ads next fail-show\""),
    };

    /// <summary>The consent state "ads consent WORD" has the service report at initialisation.</summary>
    public static Engine.Ads.ConsentDialogState ParseConsentState(ScriptCommand c) => c.Args[1] switch
    {
        "applies" => Engine.Ads.ConsentDialogState.Applies,
        "not-applies" => Engine.Ads.ConsentDialogState.DoesNotApply,
        "undetermined" => Engine.Ads.ConsentDialogState.Undetermined,
        _ => throw new ScriptException(c.Line, c.Text, "expected \"ads consent applies\", \"ads consent not-applies\" or \"ads consent undetermined\""),
    };

    /// <summary>
    /// Called by Check to test the text and by the runner to get the moment; the command serves
    /// only to name the line in the error.
    /// </summary>
    public static DateTime ParseClock(ScriptCommand c, string text)
    {
        // The pattern must match in full: a date without a time, a one-digit month or a zone
        // suffix fails. The quoted T is a literal letter, and the result's Kind is Unspecified.
        if (!DateTime.TryParseExact(text, "yyyy-MM-dd'T'HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.None, out var at))
            throw new ScriptException(c.Line, c.Text, $"the time must be YYYY-MM-DDTHH:MM:SS, not \"{text}\"");
        return at;
    }
}
