/*
 * Turns the text of a script into a list of commands that can be run without parsing anything
 * again. ScriptParser.Parse cuts the text into lines and removes comments, then ParseLine picks
 * the verb and has small helpers split, unquote and convert the arguments. The first fault throws
 * a ScriptException carrying the 1-based line number, so a caller gets either the complete list or
 * none of it. GameRun parses before it sets up the session and passes the list to ScriptRunner.
 */
using System.Globalization;
using TwinFronts.Engine;

namespace TwinFronts.Cli;

/// <summary>
/// The verb decides which fields of ScriptCommand carry meaning: Count is a number of frames for
/// Wait and Hold but an entry index for Select; X and Y are the two numbers of Look, and X alone is
/// the value of Slide.
/// </summary>
public enum ScriptVerb
{
    Wait,
    Click,
    Key,
    Hold,
    Look,
    Select,
    Slide,
    Type,
    ExpectScene,
    ExpectText,
    Screenshot,
}

/// <summary>One parsed line of a script; the numbers are already checked.</summary>
/// <param name="Value">The text a <c>type</c> command puts into its field.</param>
public sealed record ScriptCommand(int Line, ScriptVerb Verb, string Name, int Count = 0, float X = 0f, float Y = 0f, Key Key = Key.None, string Value = "");

/// <summary>A script that could not be read or run: the line and what went wrong.</summary>
public sealed class ScriptException(int line, string problem) : Exception($"script line {line}: {problem}")
{
    public int Line { get; } = line;

    /// <summary>
    /// The bare description; Message already puts the line number in front of it, so printing Line
    /// together with Message would show the number twice.
    /// </summary>
    public string Problem { get; } = problem;
}

/// <summary>
/// Reads the script language: one command a line, <c>#</c> starts a comment, blank lines are
/// skipped. A name may be written in double quotes; without them it runs to the end of the line
/// (or up to the number that follows it).
/// </summary>
public static class ScriptParser
{
    public static IReadOnlyList<ScriptCommand> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // The comment goes first, so a line holding nothing else becomes empty and is skipped.
            // Trim also removes the carriage return that splitting at the line feed leaves on
            // Windows line ends.
            var line = StripComment(lines[i]).Trim();
            if (line.Length == 0)
                continue;
            // Counts from the index in the whole text, so skipped lines still count and the number
            // matches what an editor shows.
            commands.Add(ParseLine(i + 1, line));
        }
        return commands;
    }

    /// <summary>
    /// Each double quote flips the state and there is no escape for one. So click "Level #2" #
    /// start keeps the quoted #2 and loses the rest, while an unquoted click Level #2 is cut to
    /// click Level.
    /// </summary>
    private static string StripComment(string line)
    {
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '"')
                quoted = !quoted;
            else if (line[i] == '#' && !quoted)
                return line[..i];
        }
        return line;
    }

    private static ScriptCommand ParseLine(int n, string line)
    {
        int space = line.IndexOfAny([' ', '\t']);
        // Only the verb is lowered, so WAIT 5 works while labels and texts keep their case.
        var verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
        var rest = space < 0 ? string.Empty : line[(space + 1)..].Trim();
        switch (verb)
        {
            case "wait":
                return new ScriptCommand(n, ScriptVerb.Wait, string.Empty, Count: Frames(n, rest, "wait"));
            case "click":
                return new ScriptCommand(n, ScriptVerb.Click, Name(n, rest, "click LABEL"));
            case "key":
                return new ScriptCommand(n, ScriptVerb.Key, rest, Key: KeyName(n, Name(n, rest, "key NAME")));
            case "hold":
            {
                var (name, last) = SplitLast(n, rest, "hold NAME FRAMES");
                return new ScriptCommand(n, ScriptVerb.Hold, name, Count: Frames(n, last, "hold"), Key: KeyName(n, name));
            }
            case "look":
            {
                // Dropping empty entries lets several blanks stand between the two numbers without
                // counting as extra arguments.
                var parts = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2)
                    throw new ScriptException(n, "look needs two numbers: look DX DY");
                return new ScriptCommand(n, ScriptVerb.Look, string.Empty, X: Number(n, parts[0]), Y: Number(n, parts[1]));
            }
            case "select":
            {
                var (name, last) = SplitLast(n, rest, "select NAME INDEX");
                // The style accepts a sign, so -1 parses and needs the separate test; a number too
                // large for an int fails the parse itself.
                if (!int.TryParse(last, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index) || index < 0)
                    throw new ScriptException(n, $"select needs an entry index of 0 or more, not {Printable.Quote(last)}");
                return new ScriptCommand(n, ScriptVerb.Select, name, Count: index);
            }
            case "slide":
            {
                var (name, last) = SplitLast(n, rest, "slide NAME VALUE");
                return new ScriptCommand(n, ScriptVerb.Slide, name, X: Number(n, last));
            }
            case "type":
            {
                var (field, text) = SplitFirst(n, rest, "type FIELD TEXT");
                return new ScriptCommand(n, ScriptVerb.Type, field, Value: text);
            }
            case "expect-scene":
                return new ScriptCommand(n, ScriptVerb.ExpectScene, Name(n, rest, "expect-scene NAME"));
            case "expect-text":
                return new ScriptCommand(n, ScriptVerb.ExpectText, Name(n, rest, "expect-text TEXT"));
            case "screenshot":
                return new ScriptCommand(n, ScriptVerb.Screenshot, Name(n, rest, "screenshot FILE"));
            default:
                throw new ScriptException(n, $"unknown command {Printable.Quote(verb)} (known: wait, click, key, hold, look, select, slide, type, expect-scene, expect-text, screenshot)");
        }
    }

    /// <summary>
    /// Takes the whole remainder as the name, so click New Game needs no quotes. An empty pair of
    /// quotes counts as a missing argument.
    /// </summary>
    private static string Name(int n, string rest, string usage)
    {
        var name = Unquote(n, rest);
        if (name.Length == 0)
            throw new ScriptException(n, $"missing argument: {usage}");
        return name;
    }

    // A name that opens a quote must close it at its end; otherwise a typo would run as a name with a quote in it.
    private static string Unquote(int n, string s)
    {
        s = s.Trim();
        if (s.Length == 0 || s[0] != '"')
            return s;
        // A lone quote is its own first and last character, so the length is tested too; without
        // that, the slice below would be out of range.
        if (s.Length < 2 || s[^1] != '"')
            throw new ScriptException(n, $"the name {Printable.Quote(s)} opens a double quote that does not close at its end");
        return s[1..^1];
    }

    /// <summary>
    /// Cuts at the last blank, so select Graphics Quality 2 gives Graphics Quality and 2. The
    /// caller has trimmed the line, so the last part is not empty. When the number is forgotten
    /// after a quoted name with spaces, the cut falls inside the quotes and the error is about the
    /// quote.
    /// </summary>
    private static (string Name, string Last) SplitLast(int n, string rest, string usage)
    {
        int cut = rest.LastIndexOfAny([' ', '\t']);
        if (cut < 0)
            throw new ScriptException(n, $"missing argument: {usage}");
        var name = Unquote(n, rest[..cut]);
        if (name.Length == 0)
            throw new ScriptException(n, $"missing argument: {usage}");
        return (name, rest[(cut + 1)..]);
    }

    /// <summary>
    /// A first word (or a quoted name) and the rest of the line, which may be quoted to keep
    /// spaces at its ends or to be empty (<c>""</c>).
    /// </summary>
    private static (string First, string Remainder) SplitFirst(int n, string rest, string usage)
    {
        string first, after;
        if (rest.StartsWith('"'))
        {
            int close = rest.IndexOf('"', 1);
            if (close < 0)
                throw new ScriptException(n, $"missing closing quote: {usage}");
            first = rest[1..close];
            after = rest[(close + 1)..];
            if (after.Length > 0 && after[0] is not (' ' or '\t'))
                throw new ScriptException(n, $"a space must follow the quoted name: {usage}");
        }
        else
        {
            int cut = rest.IndexOfAny([' ', '\t']);
            first = cut < 0 ? rest : rest[..cut];
            after = cut < 0 ? string.Empty : rest[cut..];
        }
        after = after.Trim();
        // Tested while the quotes are still on: a written "" has length 2 and passes, to become
        // the empty text below, whereas a line that stops after the field name is refused.
        if (first.Length == 0 || after.Length == 0)
            throw new ScriptException(n, $"missing argument: {usage} (write \"\" for an empty text)");
        // Quotes come off only as a pair. Unlike in Unquote, a single one is no error here and
        // stays part of the typed text.
        return (first, after.Length >= 2 && after[0] == '"' && after[^1] == '"' ? after[1..^1] : after);
    }

    private static int Frames(int n, string s, string verb)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) || frames < 0)
            throw new ScriptException(n, $"{verb} needs a whole number of frames (0 or more), not {Printable.Quote(s)}");
        return frames;
    }

    private static float Number(int n, string s)
    {
        // Parsing accepts NaN, and a number too large for a float, such as 1e39, comes out as
        // infinity; the finite test refuses both. A decimal comma fails in the parse, whatever the
        // system's language.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new ScriptException(n, $"{Printable.Quote(s)} is not a number (use a dot for decimals)");
        return v;
    }

    private static Key KeyName(int n, string name)
    {
        // Resolved while parsing, so a misspelt key stops the script before its first command
        // runs.
        if (!InputState.TryParseKey(name, out var key))
            throw new ScriptException(n, $"unknown key {Printable.Quote(name)} (names like ESCAPE, W, SPACE, ONE, LEFT_SHIFT)");
        return key;
    }
}
