using System.Collections.Concurrent;
using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Ads;

/// <summary>
/// One ad object of the ad package. Its state changes on the main thread only; the package's load work reaches it
/// through <see cref="Post"/>, a thread-safe queue that the owner object's frame step empties.
/// </summary>
public abstract class AdUnit
{
    private readonly ConcurrentQueue<QueuedAdEvent> _events = new();
    private readonly Delegate?[] _callbacks = new Delegate?[Enum.GetValues<AdEvent>().Length];

    private protected AdUnit(string placementId, AdFormat format)
    {
        PlacementId = placementId;
        Format = format;
    }

    public string PlacementId { get; }
    public AdFormat Format { get; }

    /// <summary>The scene object whose frame steps deliver this ad's callbacks, once attached.</summary>
    public SceneObject? Owner { get; internal set; }

    /// <summary>The loaded card; null until a load has been delivered, and again after release.</summary>
    public AdCard? Card { get; internal set; }

    public bool IsLoaded => Card is not null;
    public bool IsReleased { get; internal set; }

    /// <summary>A load has been requested and its outcome not delivered yet.</summary>
    public bool IsLoading { get; internal set; }

    /// <summary>Numbers the loads so that the outcome of a cancelled one is recognised and dropped.</summary>
    internal int LoadNumber { get; set; }

    internal CancellationTokenSource? LoadCancel { get; set; }

    /// <summary>Events produced but not yet delivered.</summary>
    internal int Pending => _events.Count;

    /// <summary>Any thread: queues an event for delivery on the main thread (dropped once the owner's scene has ended).</summary>
    internal void Post(QueuedAdEvent e)
    {
        if (Owner is { Scene.Ended: true })
        {
            return;
        }
        _events.Enqueue(e);
    }

    internal bool TryTake(out QueuedAdEvent e) => _events.TryDequeue(out e);

    internal void DropPending() => _events.Clear();

    internal void SetCallback(AdEvent kind, Delegate callback) => _callbacks[(int)kind] = callback;

    internal Delegate? CallbackOf(AdEvent kind) => _callbacks[(int)kind];

    public override string ToString() => $"{Format} ad {PlacementId}";
}
