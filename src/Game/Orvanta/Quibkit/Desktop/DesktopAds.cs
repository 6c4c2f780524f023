using Engine.Core;
using Engine.Logging;

namespace Orvanta.Quibkit.Desktop;

/// <summary>
/// Plays one video at a time: counts it down in real time and keeps the game frozen while it shows. The scale
/// given back is the last one the game asked for, so bullet time, or its end during the video, survives.
/// </summary>
internal sealed class DesktopAdPlayer : Component
{
    private AdVideoSession? _session;
    private float _restoreScale = 1f;
    private Action<AdVideoSession>? _onClosed;

    public bool IsShowing => _session is { IsClosed: false };

    public void Play(AdVideoSession session, Action<AdVideoSession> onClosed)
    {
        if (IsShowing)
            throw new InvalidOperationException("A video is already showing.");
        _session = session;
        _onClosed = onClosed;
        _restoreScale = World!.Time.TimeScale;
        World.Time.TimeScale = 0f;
        session.Closed += Finish;
    }

    /// <summary>Ends a video that never reached the screen: the game runs again and nobody is told.</summary>
    public void Abort()
    {
        if (_session is not { } session)
            return;
        session.Closed -= Finish;
        _session = null;
        _onClosed = null;
        World!.Time.TimeScale = _restoreScale;
    }

    protected override void Update()
    {
        if (_session is not { IsClosed: false } session)
            return;
        session.Advance(World!.Time.UnscaledDeltaTime);
        Freeze();
    }

    // After the frame's tweens, so a real-time tween that set the scale meanwhile does not run the next frame.
    protected override void LateUpdate()
    {
        if (IsShowing)
            Freeze();
    }

    private void Freeze()
    {
        var time = World!.Time;
        if (time.TimeScale == 0f)
            return;
        _restoreScale = time.TimeScale;
        time.TimeScale = 0f;
    }

    private void Finish(AdVideoSession session)
    {
        session.Closed -= Finish;
        if (!ReferenceEquals(session, _session))
            return;
        var onClosed = _onClosed;
        _session = null;
        _onClosed = null;
        if (World is { } world)
            world.Time.TimeScale = _restoreScale;
        onClosed?.Invoke(session);
    }
}

/// <summary>Starts a video on the overlay; ready while there is an overlay and no other video shows.</summary>
internal abstract class DesktopVideoAds(DesktopQuibServices services, bool rewarded)
{
    public bool IsReady(string location) => services.Overlay is not null && !services.Player.IsShowing;

    public bool Show(string location)
    {
        if (services.Overlay is not { } overlay || services.Player.IsShowing)
            return false;
        var session = new AdVideoSession(location, rewarded, rewarded ? services.RewardedVideoSeconds : services.InterstitialSeconds);
        var player = services.Player;
        player.Play(session, Answer);
        try
        {
            overlay.ShowVideo(session);
            return true;
        }
        catch (Exception e)
        {
            player.Abort();
            Log.Exception(e, $"The overlay could not show the video for {location}");
            return false;
        }
    }

    protected abstract void Answer(AdVideoSession session);

    protected World World => services.World;
}

internal sealed class DesktopRewardedAds(DesktopQuibServices services) : DesktopVideoAds(services, rewarded: true), IQuibRewardedAdsImpl
{
    protected override void Answer(AdVideoSession session) =>
        QuibMessages.Send(World, QuibMessages.RewardedAdClosed, QuibMessages.RewardedClosed(session.Rewarded));
}

internal sealed class DesktopInterstitials(DesktopQuibServices services) : DesktopVideoAds(services, rewarded: false), IQuibInterstitialsImpl
{
    protected override void Answer(AdVideoSession session) =>
        QuibMessages.Send(World, QuibMessages.InterstitialClosed, "{}");
}
