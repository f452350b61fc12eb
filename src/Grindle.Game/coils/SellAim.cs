using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Physics;

namespace Grindle.Coils;

/// <summary>
/// Whether the player aims at the sell machine's physical button: a ray from the screen centre, then a
/// fatter sphere cast so a near miss still counts. Focus outlines the button and offers the on-screen
/// SELL button; losing it takes both away.
/// </summary>
internal sealed class SellAim
{
    private readonly SandSellMachine _machine;
    private readonly RaycastHit[] _hits = new RaycastHit[32];

    public SellAim(SandSellMachine machine) => _machine = machine;

    public bool IsFocused { get; private set; }

    /// <summary>Forgets the focus without touching the outline or the button (after a sale).</summary>
    public void ClearFocus() => IsFocused = false;

    public void Update()
    {
        bool focused = _machine.CanSell && IsButtonUnderCrosshair();
        if (focused == IsFocused)
        {
            if (!focused) return;
        }
        else
        {
            IsFocused = focused;
            SetOutline(focused);
        }
        SetSellButtonVisible(focused);
    }

    public bool IsButtonUnderCrosshair()
    {
        var m = _machine;
        var camera = m.playerCamera;
        var button = m.sellButtonWorld;
        if (camera is null || !EngineObject.Exists(camera) || button is null || !button.IsAlive) return false;
        var ray = camera.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        int n = Physics.RaycastNonAlloc(ray, _hits, m.sellRayDistance, m.sellRayLayers, QueryTriggerInteraction.Collide);
        if (AnyHitIs(button, n)) return true;
        n = Physics.SphereCastNonAlloc(ray, MathF.Max(m.sellAimRadius, 0.05f), _hits, m.sellRayDistance, m.sellRayLayers, QueryTriggerInteraction.Collide);
        return AnyHitIs(button, n);
    }

    private bool AnyHitIs(Node button, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var node = _hits[i].Node;
            if (node is null) continue;
            if (IsWithin(node, button) || IsWithin(button, node)) return true;
        }
        return false;
    }

    /// <summary>True when <paramref name="node"/> is <paramref name="ancestor"/> or lies below it.</summary>
    public static bool IsWithin(Node node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    public void SetSellButtonVisible(bool visible)
    {
        var m = _machine;
        if (m.sellUiButton is null || !m.sellUiButton.IsAlive) return;
        var node = m.sellUiButton.Node;
        if (visible)
        {
            if (!node.ActiveSelf) node.SetActive(true);
            if (m.sellUiLabel is not null && !ReferenceEquals(m.sellUiLabel.Text, SandSellMachine.SellLabel)) m.sellUiLabel.Text = SandSellMachine.SellLabel;
        }
        else if (node.ActiveSelf)
        {
            node.SetActive(false);
        }
    }

    public void SetOutline(bool on)
    {
        var m = _machine;
        if (m.sellOutline is null && m.sellButtonWorld is not null) m.sellOutline = m.sellButtonWorld.GetComponent<Grindle.World.Outline>();
        if (m.sellOutline is not null && m.sellOutline.Enabled != on) m.sellOutline.Enabled = on;
    }
}
