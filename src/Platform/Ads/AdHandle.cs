namespace SirenCity.Platform;

/// <summary>One advert unit's handle: its unit identifier, its last request and where its load stands.</summary>
public abstract class AdHandle
{
    int _loadToken;

    protected AdHandle(AdFormat format, string unitId)
    {
        Format = format;
        UnitId = unitId ?? "";
    }

    public AdFormat Format { get; }
    public string UnitId { get; }
    public AdLoadState State { get; internal set; }
    /// <summary>The request of the last load, null before the first.</summary>
    public AdRequest? Request { get; private set; }
    /// <summary>Which of the house adverts fills this handle (counted by the network per load).</summary>
    public int Creative { get; internal set; }

    public bool IsLoaded() => State == AdLoadState.Loaded;

    /// <summary>Starts a load; its outcome arrives after the network's load latency, on the frame loop.</summary>
    protected void StartLoad(AdRequest request)
    {
        if (State == AdLoadState.Destroyed) return;
        Request = request;
        State = AdLoadState.Loading;
        int token = ++_loadToken;
        AdNetwork.Load(this, request, token);
    }

    /// <summary>The network's answer to load <paramref name="token"/>; a newer load or a destroy makes it stale.</summary>
    internal void Complete(int token, bool filled, string message, int creative)
    {
        if (token != _loadToken || State != AdLoadState.Loading) return;
        Creative = creative;
        State = filled ? AdLoadState.Loaded : AdLoadState.Failed;
        if (filled) OnLoaded();
        else OnFailedToLoad(message);
    }

    protected abstract void OnLoaded();
    protected abstract void OnFailedToLoad(string message);

    /// <summary>Sends an event on the frame loop, never inside the caller's call.</summary>
    protected void Raise(EventHandler? handler) => AdNetwork.Post(0f, () => handler?.Invoke(this, EventArgs.Empty));

    protected void Raise<T>(EventHandler<T>? handler, T args) where T : EventArgs => AdNetwork.Post(0f, () => handler?.Invoke(this, args));

    public override string ToString() => Format + " " + UnitId + " (" + State + ")";
}
