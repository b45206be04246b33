namespace Tovasko.Game.Promo;

/// Where a banner sits when it is placed by name.
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}

/// A plain ad request: no targeting.
public sealed class AdRequest;

/// The reports an ad object gives; the service raises them when it likes, not on the main loop.
public abstract class AdHandle
{
    public event Action? Loaded;
    public event Action? FailedToLoad;
    public event Action? Opening;
    public event Action? FailedToShow;
    public event Action? Closed;
    public event Action? LeavingApplication;
    public event Action? UserEarnedReward;

    public abstract void Load(AdRequest request);
    public abstract void Destroy();

    protected void RaiseLoaded() => Loaded?.Invoke();
    protected void RaiseFailedToLoad() => FailedToLoad?.Invoke();
    protected void RaiseOpening() => Opening?.Invoke();
    protected void RaiseFailedToShow() => FailedToShow?.Invoke();
    protected void RaiseClosed() => Closed?.Invoke();
    protected void RaiseLeavingApplication() => LeavingApplication?.Invoke();
    protected void RaiseUserEarnedReward() => UserEarnedReward?.Invoke();
}

public abstract class BannerAd : AdHandle
{
    public abstract void Show();
    public abstract void Hide();
    public abstract void SetPosition(AdPosition position);
    /// In density-independent units from the top left.
    public abstract void SetPosition(int x, int y);
    public abstract float WidthInPixels { get; }
    public abstract float HeightInPixels { get; }
}

/// An interstitial or a rewarded ad: it covers the screen when shown.
public abstract class FullScreenAd : AdHandle
{
    public abstract bool IsLoaded { get; }
    public abstract void Show();
}

/// What the game asks of an advertising service.
public interface IAdService
{
    /// Pause the application while a full-screen ad shows (where the platform can).
    void SetPauseAppDuringFullScreenAds(bool pause);

    /// Child-directed treatment is left unspecified.
    void SetRequestConfiguration();

    /// `completed` may be called from any thread.
    void Initialize(Action completed);

    /// A banner as wide as the screen.
    BannerAd CreateBanner(string unitId, AdPosition position);

    FullScreenAd CreateInterstitial(string unitId);

    FullScreenAd CreateRewarded(string unitId);
}
