using System.Collections;
using System.Globalization;
using Zemba.Engine;

/// <summary>
/// The component on a message box template's root. Its labels and buttons are set in the template; the
/// template's outside-click area calls <see cref="OnMaskClick"/>.
/// </summary>
public sealed class MessageBox : Component
{
    public UIText? titleLabel;
    public UIText? messageLabel;
    /// <summary>Shown only while counting down; a box without one never counts down.</summary>
    public UIText? timerLabel;
    public MessageBoxButton? button1;
    public MessageBoxButton? button2;
    /// <summary>Whether a click outside the box closes it.</summary>
    public bool outSideClosed;

    private int timeLeft;

    public void Close()
    {
        timeLeft = 0;
        UICommon.RemoveMessageBox(this);
        Destroy(Owner);
    }

    public void OnMaskClick()
    {
        if (outSideClosed)
            Close();
    }

    /// <summary>Seconds to count down; it takes effect when set before the box starts.</summary>
    public void StartTimer(int timeLeft) => this.timeLeft = timeLeft;

    protected override void OnStart()
    {
        if (timeLeft <= 0 || timerLabel is null)
            return;
        timerLabel.Owner.SetActive(true);
        StartRoutine(CountDown());
    }

    private IEnumerator CountDown()
    {
        while (true)
        {
            if (timeLeft <= 0)
            {
                if (timerLabel is not null)
                    timerLabel.Owner.SetActive(false);
                yield return null;
                yield break;
            }
            var shown = timeLeft;
            timeLeft--;
            if (timerLabel is not null)
                timerLabel.Text = FormatSeconds(shown);
            yield return new WaitSeconds(1);
        }
    }

    /// <summary>"00:00:05"; a day or more gets its day count and a point in front ("1.00:00:00").</summary>
    internal static string FormatSeconds(int seconds) => TimeSpan.FromSeconds(seconds).ToString("c", CultureInfo.InvariantCulture);
}
