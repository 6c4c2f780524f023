namespace Orvanta.Quibkit.Desktop;

/// <summary>
/// What the desktop services need from the screen: a full-screen video placeholder and a small dialog. The UI puts
/// one in the world's services (<see cref="DesktopQuibServices.UseOverlay"/>); without one (headless) no video is
/// ever ready and no dialog opens.
/// </summary>
public interface IServiceOverlay
{
    /// <summary>Covers the screen until the session closes: shows <see cref="AdVideoSession.SecondsLeft"/> and a close button that calls <see cref="AdVideoSession.Close"/>.</summary>
    void ShowVideo(AdVideoSession session);

    /// <summary>Shows the dialog until it closes; each button calls <see cref="ServiceDialog.Choose"/> with its index.</summary>
    void ShowDialog(ServiceDialog dialog);
}

/// <summary>One video on screen: a countdown in real time, a close button, and for a rewarded video the reward only when the countdown ran out.</summary>
public sealed class AdVideoSession
{
    internal AdVideoSession(string location, bool rewarded, float seconds)
    {
        Location = location;
        IsRewardedVideo = rewarded;
        Duration = Math.Max(0f, seconds);
        SecondsLeft = Duration;
    }

    public string Location { get; }

    /// <summary>A rewarded video; otherwise an interstitial.</summary>
    public bool IsRewardedVideo { get; }

    public float Duration { get; }

    public float SecondsLeft { get; private set; }

    public bool CountdownFinished => SecondsLeft <= 0f;

    public bool IsClosed { get; private set; }

    /// <summary>True once a rewarded video closed after its countdown ran out.</summary>
    public bool Rewarded { get; private set; }

    public event Action<AdVideoSession>? Closed;

    /// <summary>The close button: before the countdown ends it gives up the reward.</summary>
    public void Close()
    {
        if (IsClosed)
            return;
        IsClosed = true;
        Rewarded = IsRewardedVideo && CountdownFinished;
        Closed?.Invoke(this);
    }

    internal void Advance(float seconds)
    {
        if (!IsClosed && seconds > 0f)
            SecondsLeft = Math.Max(0f, SecondsLeft - seconds);
    }
}

/// <summary>A small dialog: a title, a text and buttons; closing it without a button is choice -1.</summary>
public sealed class ServiceDialog
{
    internal ServiceDialog(string title, string text, IReadOnlyList<string> buttons)
    {
        Title = title;
        Text = text;
        Buttons = buttons;
    }

    public string Title { get; }

    public string Text { get; }

    public IReadOnlyList<string> Buttons { get; }

    public bool IsClosed { get; private set; }

    /// <summary>The index of the button chosen, -1 when dismissed; meaningful once closed.</summary>
    public int Choice { get; private set; } = -1;

    public event Action<ServiceDialog>? Closed;

    public void Choose(int index)
    {
        if (IsClosed)
            return;
        if (index < -1 || index >= Buttons.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The dialog has {Buttons.Count} buttons.");
        IsClosed = true;
        Choice = index;
        Closed?.Invoke(this);
    }
}
