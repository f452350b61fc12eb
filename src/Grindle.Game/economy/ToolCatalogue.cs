using Grindle.Content;
using Grindle.Engine.Core;

namespace Grindle.Economy;

/// <summary>
/// The tool table of one engine context: the gameplay builder makes a held tool of every row that is not
/// locked (in order: the n-th such row is tool n), the shop makes a card of every row, and the shop panel
/// lays out one card per row. A new tool is a new row.
/// </summary>
public sealed class ToolCatalogue
{
    /// <summary>The game's own table.</summary>
    public static readonly IReadOnlyList<ToolRow> DefaultRows = new[]
    {
        ToolRow.Tool("Brush", "Starter scrubber — tight corners, slow walk while cleaning, light coil carry.", 5,
            ToolModels.Brush, radius: 0.14f, carry: 3, pace: 0.44f, discs: 60f, capacity: 5f,
            new("SPAN  28 cm clean width", "PICK  3 sand coils", "CLEAN RUN  Slow drag (44%)", "SWEEP  Slow fill · 5 kg bar")),
        ToolRow.Tool("Hand Brush", "Wider head — cleaner lanes, steadier clean-run, carries more sand coils.", 10,
            ToolModels.HandBrush, radius: 0.8f, carry: 5, pace: 0.75f, discs: 16f, capacity: 5f,
            new("SPAN  160 cm clean width", "PICK  5 sand coils", "CLEAN RUN  Steady (75%)", "SWEEP  Quick fill · 5 kg bar")),
        ToolRow.Tool("Broom", "Full grindler — huge clean disc, full pace while scrubbing, heavy pick load.", 25,
            ToolModels.Broom, radius: 1.4f, carry: 8, pace: 1f, discs: 8f, capacity: 5f,
            new("SPAN  280 cm clean width", "PICK  8 sand coils", "CLEAN RUN  Full pace (100%)", "SWEEP  Very fast fill · 5 kg bar")),
        ToolRow.LockedRow("Building tool", 50),
        ToolRow.LockedRow("Wide broom", 75),
        ToolRow.LockedRow("Extra wide broom", 150),
    };

    private ToolRow[] _rows;

    private ToolCatalogue(IEnumerable<ToolRow> rows)
    {
        _rows = rows.ToArray();
        ToolCount = CountTools(_rows);
    }

    public IReadOnlyList<ToolRow> Rows => _rows;

    /// <summary>How many rows are tools (not locked).</summary>
    public int ToolCount { get; private set; }

    /// <summary>After the rows were replaced.</summary>
    public event Action? Changed;

    /// <summary>The context's table: the game's own until someone sets another (before the scene is built).</summary>
    public static ToolCatalogue For(EngineContext context)
    {
        var catalogue = context.GetService<ToolCatalogue>();
        if (catalogue is null) context.SetService(catalogue = new ToolCatalogue(DefaultRows));
        return catalogue;
    }

    /// <summary>The current engine's table, or the game's own outside an engine.</summary>
    public static IReadOnlyList<ToolRow> CurrentRows => EngineContext.CurrentOrNull is { } c ? For(c).Rows : DefaultRows;

    /// <summary>Replaces the rows; takes effect for scenes built afterwards.</summary>
    public void SetRows(IEnumerable<ToolRow> rows)
    {
        _rows = rows.ToArray();
        ToolCount = CountTools(_rows);
        Changed?.Invoke();
    }

    private static int CountTools(ToolRow[] rows)
    {
        int n = 0;
        foreach (var row in rows)
            if (!row.Locked && row.Look is not null) n++;
        return n;
    }
}
