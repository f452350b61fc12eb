using Grindle.Cleaning;
using Grindle.Engine.Core;
using Grindle.Engine.UI;
using Grindle.Wiring;

namespace Grindle.Feedback;

/// <summary>
/// The active island's progress on the HUD: 100 % is where the island completes (its completion share of
/// cells), and the figure stops at 99 % until it has really completed, so the HUD never claims a finish
/// the game has not paid for. Hidden while no island is active; the text changes only with the figure.
/// </summary>
public sealed class IslandProgressHud : Component
{
    public CleanShapeSystem? shapes;
    public Node? panel;
    public Label? label;

    private int _shown = -1;
    private int _shownIndex = -2;

    protected override void Awake() => shapes ??= SceneLookup.First<CleanShapeSystem>(this, nameof(shapes), includeInactive: true);

    // The widest figure is written once while the game loads and the text put back, so the label's buffers
    // are ready when the first island starts.
    protected override void Start()
    {
        if (label is null) return;
        var shown = label.Text;
        Write(100);
        label.Text = shown;
    }

    /// <summary>The percentage shown for an island with these counts.</summary>
    public static int Percent(int cleaned, int total, float completeFraction, bool completed)
    {
        if (completed) return 100;
        if (total <= 0) return 0;
        float target = MathF.Max(total * completeFraction, 1f);
        int p = (int)MathF.Floor(cleaned / target * 100f);
        return Math.Clamp(p, 0, 99);
    }

    protected override void Update()
    {
        if (shapes is null || label is null) return;
        int index = shapes.IsBuilt ? shapes.ActiveIndex : -1;
        bool show = index >= 0 && index < shapes.ZoneCount;
        if (panel is not null && panel.ActiveSelf != show) panel.SetActive(show);
        if (!show) return;
        var island = shapes.GetIsland(index);
        int p = Percent(island.cleaned, island.total, shapes.CompleteFraction, island.completed);
        if (p == _shown && index == _shownIndex) return;
        _shown = p;
        _shownIndex = index;
        Write(p);
    }

    private void Write(int percent) => label!.SetText($"Island {percent} %");
}
