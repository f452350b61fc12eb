using System.Numerics;
using Grindle.Engine.Core;

namespace Grindle.Engine.Terrains;

/// <summary>One texture layer of a terrain's layer-weight map (what it looks like is the renderer's business).</summary>
public sealed class TerrainLayer : ISettingsRecord
{
    public string Name = "";
    /// <summary>Tint the renderer may use when it has no texture for the layer.</summary>
    public Vector4 Color = Vector4.One;
    /// <summary>World size of one texture repeat.</summary>
    public Vector2 TileSize = new(2f, 2f);

    public override string ToString() => $"TerrainLayer({Name})";
}
