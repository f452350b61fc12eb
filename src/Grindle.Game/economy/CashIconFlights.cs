using System.Collections;
using System.Numerics;
using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;

namespace Grindle.Economy;

/// <summary>
/// The green "$" icons that fly from the screen centre into the cash bar on a gain, along a curve that
/// bows upward, shrinking as they go; icons come from a pool and return to it when they land. Also the
/// bar's punch. Runs on unscaled time, so it finishes while the game is paused.
/// </summary>
internal sealed class CashIconFlights
{
    private readonly CashRewardHud _hud;
    private readonly List<RectTransform> _pool = new(16);

    public CashIconFlights(CashRewardHud hud) => _hud = hud;

    /// <summary>Icons made so far that wait in the pool.</summary>
    public int IdleCount => _pool.Count;

    public IEnumerator FlyOne(Vector2 screenStart, RectTransform target, float duration)
    {
        var layer = _hud.flyLayer!;
        var icon = RentIcon();
        layer.ScreenPointToLocalPoint(screenStart, out var start);
        icon.LocalPositionInParent = start;
        icon.Node.SetActive(true);
        var r = target.ScreenRect;
        layer.ScreenPointToLocalPoint(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), out var end);
        var control = start + 0.45f * (end - start);
        control.Y += MathF.Abs(end.Y - start.Y) * 0.25f + 40f;
        float t = 0f;
        float span = MathF.Max(duration, CashRewardHud.MinRoutineDuration);
        while (true)
        {
            if (t >= 1f)
            {
                icon.Node.SetActive(false);
                _pool.Add(icon);
                yield break;
            }
            t += Time.UnscaledDeltaTime / span;
            float e = SmoothStep(t);
            var a = Vector2.Lerp(start, control, e);
            var b = Vector2.Lerp(control, end, e);
            icon.LocalPositionInParent = Vector2.Lerp(a, b, e);
            float s = 1.1f - 0.55f * e;
            icon.Node.LocalScale = new Vector3(s, s, 1f);
            yield return null;
        }
    }

    public static IEnumerator PunchScale(RectTransform rect, float duration, float peak)
    {
        var node = rect.Node;
        var baseScale = node.LocalScale;
        float t = 0f;
        float span = MathF.Max(duration, CashRewardHud.MinRoutineDuration);
        while (t < 1f)
        {
            t += Time.UnscaledDeltaTime / span;
            float k = 1f + (peak - 1f) * Math.Clamp(MathF.Sin(Math.Clamp(t, 0f, 1f) * MathF.PI), 0f, 1f);
            node.LocalScale = baseScale * k;
            yield return null;
        }
        node.LocalScale = baseScale;
    }

    public static float SmoothStep(float t)
    {
        float c = Math.Clamp(t, 0f, 1f);
        return c * c * (3f - 2f * c);
    }

    /// <summary>Makes idle icons until <paramref name="count"/> wait in the pool.</summary>
    public void Prewarm(int count)
    {
        while (_pool.Count < count)
        {
            var icon = MakeIcon();
            icon.Node.SetActive(false);
            _pool.Add(icon);
        }
    }

    private RectTransform RentIcon()
    {
        if (_pool.Count > 0)
        {
            var last = _pool[^1];
            _pool.RemoveAt(_pool.Count - 1);
            return last;
        }
        return MakeIcon();
    }

    private RectTransform MakeIcon()
    {
        var rect = RectTransform.Create(EconomyNodeNames.FlyCash, _hud.flyLayer!.Node);
        rect.SizeDelta = _hud.flyIconSize;
        var image = rect.Node.AddComponent<Image>();
        image.Sprite = CashRewardHud.GetCoinSprite();
        image.Color = _hud.flyIconColor;
        image.RaycastTarget = false;
        var label = RectTransform.Create("Label", rect.Node);
        label.Stretch();
        var text = label.Node.AddComponent<Label>();
        text.Text = "$";
        text.Alignment = Label.TextAlignment.Center;
        text.FontSize = 34f;
        text.Bold = true;
        text.Color = Color.White;
        text.RaycastTarget = false;
        return rect;
    }
}
