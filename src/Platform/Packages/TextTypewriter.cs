namespace SirenCity.Platform;

/// <summary>
/// Types a label's text out one character at a time (the call panel's description). Put it on the object of a
/// <see cref="TextLabel"/>; give it a text with <see cref="SetText"/>, then <see cref="Play"/>.
/// </summary>
public sealed class TextTypewriter : Component
{
    /// <summary>Characters revealed per second of game time.</summary>
    public float CharactersPerSecond = 45f;
    /// <summary>The label typed into; found on the same object when not set.</summary>
    public TextLabel? Label;

    string _fullText = "";
    // PERF: every prefix is cut once per text, so the frames that reveal characters allocate nothing.
    string[] _prefixes = Array.Empty<string>();
    float _elapsed;
    float _delay;
    int _shown = -1;

    /// <summary>The whole text being typed.</summary>
    public string FullText => _fullText;
    /// <summary>Characters shown so far.</summary>
    public int VisibleCharacters => _shown < 0 ? 0 : _shown;
    /// <summary>True until the whole text is shown.</summary>
    public bool IsPlaying { get; private set; }

    public override void onCreate() => Label ??= GetComponent<TextLabel>();

    /// <summary>Sets the text to type; the label is cleared until <see cref="Play"/> starts.</summary>
    public void SetText(string text)
    {
        _fullText = text ?? "";
        _prefixes = new string[_fullText.Length + 1];
        for (int i = 0; i <= _fullText.Length; i++) _prefixes[i] = _fullText[..i];
        IsPlaying = false;
        Show(0);
    }

    /// <summary>Types the text from its first character, after a delay in seconds of game time.</summary>
    public void Play(float delay = 0f)
    {
        _elapsed = 0f;
        _delay = MathF.Max(0f, delay);
        IsPlaying = true;
        _shown = -1;
        Show(0);
    }

    /// <summary>Shows the whole text at once.</summary>
    public void Finish()
    {
        IsPlaying = false;
        Show(_fullText.Length);
    }

    public override void onFrame()
    {
        if (!IsPlaying) return;
        _elapsed += Time.deltaTime;
        float typing = _elapsed - _delay;
        if (typing < 0f) return;
        int count = Math.Min(_fullText.Length, (int)(typing * CharactersPerSecond) + 1);
        Show(count);
        if (count >= _fullText.Length) IsPlaying = false;
    }

    void Show(int count)
    {
        if (count == _shown || Label == null) return;
        _shown = count;
        Label.text = _prefixes.Length > count ? _prefixes[count] : _fullText;
    }
}
