using Grindle.Coils;
using Grindle.Engine.Core;
using Grindle.Engine.Hosting;
using Grindle.Engine.UI;

namespace Grindle.Modes;

/// <summary>
/// An endless mode's score: the kilograms of sand sold this run, shown with the best and the mark to beat, and
/// stored as the mode's best whenever a sale beats it.
/// </summary>
public sealed class SandScore : Component, IReportContributor
{
    public GameMode? mode;
    public SandSellMachine? sellMachine;
    public Label? scoreText;

    private Action<float>? _onSold;
    private bool _subscribed;
    private float _best;
    private int _shownScore = -1, _shownBest = -1;

    public float ScoreKg { get; private set; }

    /// <summary>True once this run has sold the mode's mark.</summary>
    public bool ReachedMark => mode is not null && ScoreKg >= mode.ScoreMarkKg;

    protected override void Awake() => _onSold = Sold;

    protected override void Start()
    {
        Subscribe();
        if (mode is not null) _best = ModeProgress.BestValue(mode);
        // The widest text first, so the label's buffer never grows in play.
        scoreText?.SetText($"Sold {int.MaxValue} kg   Best {int.MaxValue} kg");
        Refresh();
    }

    protected override void OnEnable() => Subscribe();

    // Also at the first frame: a machine handed over after the component woke is heard too.
    private void Subscribe()
    {
        if (_subscribed || sellMachine is null || _onSold is null) return;
        sellMachine.OnSandSold += _onSold;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (_subscribed && sellMachine is not null && _onSold is not null) sellMachine.OnSandSold -= _onSold;
        _subscribed = false;
    }

    private void Sold(float kg)
    {
        if (!(kg > 0f)) return;
        ScoreKg += kg;
        if (mode is not null && ModeProgress.RecordScore(mode, ScoreKg)) _best = ScoreKg;
        Refresh();
    }

    private void Refresh()
    {
        if (scoreText is null || mode is null) return;
        int score = (int)ScoreKg, best = (int)MathF.Max(_best, mode.ScoreMarkKg);
        if (score == _shownScore && best == _shownBest) return;
        _shownScore = score;
        _shownBest = best;
        scoreText.SetText($"Sold {score} kg   {(_best > 0f ? "Best" : "Goal")} {best} kg");
    }

    public void Contribute(RunReport report)
    {
        report.Set("score", "soldKg", ScoreKg);
        report.Set("score", "reachedMark", ReachedMark);
    }
}
