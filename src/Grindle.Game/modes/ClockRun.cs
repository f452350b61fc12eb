/*
 * Drives a ClockRules object from the frame loop and shows its state on the HUD. Start builds the
 * rules and listens to the cash balance; after that Update advances the clock, and balance changes
 * feed the earnings. Time running out ends the run from inside Advance, reaching the target ends
 * it from inside the balance handler, and both arrive at Ended. The player is held through one
 * focus entry keyed by this component, taken for the countdown, released when running begins and
 * taken again for the results.
 */
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.UI;
using Grindle.Focus;
using Grindle.World;

namespace Grindle.Modes;

/// <summary>
/// A run against the clock in the gameplay scene: holds the player through the start countdown, shows the time
/// left and the cash earned against the target, and at the end holds the player again under the results panel
/// (won: the time, stored as the best when it beats it; lost: what was earned).
/// </summary>
public sealed class ClockRun : Component, IReportContributor
{
    public GameMode? mode;
    public CashRewardHud? cash;
    public FirstPersonController? player;
    public Label? timerText;
    public Label? countdownText;
    public Node? resultsPanel;
    public Label? resultsTitle;
    public Label? resultsText;

    private ClockRules? _rules;
    private Action<int>? _onBalance;
    private bool _subscribed;
    private bool _newBest;
    /// <summary>
    /// Last values written to the labels, so Refresh rebuilds a text only when its number changes.
    /// </summary>
    private int _shownSeconds = -1, _shownEarned = -1, _shownCount = -1;

    public ClockRules? Rules => _rules;

    protected override void Start()
    {
        if (mode is null)
        {
            Log.Warning("ClockRun: assign the mode — the clock stays off.");
            Enabled = false;
            return;
        }
        // The opening balance is the baseline, so cash already held does not count as earned;
        // without a cash HUD it is 0.
        _rules = new ClockRules(mode.CountdownSeconds, mode.TimeLimitSeconds, mode.CashTarget, cash?.Balance ?? 0);
        _rules.OnEnded += Ended;
        // Kept in a field because OnDisable must remove the same delegate that Subscribe added.
        _onBalance = b => _rules.BalanceChanged(b);
        Subscribe();
        resultsPanel?.SetActive(false);
        if (_rules.State == ClockRules.Phase.Countdown) Hold(FocusNames.Countdown);
        // The widest texts first, so the labels' buffers never grow in play.
        timerText?.SetText($"{99}:{59:00}   ${int.MaxValue} / ${int.MaxValue}");
        countdownText?.SetText($"{int.MaxValue}");
        Refresh();
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        if (_subscribed && cash is not null && _onBalance is not null) cash.OnBalanceChanged -= _onBalance;
        _subscribed = false;
    }

    /// <summary>
    /// Does nothing until Start has made the handler, so Start calls it as well as OnEnable; the
    /// flag prevents a double subscription.
    /// </summary>
    private void Subscribe()
    {
        if (_subscribed || cash is null || _onBalance is null) return;
        cash.OnBalanceChanged += _onBalance;
        _subscribed = true;
    }

    protected override void Update()
    {
        if (_rules is null) return;
        // Read before Advance, so the release happens only on the frame that leaves the countdown.
        // A step that goes straight on to Lost skips it and keeps the results hold.
        bool counting = _rules.State == ClockRules.Phase.Countdown;
        _rules.Advance(Time.DeltaTime);
        if (counting && _rules.State == ClockRules.Phase.Running) Release();
        Refresh();
    }

    private void Refresh()
    {
        var r = _rules!;
        // Rounds up, so 359.2 s left shows 6:00 and 0:00 appears only at the end; the small offset
        // stops 60.00005 from showing as 61.
        int seconds = (int)MathF.Ceiling(r.Left - 0.0001f);
        if (timerText is not null && (seconds != _shownSeconds || r.Earned != _shownEarned))
        {
            _shownSeconds = seconds;
            _shownEarned = r.Earned;
            timerText.SetText($"{seconds / 60}:{seconds % 60:00}   ${r.Earned} / ${r.Target}");
        }
        if (countdownText is null) return;
        // 2.3 s of countdown shows 3; 0 stands for "GO!" during the first 0.8 s of running, and -1
        // hides the label.
        int count = r.State == ClockRules.Phase.Countdown ? (int)MathF.Ceiling(r.CountdownLeft) : r.Elapsed < 0.8f ? 0 : -1;
        if (count == _shownCount) return;
        _shownCount = count;
        countdownText.Node.SetActive(count >= 0);
        if (count > 0) countdownText.SetText($"{count}");
        else if (count == 0) countdownText.Text = "GO!";
    }

    /// <summary>
    /// Records the time and holds the player before the panel checks, so both happen even with no
    /// results panel assigned.
    /// </summary>
    private void Ended(ClockRules.Phase how)
    {
        var r = _rules!;
        if (how == ClockRules.Phase.Won && mode is not null) _newBest = ModeProgress.RecordTime(mode, r.Elapsed);
        Hold(FocusNames.Results);
        if (resultsPanel is null) return;
        resultsPanel.SetActive(true);
        if (resultsTitle is not null) resultsTitle.Text = how == ClockRules.Phase.Won ? "Target reached!" : "Time's up";
        if (resultsText is null || mode is null) return;
        resultsText.Text = how == ClockRules.Phase.Won
            ? $"${r.Earned} in {ModeProgress.Clock(r.Elapsed)}.{(_newBest ? " A new best!" : "")}\n{ModeProgress.Describe(mode)}"
            : $"You earned ${r.Earned} of ${r.Target}.\n{ModeProgress.Describe(mode)}";
    }

    /// <summary>The player waits (the countdown, the results) on the focus stack; Esc there opens the pause.</summary>
    private void Hold(string why)
    {
        var focus = FocusStack.Current;
        focus.Remove(this);
        focus.Hold(this, why, player);
    }

    private void Release() => FocusStack.Current.Remove(this);

    /// <summary>
    /// A countdown or results hold may still be in place when the component is destroyed.
    /// </summary>
    protected override void OnDestroy() => Release();

    public void Contribute(RunReport report)
    {
        if (_rules is null) return;
        report.Set("clock", "state", _rules.State.ToString());
        report.Set("clock", "elapsed", _rules.Elapsed);
        report.Set("clock", "earned", (long)_rules.Earned);
    }
}
