namespace SirenCity.Platform;

/// <summary>What a shown advert earned the game (a house advert earns nothing; the event still arrives).</summary>
public sealed class AdValueEventArgs : EventArgs
{
    public AdValueEventArgs(long valueMicros, string currency)
    {
        ValueMicros = valueMicros;
        Currency = currency;
    }

    public long ValueMicros { get; }
    public string Currency { get; }
}
