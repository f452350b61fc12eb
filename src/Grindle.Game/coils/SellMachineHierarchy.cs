/*
 * Completes a sell machine whose references were left empty, by writing straight into the
 * machine's own fields; it keeps no state itself. Resolve goes from the general to the particular:
 * coil system and camera, then the drop point, then what lies beneath it, the physical button, the
 * screen lines and last the on-screen button. EnsureSellCollider works on the physical button that
 * Resolve may have found, so it has to run after it.
 */
using System.Numerics;
using Grindle.Economy;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;
using Grindle.Wiring;
using Grindle.World;

namespace Grindle.Coils;

/// <summary>
/// Fills in whatever the sell machine was not given from the scene, by the names in
/// <see cref="SellMachineNodeNames"/>: the drop point's pile and fan, the physical button with its outline
/// and trigger, the screen's three lines, and an on-screen SELL button copied from the pick button.
/// </summary>
internal static class SellMachineHierarchy
{
    /// <summary>
    /// Fields that already hold something are kept, so a second call looks up only what is still
    /// null.
    /// </summary>
    public static void Resolve(SandSellMachine m)
    {
        var scene = m.Node.Scene;
        m.sandCoilSystem ??= SceneLookup.First<SandCoilSystem>(m, nameof(m.sandCoilSystem));
        m.cashHud ??= SceneLookup.First<CashRewardHud>(m, nameof(m.cashHud));
        // Needs the coil system line above to have run, since that system's camera is preferred;
        // the main camera serves when there is no system or it has no camera.
        if (m.playerCamera is null) m.playerCamera = m.sandCoilSystem?.PlayerCamera ?? Camera.Main;
        if (scene is null) return;
        m.coilDropPoint ??= SceneLookup.Noted(m, nameof(m.coilDropPoint), scene.FindByName(CoilNodeNames.CoilDropPoint));
        // Pile and fan are searched only beneath the drop point, so without one both stay as they
        // were.
        if (m.coilDropPoint is not null)
        {
            m.sandPileRenderer ??= SceneLookup.Noted(m, nameof(m.sandPileRenderer),
                FindFirstDeep(m.coilDropPoint, SellMachineNodeNames.PileNames)?.GetComponent<Renderer>());
            m.fanParticle ??= SceneLookup.Noted(m, nameof(m.fanParticle),
                FindFirstDeep(m.coilDropPoint, SellMachineNodeNames.FanNames)?.GetComponent<ParticleSystem>());
        }
        if (m.sellButtonWorld is null)
        {
            var names = SellMachineNodeNames.SellButtonNames;
            // Stops at the first name that finds a node, so the list's order is its priority:
            // "Sell button" is tried before "Sell Button".
            for (int i = 0; i < names.Count && m.sellButtonWorld is null; i++)
                m.sellButtonWorld = SceneLookup.Noted(m, nameof(m.sellButtonWorld), scene.FindByName(names[i]));
        }
        if (m.sellOutline is null && m.sellButtonWorld is not null) m.sellOutline = m.sellButtonWorld.GetComponent<Outline>();
        // The screen is searched for only while a line is missing, and a label that isn't found
        // doesn't keep the others from being filled.
        if ((m.rateText is null || m.weightText is null || m.totalAmountText is null) && scene.FindByName(SellMachineNodeNames.Screen) is { } screen)
        {
            m.rateText ??= SceneLookup.Noted(m, nameof(m.rateText), screen.FindDeep(SellMachineNodeNames.RateLabel)?.GetComponent<Label>());
            m.weightText ??= SceneLookup.Noted(m, nameof(m.weightText), screen.FindDeep(SellMachineNodeNames.WeightLabel)?.GetComponent<Label>());
            m.totalAmountText ??= SceneLookup.Noted(m, nameof(m.totalAmountText), screen.FindDeep(SellMachineNodeNames.TotalLabel)?.GetComponent<Label>());
        }
        EnsureSellUiButton(m, scene);
    }

    /// <summary>
    /// Tries each name over the whole search before the next, so an earlier name wins wherever its
    /// node sits.
    /// </summary>
    private static Node? FindFirstDeep(Node root, IReadOnlyList<string> names)
    {
        for (int i = 0; i < names.Count; i++)
            if (root.FindDeep(names[i]) is { } n) return n;
        return null;
    }

    /// <summary>
    /// Takes a button already in the scene, else a copy of the pick button, else a plain one; with
    /// no touch controls panel there is none.
    /// </summary>
    private static void EnsureSellUiButton(SandSellMachine m, Scene scene)
    {
        if (m.sellUiButton is not null) return;
        // A button found here keeps its text, listeners and active state; only the references are
        // taken.
        if (SceneLookup.Noted(m, nameof(m.sellUiButton), scene.FindByName(SellMachineNodeNames.SellUiButton)) is { } existing)
        {
            m.sellUiButton = existing.GetComponent<Button>();
            m.sellUiLabel ??= existing.GetComponentInChildren<Label>(includeInactive: true);
            return;
        }
        var panel = scene.FindByName(CoilNodeNames.TouchControls);
        if (panel is null) return;

        Node node;
        if (panel.FindChild(CoilNodeNames.PickDropButton) is { } pick)
        {
            node = Node.Instantiate(pick, panel);
            node.Name = SellMachineNodeNames.SellUiButton;
            // The copy starts at the pick button's own position, so without the raise it would
            // cover it.
            if (node.GetComponent<RectTransform>() is { } r) r.AnchoredPosition += new Vector2(0f, SandSellMachine.SellButtonRaise);
        }
        else
        {
            node = BuildPlainSellButton(panel);
        }
        m.sellUiButton = node.GetComponent<Button>();
        // Whatever the pick button listened to stays with the pick button.
        m.sellUiButton?.OnClick.RemoveAllListeners();
        // Assigned outright, unlike the branch above, because the label must belong to the button
        // just made.
        m.sellUiLabel = node.GetComponentInChildren<Label>(includeInactive: true);
        if (m.sellUiLabel is not null) m.sellUiLabel.Text = SandSellMachine.SellLabel;
        // Hidden until SellAim finds the physical button under the crosshair and shows it.
        node.SetActive(false);
    }

    private static Node BuildPlainSellButton(Node panel)
    {
        var rect = RectTransform.Create(SellMachineNodeNames.SellUiButton, panel);
        rect.Set(new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 220f), new(180f, 70f));
        var image = rect.Node.AddComponent<Image>();
        image.Color = new Color(0.95f, 0.25f, 0.2f, 1f);
        rect.Node.AddComponent<Button>().TargetGraphic = image;
        var label = RectTransform.Create("Label", rect.Node);
        label.Stretch();
        var text = label.Node.AddComponent<Label>();
        text.Text = SandSellMachine.SellLabel;
        text.FontSize = 32f;
        text.Alignment = Label.TextAlignment.Center;
        text.Color = new Color(1f, 1f, 1f, 1f);
        // Keeps the stretched label from catching presses meant for the image beneath it.
        text.RaycastTarget = false;
        return rect.Node;
    }

    /// <summary>A trigger box around the button's mesh (or a small default) when it has no collider.</summary>
    public static void EnsureSellCollider(SandSellMachine m)
    {
        var button = m.sellButtonWorld;
        if (button is null) return;
        // SellAim's casts can only hit colliders; one already on the button is used unchanged.
        m.sellCollider ??= button.GetComponent<Collider>();
        if (m.sellCollider is not null) return;
        var box = button.AddComponent<BoxCollider>();
        // A trigger doesn't block bodies, and SellAim's casts ask for triggers to be hit as well.
        box.IsTrigger = true;
        var mesh = button.GetComponent<MeshFilter>()?.Mesh;
        if (mesh is not null)
        {
            var b = mesh.Bounds;
            box.Center = b.Center;
            // Extents are half sizes, hence the doubling, and the minimums keep a thin mesh
            // hittable: extents of 0.05, 0.01, 0.01 give a box of 0.1, 0.04, 0.08.
            box.Size = new Vector3(MathF.Max(2f * b.Extents.X, 0.04f), MathF.Max(2f * b.Extents.Y, 0.04f), MathF.Max(2f * b.Extents.Z, 0.08f));
        }
        else
        {
            box.Size = new Vector3(0.08f, 0.06f, 0.1f);
        }
        m.sellCollider = box;
    }
}
