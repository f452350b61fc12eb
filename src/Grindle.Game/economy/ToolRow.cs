using Grindle.Content;

namespace Grindle.Economy;

/// <summary>
/// One row of the tool table: everything the game knows about a tool in one place — how it looks, how it
/// cleans and carries, what it costs and how the shop words it. A locked row is shown in the shop and never
/// sold; it has no look and no tool behind it.
/// </summary>
public sealed record ToolRow(
    string Name,
    string Description,
    int Price,
    ToolModels.Look? Look,
    float Radius,
    int Carry,
    float Pace,
    float Discs,
    float Capacity,
    ToolStatLines Stats,
    bool Locked)
{
    public const string LockedText = "Locked — not for sale yet.";

    /// <summary>Layers of thick mud one pass of the tool takes off.</summary>
    public int Bite { get; init; } = 1;

    /// <summary>A tool that can be bought and held.</summary>
    public static ToolRow Tool(string name, string description, int price, ToolModels.Look look,
        float radius, int carry, float pace, float discs, float capacity, ToolStatLines stats, int bite = 1) =>
        new(name, description, price, look, radius, carry, pace, discs, capacity, stats, Locked: false) { Bite = Math.Max(1, bite) };

    /// <summary>A card for a tool not for sale yet.</summary>
    public static ToolRow LockedRow(string name, int price) =>
        new(name, LockedText, price, null, 0f, 0, 0f, 0f, 0f, ToolStatLines.Locked, Locked: true);
}
