using System.Globalization;

namespace SnackStack.Platform;

/// <summary>How simulated ads end when nobody is there to close them.</summary>
public enum AdPolicy
{
    /// <summary>Every ad runs its full length (in the window the player may still close it early).</summary>
    WatchToEnd,
    /// <summary>Every ad is closed <see cref="SimulatedAdSettings.CloseEarlyAfter"/> seconds in: no reward.</summary>
    CloseEarly,
    /// <summary>No ad ever loads.</summary>
    NeverLoaded,
}

public sealed class SimulatedAdSettings
{
    /// <summary>Seconds from start until the service reports ready.</summary>
    public float InitDelay { get; init; } = 0.5f;
    /// <summary>Seconds one load attempt takes; an unfilled attempt is retried after the same delay.</summary>
    public float LoadDelay { get; init; } = 2f;
    /// <summary>Chance from 0 to 1 that a load attempt brings an ad, per kind.</summary>
    public float RewardedFill { get; init; } = 1f;
    public float InterstitialFill { get; init; } = 1f;
    /// <summary>Seconds after an interstitial is shown before the next one is allowed.</summary>
    public float InterstitialCooldown { get; init; } = 30f;
    /// <summary>How long each kind of ad runs, in seconds.</summary>
    public float RewardedLength { get; init; } = 15f;
    public float InterstitialLength { get; init; } = 5f;
    /// <summary>Seconds an ad runs before the player may close it (a rewarded ad closed then gives no reward).</summary>
    public float ClosableAfter { get; init; } = 1.5f;
    /// <summary>When the close-early policy closes an ad, in seconds after it began.</summary>
    public float CloseEarlyAfter { get; init; } = 1f;
    /// <summary>The banner's height as a share of the screen's; the interface of the world it is attached to keeps that strip clear.</summary>
    public float BannerHeight { get; init; } = 100f / 1280f;
    /// <summary>Whether the world it is attached to stands still while an ad shows, as a phone game does under a full-screen ad.</summary>
    public bool PausesGame { get; init; } = true;
    /// <summary>Seed of the fill draws, so a run can be replayed.</summary>
    public int Seed { get; init; } = 1;
}

/// <summary>
/// An ad network that runs on game time: it gets ready, loads ads with a delay and a fill rate, keeps a
/// cooldown between interstitials, and shows one ad at a time for its length. Tick it with
/// <see cref="Update"/> or <see cref="Attach"/> it to a world. The window draws the showing ad as a
/// full-screen card from <see cref="IsShowing"/>, <see cref="ShowingKind"/> and <see cref="SecondsLeft"/>,
/// and the card's close control calls <see cref="Close"/>. Attached to a world, it holds the game's time still
/// while an ad shows and runs on the host's clock itself.
/// </summary>
public sealed class SimulatedAdNetwork : IAdNetwork
{
    private readonly SimulatedAdSettings settings;
    private readonly ILog log;
    private readonly Random fillRandom;
    private readonly Action onAfterFrame;
    private World? world;
    private double time;
    private double nextInterstitialAt;
    private AdSlot rewarded, interstitial;
    private Action<bool>? pendingCallback;
    private bool startedThisTick;
    private float shownFor;
    private float scaleBeforeAd = 1f;
    private bool pausedWorld;

    public SimulatedAdNetwork(SimulatedAdSettings? settings = null, AdPolicy policy = AdPolicy.WatchToEnd, ILog? log = null)
    {
        this.settings = settings ?? new SimulatedAdSettings();
        this.log = log ?? new ConsoleLog();
        Policy = policy;
        fillRandom = new Random(this.settings.Seed);
        onAfterFrame = () => Update(world!.UnscaledDeltaTime);
    }

    public AdPolicy Policy { get; set; }
    public SimulatedAdSettings Settings => settings;

    // ---- IAdNetwork ----

    /// <summary>Settable to stand for a game without the service: it still gets ready (start-up waits for that) but never loads an ad.</summary>
    public bool Exists { get; set; } = true;
    public bool IsReady { get; private set; }

    public bool HasLoadedAd(AdKind kind) => Exists && Policy != AdPolicy.NeverLoaded && kind switch
    {
        AdKind.Rewarded => rewarded.Loaded,
        AdKind.Interstitial => interstitial.Loaded,
        _ => IsReady,
    };

    public float InterstitialCooldownLeft => (float)Math.Max(0, nextInterstitialAt - time);

    public AdShowResult ShowRewarded(GameObject? requester, Action<bool> onFinished, string placement)
    {
        if (IsShowing) return AdShowResult.Error;
        if (!HasLoadedAd(AdKind.Rewarded)) return AdShowResult.NotLoaded;
        rewarded.Loaded = false;
        Begin(AdKind.Rewarded, settings.RewardedLength, onFinished, placement);
        return AdShowResult.Shown;
    }

    public AdShowResult ShowInterstitial(GameObject? requester, Action<bool> onDismissed, string placement)
    {
        if (IsShowing) return AdShowResult.Error;
        if (!HasLoadedAd(AdKind.Interstitial)) return AdShowResult.NotLoaded;
        if (InterstitialCooldownLeft > 0) return AdShowResult.OnCooldown;
        interstitial.Loaded = false;
        nextInterstitialAt = time + settings.InterstitialCooldown;
        Begin(AdKind.Interstitial, settings.InterstitialLength, onDismissed, placement);
        return AdShowResult.Shown;
    }

    public void ToggleBanner(bool show, BannerPosition position)
    {
        BannerVisible = show;
        BannerPosition = position;
        KeepBannerClear();
    }

    /// <summary>The banner's strip in pixels for a screen of that height; 0 while it is hidden.</summary>
    public float BannerPixels(float screenHeight) => BannerVisible ? MathF.Round(Math.Clamp(settings.BannerHeight, 0f, 0.5f) * screenHeight) : 0f;

    /// <summary>A bottom banner takes its strip away from the interface, so it never lies over a control.</summary>
    private void KeepBannerClear()
    {
        if (world == null) return;
        world.ScreenBottomInset = BannerPosition == BannerPosition.BottomCenter ? BannerPixels(world.ScreenSize.Y) : 0f;
    }

    public void ShowMediationDebugger()
    {
        MediationDebuggerOpenCount++;
        log.Info(Describe());
    }

    // ---- what the window draws ----

    public bool IsShowing { get; private set; }
    public AdKind ShowingKind { get; private set; }
    public string ShowingPlacement { get; private set; } = "";
    public float SecondsLeft { get; private set; }
    public float Length { get; private set; }
    public bool BannerVisible { get; private set; }
    public BannerPosition BannerPosition { get; private set; } = BannerPosition.BottomCenter;
    public int MediationDebuggerOpenCount { get; private set; }

    /// <summary>Whether the showing ad may be closed now: it has run its first moments, or it is over.</summary>
    public bool CanClose => IsShowing && (shownFor >= settings.ClosableAfter || SecondsLeft <= 0);

    /// <summary>The player closed the showing ad: a rewarded ad closed before its end is not watched.</summary>
    public void Close()
    {
        if (CanClose) End(watchedToEnd: SecondsLeft <= 0);
    }

    public string Describe() => string.Format(CultureInfo.InvariantCulture,
        "Ad network (simulated, {0}): ready {1}, rewarded loaded {2}, interstitial loaded {3}, interstitial cooldown {4:0.0} s, fill {5:0.##}/{6:0.##}",
        Policy, IsReady, HasLoadedAd(AdKind.Rewarded), HasLoadedAd(AdKind.Interstitial), InterstitialCooldownLeft,
        settings.RewardedFill, settings.InterstitialFill);

    // ---- time ----

    /// <summary>Ticks the network by every frame of the world, after the frame's own work.</summary>
    public void Attach(World target)
    {
        Detach();
        world = target;
        world.AfterFrame += onAfterFrame;
    }

    public void Detach()
    {
        ResumeWorld();
        if (world != null) world.ScreenBottomInset = 0;
        if (world != null) world.AfterFrame -= onAfterFrame;
        world = null;
    }

    public void Update(float dt)
    {
        time += dt;
        KeepBannerClear();
        if (!IsReady && time >= settings.InitDelay)
        {
            IsReady = true;
            rewarded.StartLoad(settings.LoadDelay);
            interstitial.StartLoad(settings.LoadDelay);
        }
        if (IsReady)
        {
            rewarded.Tick(dt, settings.RewardedFill, settings.LoadDelay, fillRandom);
            interstitial.Tick(dt, settings.InterstitialFill, settings.LoadDelay, fillRandom);
        }
        if (!IsShowing) return;
        if (startedThisTick)
        {
            // The frame that asked for the ad has already passed; its time is not the ad's.
            startedThisTick = false;
            return;
        }
        shownFor += dt;
        SecondsLeft = Math.Max(0, SecondsLeft - dt);
        if (Policy == AdPolicy.CloseEarly && shownFor >= Math.Min(settings.CloseEarlyAfter, Length) && SecondsLeft > 0)
            End(watchedToEnd: false);
        else if (SecondsLeft <= 0)
            End(watchedToEnd: true);
    }

    private void Begin(AdKind kind, float length, Action<bool> callback, string placement)
    {
        IsShowing = true;
        ShowingKind = kind;
        ShowingPlacement = placement ?? "";
        Length = Math.Max(0, length);
        SecondsLeft = Length;
        shownFor = 0;
        pendingCallback = callback;
        startedThisTick = true;
        if (world != null && settings.PausesGame && !pausedWorld)
        {
            scaleBeforeAd = world.TimeScale;
            world.TimeScale = 0;
            pausedWorld = true;
        }
    }

    private void ResumeWorld()
    {
        if (!pausedWorld) return;
        pausedWorld = false;
        if (world != null) world.TimeScale = scaleBeforeAd;
    }

    private void End(bool watchedToEnd)
    {
        var callback = pendingCallback;
        var kind = ShowingKind;
        pendingCallback = null;
        IsShowing = false;
        SecondsLeft = 0;
        ResumeWorld();
        if (kind == AdKind.Rewarded) rewarded.StartLoad(settings.LoadDelay);
        else interstitial.StartLoad(settings.LoadDelay);
        // An interstitial reports a plain dismissal; only a rewarded ad tells watched from closed.
        bool result = kind == AdKind.Interstitial || watchedToEnd;
        try
        {
            callback?.Invoke(result);
        }
        catch (Exception e)
        {
            if (world != null) world.ReportError("Ad callback", e);
            else log.Error($"Ad callback failed: {e}");
        }
    }

    private struct AdSlot
    {
        public bool Loaded;
        private bool loading;
        private float loadLeft;

        public void StartLoad(float delay)
        {
            Loaded = false;
            loading = true;
            loadLeft = delay;
        }

        public void Tick(float dt, float fill, float retryDelay, Random random)
        {
            if (!loading) return;
            loadLeft -= dt;
            if (loadLeft > 0) return;
            if (fill >= 1f || random.NextDouble() < fill)
            {
                Loaded = true;
                loading = false;
            }
            else loadLeft = retryDelay;
        }
    }
}
