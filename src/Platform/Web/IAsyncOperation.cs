namespace SirenCity.Platform;

/// <summary>Work that finishes off the frame loop (a web request, say); sequences wait on it with <c>Wait.Until</c>.</summary>
public interface IAsyncOperation
{
    /// <summary>True once the work has finished, successfully or not; never goes back to false.</summary>
    bool IsDone { get; }
}
