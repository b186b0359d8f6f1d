namespace SirenCity.Platform;

/// <summary>Why an advert failed to load, show or present.</summary>
public sealed class AdErrorEventArgs : EventArgs
{
    public AdErrorEventArgs(string message) => Message = message;

    public string Message { get; }
}
