using System.Numerics;
using Grindle.Cleaning;
using Grindle.Economy;
using Grindle.Engine.Input;
using Grindle.Engine.UI;
using Grindle.World;

namespace Grindle.Autoplay;

/// <summary>
/// A scripted player's trip to the shop, acting as a player would: walk up to the kiosk, aim at it, press
/// SHOP (B), click the wanted card and then Buy (or Select for a tool already owned) with the pointer, and
/// leave with BACK. It wants the starter tool while the hands are empty, then each better tool in catalogue
/// order as soon as the cash covers it.
/// </summary>
internal sealed class ShopBuyerRoutine
{
    private enum Step { Walk, Aim, Opening, ClickCard, ClickAction, Leave, Done }

    private Step _step = Step.Done;
    private ShopItemCard? _card;
    private int _pointerFrame;
    private float _seconds;

    /// <summary>A trip that has not ended within this long gives up (something is in the way).</summary>
    private const float GiveUpSeconds = 60f;

    public bool Busy => _step != Step.Done;

    /// <summary>The card the player should go for now, or none.</summary>
    public static ShopItemCard? Wanted(ShopSystem shop, BrushCleanController brush, CashRewardHud? cash)
    {
        if (!brush.HasEquippedTool) return FirstOwned(shop);
        ShopItemCard? best = null;
        foreach (var card in shop.itemCards)
        {
            if (card is null || card.IsLocked || card.ToolIndex <= brush.ActiveToolIndex) continue;
            if (shop.IsOwned(card.ToolIndex)) best = card;
            else if (cash is not null && cash.Balance >= card.Price) best ??= card;
        }
        return best;
    }

    private static ShopItemCard? FirstOwned(ShopSystem shop)
    {
        foreach (var card in shop.itemCards)
            if (card is not null && !card.IsLocked && shop.IsOwned(card.ToolIndex)) return card;
        return null;
    }

    public void Begin(ShopItemCard card)
    {
        _card = card;
        _step = Step.Walk;
        _seconds = 0f;
        _pointerFrame = 0;
    }

    /// <summary>One frame of the trip; true while it is still under way.</summary>
    public bool Tick(InputFeed feed, ShopSystem shop, FirstPersonController player, BrushCleanController brush, float dt)
    {
        if (_card is null || (_seconds += dt) > GiveUpSeconds)
        {
            // Something is in the way for a whole minute: give up and leave the shop.
            if (shop.IsOpen) shop.CloseShop();
            _step = Step.Done;
            return false;
        }
        var kiosk = shop.Node;
        var front = kiosk.Position + kiosk.Forward * 3f;
        switch (_step)
        {
            case Step.Walk:
                feed.SetMouseButton(MouseButton.Left, false);
                if (Vector3.Distance(Engine.Mathematics.Mathx.Flat(player.Node.Position), Engine.Mathematics.Mathx.Flat(front)) > 0.8f) BotSteering.WalkToward(feed, player, front, 0.6f, 10f, dt);
                else
                {
                    feed.SetKey(Key.W, false);
                    _step = Step.Aim;
                }
                break;
            case Step.Aim:
                feed.SetKey(Key.W, false);
                var eye = brush.PlayerCamera?.Node ?? player.Node;
                var to = kiosk.Position + Vector3.UnitY * 1.6f - eye.Position;
                float yaw = MathF.Atan2(to.X, to.Z) * Engine.Mathematics.Rotations.Rad2Deg;
                float pitch = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * Engine.Mathematics.Rotations.Rad2Deg;
                BotSteering.Look(feed, player, yaw, pitch, dt);
                if (shop.IsFocused && shop.ShopOpenButton is { } open && open.Node.ActiveInHierarchy)
                {
                    feed.TapKey(Key.B);
                    _step = Step.Opening;
                }
                break;
            case Step.Opening:
                if (shop.IsOpen) _step = Step.ClickCard;
                else if (!shop.IsFocused) _step = Step.Aim;
                break;
            case Step.ClickCard:
                if (shop.SelectedCard == _card) _step = Step.ClickAction;
                else Click(feed, _card.cardButton);
                break;
            case Step.ClickAction:
                if (brush.HasEquippedTool && brush.ActiveToolIndex == _card.ToolIndex) _step = Step.Leave;
                else Click(feed, shop.IsOwned(_card.ToolIndex) ? shop.SelectButton : shop.BuyButton);
                if (shop.NotEnoughCashNotice is { ActiveSelf: true }) _step = Step.Leave;
                break;
            case Step.Leave:
                if (!shop.IsOpen)
                {
                    _step = Step.Done;
                    return false;
                }
                Click(feed, shop.BackButton);
                break;
        }
        return _step != Step.Done;
    }

    /// <summary>Holds the pointer on a button, presses, releases: one step a frame, as a hand would.</summary>
    private void Click(InputFeed feed, Button? button)
    {
        if (button is null || !button.Node.ActiveInHierarchy) return;
        // Every frame: a window's own mouse would otherwise put the pointer back where the real one rests.
        feed.MoveMouseTo(RectTransform.Of(button.Node).ScreenRect.Center);
        int phase = _pointerFrame++ % 3;
        if (phase > 0) feed.SetMouseButton(MouseButton.Left, phase == 1);
    }
}
