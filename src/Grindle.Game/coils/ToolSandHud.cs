using Grindle.Engine.Core;
using Grindle.Engine.Rendering;
using Grindle.Engine.UI;

namespace Grindle.Coils;

/// <summary>
/// The sand panel: the equipped tool's name, its sand bar as a gauge filling from the bottom with a line of
/// kilograms, and the carry counter. It keeps no game state; the sand coil system pushes the values every
/// frame, so each setter only touches text when the shown value actually changes (no per-frame strings).
/// </summary>
public sealed class ToolSandHud : Component
{
    public const string WhiteSpriteName = "ToolSandHud_White";

    public Node? root;
    public Image? fillImage;
    public Image? fillTrackImage;
    public Label? toolNameText;
    public Label? amountText;
    public Label? carryCountText;

    private static readonly Lazy<UiSprite?> UiSpriteOnce = new(MakeUiSprite, LazyThreadSafetyMode.ExecutionAndPublication);
    private bool _fillVisualReady;

    // Null until the first name after binding: a missing name then still clears what the label held before.
    private string? _shownName;
    // The tools' names as shown (upper case), made once per name: a tool change then makes no string.
    private readonly Dictionary<string, string> _upperNames = new(StringComparer.Ordinal);
    private float _shownKg = float.NaN, _shownCapacity = float.NaN;
    private int _shownHeld = int.MinValue, _shownMax = int.MinValue;

    public void Bind(Node? hudRoot, Image? fill, Label? toolName, Label? amount, Label? carry)
    {
        root = hudRoot ?? Node;
        fillImage = fill;
        toolNameText = toolName;
        amountText = amount;
        carryCountText = carry;
        _fillVisualReady = false;
        _shownName = null;
        _shownKg = _shownCapacity = float.NaN;
        _shownHeld = _shownMax = int.MinValue;
        EnsureFillRef();
        EnsureFillVisual();
    }

    public void SetVisible(bool visible)
    {
        var target = root is not null && root.IsAlive ? root : Node;
        if (target.ActiveSelf != visible) target.SetActive(visible);
    }

    public void SetToolName(string? name)
    {
        if (toolNameText is null) return;
        name ??= "";
        if (string.Equals(name, _shownName, StringComparison.Ordinal)) return;
        _shownName = name;
        toolNameText.Text = name.Length == 0 ? "" : UpperName(name);
    }

    private string UpperName(string name)
    {
        if (!_upperNames.TryGetValue(name, out var upper)) _upperNames[name] = upper = name.ToUpperInvariant();
        return upper;
    }

    /// <summary>
    /// Readies the panel at load for the tools it may show: their names in upper case, and the kilogram and
    /// carry lines' buffers grown for lines longer than they will ever be, so the first fill in play writes
    /// them without growing anything. The lines read as before.
    /// </summary>
    public void Prepare(IReadOnlyList<string?> toolNames)
    {
        for (int i = 0; i < toolNames.Count; i++)
            if (!string.IsNullOrEmpty(toolNames[i])) UpperName(toolNames[i]!);
        if (amountText is { } amount)
        {
            string shown = amount.Text;
            WriteAmount(amount, 99999.99f, 99999.99f);
            amount.Text = shown;
        }
        if (carryCountText is { } carry)
        {
            string shown = carry.Text;
            WriteCarry(carry, 9999, 9999);
            carry.Text = shown;
        }
    }

    public void SetSand(float currentKg, float capacityKg)
    {
        EnsureFillRef();
        EnsureFillVisual();
        float capacity = MathF.Max(capacityKg, 0.0001f);
        float current = Math.Clamp(currentKg, 0f, capacity);
        if (fillImage is not null)
        {
            fillImage.Type = Image.ImageType.Filled;
            fillImage.FillMethod = Image.FillMethods.Vertical;
            fillImage.FillOrigin = Image.FillOrigins.BottomOrLeft;
            fillImage.FillAmount = current / capacity;
            var c = fillImage.Color;
            if (c.A < 0.2f) fillImage.Color = new Color(c.R, c.G, c.B, 1f);
        }
        if (amountText is not null && (current != _shownKg || capacity != _shownCapacity))
        {
            _shownKg = current;
            _shownCapacity = capacity;
            WriteAmount(amountText, current, capacity);
        }
    }

    // The line changes with almost every cleaning frame: it is written into the label's buffer, so a filling
    // bar makes no garbage.
    private static void WriteAmount(Label label, float current, float capacity) =>
        label.SetText($"{Hundredths(current) / 100m:0.##} / {Hundredths(capacity) / 100m:0.##} KG");

    private static void WriteCarry(Label label, int held, int max) => label.SetText($"{held}/{max}");

    private static long Hundredths(float kg) => (long)MathF.Round(kg * 100f, MidpointRounding.AwayFromZero);

    public void SetCarryCount(int held, int max)
    {
        if (carryCountText is null) return;
        bool active = max > 0;
        if (carryCountText.Node.ActiveSelf != active) carryCountText.Node.SetActive(active);
        if (held == _shownHeld && max == _shownMax) return;
        _shownHeld = held;
        _shownMax = max;
        WriteCarry(carryCountText, held, max);
    }

    public void SetCarryVisible(bool visible)
    {
        if (carryCountText is null) return;
        if (carryCountText.Node.ActiveSelf != visible) carryCountText.Node.SetActive(visible);
    }

    private void EnsureFillRef()
    {
        if (fillImage is null || !fillImage.IsAlive)
            fillImage = Node.FindChild(CoilNodeNames.FillTrack)?.FindChild(CoilNodeNames.Fill)?.GetComponent<Image>() ?? Node.FindChild(CoilNodeNames.Fill)?.GetComponent<Image>();
        if (fillTrackImage is null || !fillTrackImage.IsAlive)
            fillTrackImage = Node.FindChild(CoilNodeNames.FillTrack)?.GetComponent<Image>();
    }

    private void EnsureFillVisual()
    {
        if (_fillVisualReady) return;
        var sprite = GetUiSprite();
        if (sprite is null) return;
        if (fillImage is not null && fillImage.Sprite is null) fillImage.Sprite = sprite;
        if (fillTrackImage is not null && fillTrackImage.Sprite is null)
        {
            fillTrackImage.Sprite = sprite;
            fillTrackImage.Type = Image.ImageType.Sliced;
        }
        _fillVisualReady = (fillImage is null || fillImage.Sprite is not null) && (fillTrackImage is null || fillTrackImage.Sprite is not null);
    }

    /// <summary>The plain white gauge sprite, made once per run on first need.</summary>
    private static UiSprite? GetUiSprite() => UiSpriteOnce.Value;

    private static UiSprite? MakeUiSprite()
    {
        try
        {
            return UiSprite.CreateWhite(WhiteSpriteName);
        }
        catch (Exception e)
        {
            Log.Warning($"ToolSandHud: could not make the gauge sprite: {e.Message}");
            return null;
        }
    }
}
