using System.Numerics;
using Grindle.Cleaning;
using Grindle.Content;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;

namespace Grindle.Scenes;

/// <summary>
/// The gameplay scene's clean shapes and cash: bakes the honeycomb into the mud surface's hierarchy (the
/// layout, the cell totals and one outline mesh), as the shape system expects to find it at start; and
/// puts the cash bar at the top of the HUD inside its own canvas layer, which the "$" icons fly in.
/// </summary>
public static class GameplayShapeContent
{
    public static void Build(Scene scene, MudCleanSurface mud, BrushCleanController brush)
    {
        var shapes = mud.Node.GetComponent<CleanShapeSystem>() ?? mud.Node.AddComponent<CleanShapeSystem>();
        shapes.mudSurface = mud;
        shapes.brushController = brush;
        Bake(scene, shapes, mud);
        var hud = scene.FindByName("HUD");
        if (hud is not null) BuildCashBar(hud).shapeSystem = shapes;
    }

    /// <summary>"Cash Canvas" (a layer above the rest of the HUD) holding "Cash Bar" with its amount label and the cash HUD.</summary>
    public static CashRewardHud BuildCashBar(Node hud)
    {
        var layerRect = RectTransform.Create(EconomyNodeNames.CashCanvas, hud);
        layerRect.Stretch();
        var layer = layerRect.Node.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = 40;

        var bar = RectTransform.Create(EconomyNodeNames.CashBar, layerRect.Node);
        bar.Set(new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0f, -22f), new(330f, 86f));
        var back = bar.Node.AddComponent<Image>();
        back.Sprite = UiSprites.Rounded("Cash_Rounded", 20);
        back.Type = Image.ImageType.Sliced;
        back.Color = new Color(0.08f, 0.1f, 0.12f, 0.78f);
        back.RaycastTarget = false;

        var amount = RectTransform.Create(EconomyNodeNames.Amount, bar.Node);
        amount.Stretch(left: 96f, right: 18f);
        var label = amount.Node.AddComponent<Label>();
        label.FontSize = 50f;
        label.Bold = true;
        label.Alignment = Label.TextAlignment.Left;
        label.Color = new Color(0.55f, 1f, 0.6f, 1f);

        var coin = RectTransform.Create(EconomyNodeNames.CashIcon, bar.Node);
        coin.Set(new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f), new(18f, 0f), new(62f, 62f));
        var coinImage = coin.Node.AddComponent<Image>();
        coinImage.Sprite = UiSprites.Rounded("Cash_Coin", 14);
        coinImage.Type = Image.ImageType.Sliced;
        coinImage.Color = new Color(0.2f, 0.85f, 0.35f, 1f);
        coinImage.RaycastTarget = false;
        var coinText = RectTransform.Create("Label", coin.Node);
        coinText.Stretch();
        var dollar = coinText.Node.AddComponent<Label>();
        dollar.Text = "$";
        dollar.FontSize = 40f;
        dollar.Bold = true;
        dollar.Color = Color.White;

        var cash = bar.Node.AddComponent<CashRewardHud>();
        cash.amountText = label;
        return cash;
    }

    /// <summary>
    /// What an editor step would do: lay out the islands, count their cells, build the outline mesh and
    /// store it all on the system, under "CleanShapeGrid" below the surface.
    /// </summary>
    public static void Bake(Scene scene, CleanShapeSystem shapes, MudCleanSurface mud)
    {
        var grid = scene.CreateNode(CleaningNodeNames.ShapeGridRoot, mud.Node);
        var centersRoot = scene.CreateNode(CleaningNodeNames.ShapeCenters, grid);
        var outline = scene.CreateNode(CleaningNodeNames.ShapeOutline, grid);

        var centers = shapes.ComputeIslandCenters(mud.Size, out float packR, out float drawR);
        var totals = new List<int>(centers.Count);
        float halfX = mud.Size.X * 0.5f, halfZ = mud.Size.Y * 0.5f;
        for (int i = 0; i < centers.Count; i++)
        {
            totals.Add(CleanShapeSystem.CountCells(centers[i], drawR, halfX, halfZ));
            var marker = scene.CreateNode($"Center {i}", centersRoot);
            marker.LocalPosition = new Vector3(centers[i].X, 0f, centers[i].Y);
        }

        var filter = outline.AddComponent<MeshFilter>();
        filter.Mesh = shapes.BuildOutlineMeshForCenters(centers, drawR, shapes.idleColor);
        var renderer = outline.AddComponent<MeshRenderer>();
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        var shader = Shader.Find(ShaderNames.CleanShapeOutline) ?? Shader.Find(ShaderNames.Unlit)!;
        shapes.outlineMaterial ??= new Material(shader) { Name = "CleanShapeOutline" };
        renderer.SharedMaterial = shapes.outlineMaterial;

        shapes.ApplyBakeData(centers, totals, packR, drawR, filter, renderer);
    }
}
