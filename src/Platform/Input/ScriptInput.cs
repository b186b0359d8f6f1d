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

    public sealed record Command(double At, CommandKind Kind, string Target, double Duration, int Line);

    readonly List<Command> _commands;
    readonly List<(Key Key, double Until)> _held = new();
    readonly List<(string Button, double Until)> _heldButtons = new();
    readonly Func<string, (bool Ok, string Detail)>? _expect;
    int _next;

    public ScriptInput(IEnumerable<Command> commands, Func<string, (bool Ok, string Detail)>? expect = null)
    {
        _commands = commands.OrderBy(c => c.At).ThenBy(c => c.Line).ToList();
        _expect = expect;
    }

    /// <summary>Commands that could not run (a missing button) and expectations that failed.</summary>
    public List<string> Failures { get; } = new();
    public int ExpectationsPassed { get; private set; }
    public bool Finished => _next >= _commands.Count && _held.Count == 0 && _heldButtons.Count == 0;
    public double EndTime => _commands.Count == 0 ? 0 : _commands.Max(c => c.At + c.Duration);

    public static ScriptInput Load(string path, Func<string, (bool Ok, string Detail)>? expect = null) =>
        new(Parse(File.ReadAllLines(path)), expect);

    /// <summary>Parses script lines; a line that cannot be read throws with its number, so a broken script fails loudly.</summary>
    public static List<Command> Parse(IEnumerable<string> lines)
    {
        var result = new List<Command>();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 4 || parts[0] != "at" || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var at))
                throw new FormatException($"script line {n}: expected 'at SECONDS COMMAND ARGUMENT': {line}");
            switch (parts[2])
            {
                case "press": result.Add(new Command(at, CommandKind.Press, parts[3], 0, n)); break;
                case "release": result.Add(new Command(at, CommandKind.Release, parts[3], 0, n)); break;
                case "key": result.Add(new Command(at, CommandKind.Key, ParseKey(parts[3], n).ToString(), 0, n)); break;
                case "hold":
                    if (parts.Length < 5 || !double.TryParse(parts[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
                        throw new FormatException($"script line {n}: expected 'at SECONDS hold KEY FOR_SECONDS': {line}");
                    if (Enum.TryParse<Key>(parts[3], true, out var k)) result.Add(new Command(at, CommandKind.Hold, k.ToString(), d, n));
                    else result.Add(new Command(at, CommandKind.HoldButton, parts[3], d, n));
                    break;
                case "expect": result.Add(new Command(at, CommandKind.Expect, string.Join(' ', parts, 3, parts.Length - 3), 0, n)); break;
                default: throw new FormatException($"script line {n}: unknown command '{parts[2]}'");
            }
        }
        return result;
    }

    static Key ParseKey(string s, int line) =>
        Enum.TryParse<Key>(s, true, out var k) ? k : throw new FormatException($"script line {line}: unknown key '{s}'");

    public void Sample(InputState state)
    {
        double now = Time.unscaledTime;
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
                    if (_expect == null) break;
                    var (ok, detail) = _expect(c.Target);
                    if (ok) ExpectationsPassed++;
                    else Fail(c, $"expected {c.Target}, but {detail}");
                    break;
            }
        }
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            state.Keys[(int)_held[i].Key] = true;
            if (now >= _held[i].Until) _held.RemoveAt(i);
        }
        for (int i = _heldButtons.Count - 1; i >= 0; i--)
        {
            if (now < _heldButtons[i].Until) continue;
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
