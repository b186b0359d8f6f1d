using SirenCity.Platform;

namespace SirenCity.Game;

/// <summary>
/// One setting of the options screen: its key in the prefs store, the values it may take (with what the screen
/// shows for each) and its default. A stored value that is not one of them is dropped for the default, alone.
/// </summary>
public sealed class GameOption
{
    public readonly string Name;
    public readonly string Label;
    public readonly int[] Values;
    public readonly string[] Shown;
    public readonly int Default;
    public int Value { get; private set; }

    public GameOption(string name, string label, int[] values, string[] shown, int defaultValue)
    {
        if (values.Length != shown.Length || Array.IndexOf(values, defaultValue) < 0)
            throw new ArgumentException("option " + name + ": every value needs a text and the default must be one of them");
        Name = name;
        Label = label;
        Values = values;
        Shown = shown;
        Default = defaultValue;
        Value = defaultValue;
    }

    /// <summary>The prefs key the value lives under.</summary>
    public string Key => "opt_" + Name;

    public bool On => Value != 0;

    public string Text => Shown[Array.IndexOf(Values, Value)];

    public bool IsValid(int value) => Array.IndexOf(Values, value) >= 0;

    /// <summary>Reads the stored value; a missing key gives the default, a bad one the default and a log line.</summary>
    public void Load()
    {
        Value = Default;
        if (!Prefs.HasKey(Key)) return;
        const int Missing = int.MinValue;
        int stored = Prefs.GetInt(Key, Missing);
        if (stored != Missing && IsValid(stored))
        {
            Value = stored;
            return;
        }
        Log.Warning("Option " + Name + " holds " + Describe() + ", which it cannot take; using " + Text);
    }

    string Describe()
    {
        if (Prefs.GetInt(Key, int.MinValue) is var i && i != int.MinValue) return i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return "\"" + Prefs.GetString(Key, "") + "\"";
    }

    /// <summary>Takes <paramref name="value"/> if it is one of the values; false (and no change) otherwise.</summary>
    public bool Set(int value)
    {
        if (!IsValid(value)) return false;
        Value = value;
        Prefs.SetInt(Key, value);
        return true;
    }

    /// <summary>Takes <paramref name="value"/> for this run only, leaving the stored one as it was (a command line's choice).</summary>
    public bool SetForRun(int value)
    {
        if (!IsValid(value)) return false;
        Value = value;
        return true;
    }

    /// <summary>
    /// The next (or, with a negative step, the previous) value: a scale stops at its ends, a choice goes round.
    /// </summary>
    public void Step(int step)
    {
        int i = Array.IndexOf(Values, Value);
        int n = Values.Length;
        Set(Values[IsScale ? Math.Clamp(i + step, 0, n - 1) : ((i + step) % n + n) % n]);
    }

    /// <summary>The values run from least to most (volumes, sizes): past the last one there is no going round to the first.</summary>
    public bool IsScale { get; init; }
}
