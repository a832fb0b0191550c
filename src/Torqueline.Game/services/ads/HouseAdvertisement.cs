/*
 * Carries one advertisement through loading, showing and destruction, using HouseAdService for its
 * timer and panel. Load leads to FinishLoad, which sets IsLoaded or raises FailedToLoad; Show
 * spends that loaded state and opens the panel, which reports back through RaiseEarned and
 * RaiseClosed. After Destroy none of these steps has any effect.
 */
namespace Torqueline.Game.Services.Ads;

/// <summary>One house advertisement: "loads" after the service's delay and shows as a panel in the game window.</summary>
public sealed class HouseAdvertisement : IAdvertisement
{
    readonly HouseAdService service;
    static int nextId;
    /// <summary>
    /// Load timers of all advertisements run on the same service, so a unique name lets Destroy
    /// cancel only its own.
    /// </summary>
    readonly string timerName = "HouseAdLoad" + Interlocked.Increment(ref nextId);
    bool destroyed;

    internal HouseAdvertisement(HouseAdService service, string unitId, bool rewarded)
    {
        this.service = service;
        UnitId = unitId;
        Rewarded = rewarded;
    }

    public string UnitId { get; }
    public bool Rewarded { get; }
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed => destroyed;

    public event Action? Loaded;
    public event Action? FailedToLoad;
    public event Action? FailedToShow;
    public event Action? Closed;
    public event Action? EarnedReward;

    public void Load()
    {
        if (destroyed || IsLoaded) return;
        // Results always come after the delay, so a client that reloads on failure retries at that pace.
        service.Invoke(FinishLoad, service.Settings.LoadDelay, timerName);
    }

    void FinishLoad()
    {
        if (destroyed) return;
        if (service.Settings.NoFill || service.Settings.FailLoad)
        {
            FailedToLoad?.Invoke();
            return;
        }
        IsLoaded = true;
        Loaded?.Invoke();
    }

    public void Show()
    {
        if (destroyed) return;
        // One panel at a time: a show fails while another is open. Failure also spends the load,
        // so a new Load is needed.
        if (!IsLoaded || service.Settings.FailShow || service.Showing is not null)
        {
            IsLoaded = false;
            FailedToShow?.Invoke();
            return;
        }
        IsLoaded = false;
        service.Open(this);
    }

    public void Destroy()
    {
        // Set first, so that dismissing an open panel below raises nothing.
        destroyed = true;
        IsLoaded = false;
        service.CancelInvoke(timerName);
        service.Discard(this);
        Loaded = FailedToLoad = FailedToShow = Closed = EarnedReward = null;
    }

    internal void RaiseEarned() { if (!destroyed) EarnedReward?.Invoke(); }
    internal void RaiseClosed() { if (!destroyed) Closed?.Invoke(); }
}
