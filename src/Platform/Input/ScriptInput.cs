/*
 * Turns a text script into key states and on-screen button presses. Parse checks the lines and
 * yields commands, the constructor sorts them by time, and Input calls Sample once per frame to
 * run those that have come due. Keys go into the state handed to Sample, while buttons are driven
 * directly through Ui. Holds outlast the frame that began them, so they wait in two lists until
 * they expire. A command that fails while running is recorded and logged, and the script goes on.
 */
using System.Globalization;

namespace SirenCity.Platform;

/// <summary>
/// Plays a script of timed input: one command a line, <c>at SECONDS press BUTTON</c>, <c>at SECONDS key KEY</c>,
/// <c>at SECONDS hold KEY FOR_SECONDS</c>, <c>at SECONDS release BUTTON</c>, <c>at SECONDS expect EXPRESSION</c>,
/// <c># comment</c>. Seconds are real seconds since start (they go on while the game is paused).
/// </summary>
public sealed class ScriptInput : IInputBackend
{
    public enum CommandKind { Press, Key, Hold, HoldButton, Release, Expect }

    /// <summary>
    /// Target holds a key name, a button name or an expression, depending on Kind. Duration is 0
    /// except for the two holds.
    /// </summary>
    public sealed record Command(double At, CommandKind Kind, string Target, double Duration, int Line);

    readonly List<Command> _commands;
    readonly List<(Key Key, double Until)> _held = new();
    readonly List<(string Button, double Until)> _heldButtons = new();
    readonly Func<string, (bool Ok, string Detail)>? _expect;
    /// <summary>
    /// Index of the first command not yet run; it only moves forward, so a command runs once.
    /// </summary>
    int _next;

    public ScriptInput(IEnumerable<Command> commands, Func<string, (bool Ok, string Detail)>? expect = null)
    {
        // Sample stops at the first command that is not due, so the list must be in time order.
        // Commands with equal times run in script order.
        _commands = commands.OrderBy(c => c.At).ThenBy(c => c.Line).ToList();
        _expect = expect;
    }

    /// <summary>Commands that could not run (a missing button) and expectations that failed.</summary>
    public List<string> Failures { get; } = new();
    public int ExpectationsPassed { get; private set; }
    /// <summary>
    /// Running the last command is not enough: a hold it began must also have expired.
    /// </summary>
    public bool Finished => _next >= _commands.Count && _held.Count == 0 && _heldButtons.Count == 0;
    /// <summary>
    /// The latest planned end, which need not belong to the last command: "at 2 hold W 5" gives 7
    /// even if another command starts at 6. Holds are timed from the frame that starts them, so the
    /// real end can come slightly later.
    /// </summary>
    public double EndTime => _commands.Count == 0 ? 0 : _commands.Max(c => c.At + c.Duration);

    public static ScriptInput Load(string path, Func<string, (bool Ok, string Detail)>? expect = null) =>
        new(Parse(File.ReadAllLines(path)), expect);

    /// <summary>
    /// Parses script lines. Lines that cannot be read throw one <see cref="FormatException"/> naming every one of
    /// them with its number (one a line of the message), so a broken script fails loudly and all at once.
    /// </summary>
    public static List<Command> Parse(IEnumerable<string> lines)
    {
        var problems = new List<string>();
        var result = Parse(lines, problems);
        if (problems.Count > 0) throw new FormatException(string.Join("\n", problems));
        return result;
    }

    /// <summary>Parses script lines; each line that cannot be read adds one "script line N: ..." to <paramref name="problems"/>.</summary>
    public static List<Command> Parse(IEnumerable<string> lines, List<string> problems)
    {
        var result = new List<Command>();
        int n = 0;
        foreach (var raw in lines)
        {
            // Blank and comment lines count too, so the number matches the one a text editor
            // shows.
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string? problem = ParseLine(line, n, result);
            if (problem != null) problems.Add($"script line {n}: {problem}: {Shown(line)}");
        }
        return result;
    }

    static string? ParseLine(string line, int n, List<Command> result)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 4 || parts[0] != "at") return "expected 'at SECONDS COMMAND ARGUMENT'";
        if (!TrySeconds(parts[1], out var at)) return $"'{Shown(parts[1])}' is not a number of seconds";
        string command = parts[2];
        // Word counts include "at" and the time, so "at 2 hold W 1.5" has 5. Zero marks an unknown
        // command.
        int expected = command switch { "press" or "release" or "key" => 4, "hold" => 5, "expect" => 6, _ => 0 };
        if (expected == 0) return $"unknown command '{Shown(command)}' (press, release, key, hold, expect)";
        if (parts.Length != expected)
        {
            return command switch
            {
                "hold" => "expected 'at SECONDS hold KEY_OR_BUTTON FOR_SECONDS'",
                "expect" => "expected 'at SECONDS expect FIELD OP VALUE'",
                _ => $"expected 'at SECONDS {command} {(command == "key" ? "KEY" : "BUTTON")}' and nothing after it",
            };
        }
        switch (command)
        {
            case "press": result.Add(new Command(at, CommandKind.Press, parts[3], 0, n)); break;
            case "release": result.Add(new Command(at, CommandKind.Release, parts[3], 0, n)); break;
            case "key":
                if (!TryKey(parts[3], out var key)) return $"unknown key '{Shown(parts[3])}'";
                // Stores the enum's own spelling, so "space" becomes "Space"; Sample's Enum.Parse
                // is case-sensitive and relies on this.
                result.Add(new Command(at, CommandKind.Key, key.ToString(), 0, n));
                break;
            case "hold":
                if (!TrySeconds(parts[4], out var d)) return $"'{Shown(parts[4])}' is not a number of seconds";
                // Key names win: a target is taken as a button only when it is not a key.
                if (TryKey(parts[3], out var k)) result.Add(new Command(at, CommandKind.Hold, k.ToString(), d, n));
                else result.Add(new Command(at, CommandKind.HoldButton, parts[3], d, n));
                break;
            default:
                if (parts[4] is not ("==" or "!=" or ">" or ">=" or "<" or "<=")) return $"unknown comparison '{Shown(parts[4])}' (==, !=, >, >=, <, <=)";
                // Rejoins the three words with single spaces, whatever spacing the script used.
                result.Add(new Command(at, CommandKind.Expect, string.Join(' ', parts, 3, parts.Length - 3), 0, n));
                break;
        }
        return null;
    }

    /// <summary>
    /// The invariant culture makes "1.5" read the same on any machine. Negative, infinite and NaN
    /// times are refused.
    /// </summary>
    static bool TrySeconds(string s, out double seconds) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && double.IsFinite(seconds) && seconds >= 0;

    // Key names only: not numbers, not lists of names.
    static bool TryKey(string s, out Key key) =>
        Enum.TryParse(s, true, out key) && Enum.IsDefined(key) && char.IsLetter(s[0]) && !s.Contains(',', StringComparison.Ordinal);

    static string Shown(string s) => s.Length <= 80 ? s : s[..80] + "…";

    public void Sample(InputState state)
    {
        double now = Time.unscaledTime;
        // The small tolerance lets a command run on its intended frame when rounding leaves the
        // clock a hair short of its time.
        while (_next < _commands.Count && _commands[_next].At <= now + 1e-9)
        {
            var c = _commands[_next++];
            switch (c.Kind)
            {
                case CommandKind.Key:
                    // A tap: down for this frame only.
                    _held.Add((Enum.Parse<Key>(c.Target), now));
                    break;
                case CommandKind.Hold:
                    // Counts from this frame rather than from At, so a late frame does not shorten
                    // the hold.
                    _held.Add((Enum.Parse<Key>(c.Target), now + c.Duration));
                    break;
                case CommandKind.Press:
                    if (!Ui.Press(c.Target)) Fail(c, $"no active button '{c.Target}'");
                    break;
                case CommandKind.HoldButton:
                    var b = Ui.FindButton(c.Target);
                    if (b == null) { Fail(c, $"no active button '{c.Target}'"); }
                    else { b.SetHeld(true); _heldButtons.Add((c.Target, now + c.Duration)); }
                    break;
                case CommandKind.Release:
                    Ui.FindButton(c.Target)?.SetHeld(false);
                    break;
                case CommandKind.Expect:
                    // Without a checker the expectation counts as neither passed nor failed.
                    if (_expect == null) break;
                    // Runs before Input merges this back-end's state, so a key tapped by the same
                    // call is not yet visible through Input.
                    var (ok, detail) = _expect(c.Target);
                    if (ok) ExpectationsPassed++;
                    else Fail(c, $"expected {c.Target}, but {detail}");
                    break;
            }
        }
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            // Set before the expiry test, so a tap, whose end equals now, is still down for one
            // frame. It is set again on later frames because Input clears the state before each
            // call.
            state.Keys[(int)_held[i].Key] = true;
            if (now >= _held[i].Until) _held.RemoveAt(i);
        }
        for (int i = _heldButtons.Count - 1; i >= 0; i--)
        {
            // Unlike keys, a button is let go on the first frame at or past its end.
            if (now < _heldButtons[i].Until) continue;
            // The button is looked up again by name, as it may have gone since the hold began;
            // then there is nothing to release.
            Ui.FindButton(_heldButtons[i].Button)?.SetHeld(false);
            _heldButtons.RemoveAt(i);
        }
    }

    void Fail(Command c, string what)
    {
        var msg = $"script line {c.Line} at {c.At.ToString(CultureInfo.InvariantCulture)} s: {what}";
        Failures.Add(msg);
        Log.Error(msg);
    }
}
