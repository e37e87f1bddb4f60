/*
 * Turns script text into a list of ScriptCommand without running anything. Parse cuts the text
 * into lines and drops comments, and ParseLine picks the verb and hands the rest to a helper that
 * checks its arguments. The first bad line throws a ScriptException carrying its number, so a
 * caller gets either the whole list or none of it. Scene names are not checked here: ScriptRunner
 * does that on its first tick. No state is kept between calls.
 */
using System.Globalization;
using System.Text;
using BayDriver.Engine.Input;

namespace BayDriver.Desktop.Scripting;

/// <summary>
/// Reads a script: one command a line; blank lines and everything from a <c>#</c> at the start of
/// a line or after a space are ignored. Names and paths may be written in double quotes (needed
/// for a scene name with spaces followed by a timeout); otherwise they run to the end of the line.
/// Every line is checked before anything runs.
/// </summary>
internal static class ScriptParser
{
    /// <summary>
    /// Only the text of an error message; a verb added to the switch in ParseLine has to be added
    /// here by hand.
    /// </summary>
    private const string Verbs = "wait, wait-scene, click, key, autopilot, screenshot or quit";

    public static List<ScriptCommand> Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        // Line endings are unified first, so a Windows file gives the same lines and numbers as a
        // Unix one.
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = StripComment(lines[i]).Trim();
            if (line.Length == 0) continue;
            // Numbers count from 1 and include skipped lines, so they match what an editor shows.
            commands.Add(ParseLine(i + 1, line));
        }
        return commands;
    }

    private static string StripComment(string line)
    {
        // A # inside a word stays: "screenshot a#1.png" is kept whole, while "click Play # start"
        // is cut to "click Play".
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        return line;
    }

    /// <summary>
    /// Expects a trimmed, non-empty line. The verb ends at the first space or tab and is matched
    /// case-sensitively, so "Wait" is unknown.
    /// </summary>
    private static ScriptCommand ParseLine(int n, string line)
    {
        int space = line.IndexOfAny([' ', '\t']);
        var verb = space < 0 ? line : line[..space];
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        switch (verb)
        {
            case "wait":
                // Zero is accepted: such a wait is over in the tick that starts it.
                return new ScriptCommand(n, ScriptVerb.Wait, Seconds: Number(n, "wait", One(n, "wait S", rest), allowZero: true));
            case "wait-scene":
                return WaitScene(n, rest);
            case "click":
                return new ScriptCommand(n, ScriptVerb.Click, Name(n, "click NAME", rest));
            case "key":
                return KeyCommand(n, rest);
            case "autopilot":
                return One(n, "autopilot on|off", rest) switch
                {
                    "on" => new ScriptCommand(n, ScriptVerb.Autopilot, On: true),
                    "off" => new ScriptCommand(n, ScriptVerb.Autopilot, On: false),
                    var other => throw new ScriptException(n, $"autopilot takes on or off, not '{other}'"),
                };
            case "screenshot":
                return new ScriptCommand(n, ScriptVerb.Screenshot, Name(n, "screenshot PATH", rest));
            case "quit":
                if (rest.Length > 0) throw new ScriptException(n, $"quit takes nothing after it, got '{rest}'");
                return new ScriptCommand(n, ScriptVerb.Quit);
            default:
                throw new ScriptException(n, $"unknown command '{verb}'; expected {Verbs}");
        }
    }

    private static ScriptCommand WaitScene(int n, string rest)
    {
        const string shape = "wait-scene NAME [TIMEOUT]";
        if (rest.Length == 0) throw new ScriptException(n, $"expected '{shape}'");
        // "wait-scene lvl 1" is kept as "lvl 1" with NaN. The runner then takes it as a scene of
        // that name if there is one, else as "lvl" with a timeout of 1 second.
        if (rest[0] != '"') return new ScriptCommand(n, ScriptVerb.WaitScene, rest, float.NaN);
        var tokens = Tokens(n, rest);
        if (tokens.Count > 2) throw new ScriptException(n, $"expected '{shape}', got {tokens.Count} words");
        // Quotes end the doubt, so the timeout is settled here: "Main Menu" 5 waits 5 seconds, and
        // "Main Menu" alone gets the default.
        float timeout = tokens.Count == 2 ? Number(n, "wait-scene timeout", tokens[1], allowZero: false) : ScriptRunner.DefaultSceneTimeout;
        if (tokens[0].Length == 0) throw new ScriptException(n, "wait-scene needs a scene name");
        return new ScriptCommand(n, ScriptVerb.WaitScene, tokens[0], timeout);
    }

    private static ScriptCommand KeyCommand(int n, string rest)
    {
        const string shape = "key down|up|press KEY";
        var tokens = Tokens(n, rest);
        if (tokens.Count != 2) throw new ScriptException(n, $"expected '{shape}'");
        var verb = tokens[0] switch
        {
            "down" => ScriptVerb.KeyDown,
            "up" => ScriptVerb.KeyUp,
            "press" => ScriptVerb.KeyPress,
            var other => throw new ScriptException(n, $"key takes down, up or press, not '{other}'"),
        };
        // Names only: Enum.TryParse would also take "7" as a key.
        var name = tokens[1];
        // Case is ignored, so "space" works. None is a valid enum name and would parse, hence its
        // own test.
        if (name.Length == 0 || !char.IsLetter(name[0]) || !Enum.TryParse<Key>(name, ignoreCase: true, out var key) || key == Key.None)
            throw new ScriptException(n, $"unknown key '{name}'; keys are named as A, Space, Up, Digit1, F1, LeftShift …");
        return new ScriptCommand(n, verb, Key: key);
    }

    /// <summary>A name or path: a quoted word, or the rest of the line as written.</summary>
    private static string Name(int n, string shape, string rest)
    {
        if (rest.Length == 0) throw new ScriptException(n, $"expected '{shape}'");
        // Unquoted text keeps its spaces: "click Play again" looks for "Play again".
        if (rest[0] != '"') return rest;
        var tokens = Tokens(n, rest);
        // Nothing may follow the closing quote's word, and an empty pair of quotes is refused.
        if (tokens.Count != 1 || tokens[0].Length == 0) throw new ScriptException(n, $"expected '{shape}'");
        return tokens[0];
    }

    /// <summary>
    /// For arguments of exactly one word; a missing argument gives no words and fails the same way
    /// as too many.
    /// </summary>
    private static string One(int n, string shape, string rest)
    {
        var tokens = Tokens(n, rest);
        if (tokens.Count != 1) throw new ScriptException(n, $"expected '{shape}'");
        return tokens[0];
    }

    private static float Number(int n, string what, string token, bool allowZero)
    {
        // The invariant culture makes "1.5" mean the same on every machine. NaN must be refused,
        // since WaitScene uses it to mark a timeout not yet known.
        if (!float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            throw new ScriptException(n, $"{what} needs a number of seconds, not '{token}'");
        if (value < 0 || (!allowZero && value == 0))
            throw new ScriptException(n, $"{what} needs {(allowZero ? "0 or more" : "more than 0")} seconds, not {token}");
        return value;
    }

    /// <summary>Words split at spaces; double quotes group words and are removed.</summary>
    private static List<string> Tokens(int n, string rest)
    {
        var tokens = new List<string>();
        var current = new StringBuilder();
        // inToken is kept apart from the buffer's length so that "" still yields an empty word,
        // which callers can then refuse.
        bool quoted = false, inToken = false;
        foreach (var c in rest)
        {
            if (c == '"')
            {
                // Quotes may open or close in mid-word: ab"c d"e is the single word abc de.
                quoted = !quoted;
                inToken = true;
            }
            else if (!quoted && char.IsWhiteSpace(c))
            {
                if (inToken) tokens.Add(current.ToString());
                current.Clear();
                inToken = false;
            }
            else
            {
                current.Append(c);
                inToken = true;
            }
        }
        if (quoted) throw new ScriptException(n, "a quote is not closed");
        // The last word has no space after it to end it.
        if (inToken) tokens.Add(current.ToString());
        return tokens;
    }
}
