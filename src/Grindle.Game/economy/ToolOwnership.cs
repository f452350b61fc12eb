using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.Economy;

/// <summary>
/// Which tools the player owns and which one was last equipped, as state kept in the stored settings.
/// One per engine context; it draws nothing — the shop and its cards bind to it. Tool 0 is always owned.
/// </summary>
public sealed class ToolOwnership
{
    public const string OwnedPrefsKey = "Grindle_OwnedTools";
    public const string EquippedPrefsKey = "Grindle_EquippedTool";

    private readonly HashSet<int> _owned = new(8) { 0 };
    // The stored text of every set of owned tools, made once: a purchase then writes one of them.
    private string[]? _ownedTexts;

    public IReadOnlyCollection<int> Owned => _owned;

    /// <summary>The stored-settings keys the tools live under: the home crater's, or a mode's own.</summary>
    public string OwnedKey { get; private set; } = OwnedPrefsKey;
    public string EquippedKey { get; private set; } = EquippedPrefsKey;

    /// <summary>Keeps the tools under other keys from the next <see cref="Load"/> on (each mode has its own tools).</summary>
    public void UseKeys(string ownedKey, string equippedKey)
    {
        OwnedKey = string.IsNullOrEmpty(ownedKey) ? OwnedPrefsKey : ownedKey;
        EquippedKey = string.IsNullOrEmpty(equippedKey) ? EquippedPrefsKey : equippedKey;
    }

    /// <summary>After a tool is granted or equipped; the store is already written.</summary>
    public event Action? Changed;

    public static ToolOwnership For(EngineContext context)
    {
        var owned = context.GetService<ToolOwnership>();
        if (owned is null) context.SetService(owned = new ToolOwnership());
        return owned;
    }

    public bool IsOwned(int index) => index >= 0 && _owned.Contains(index);

    /// <summary>The stored equipped tool (0 when none is stored).</summary>
    public int StoredEquipped => Prefs.GetInt(EquippedKey, 0);

    /// <summary>
    /// Reads the owned tools from the store, tools past this scene's list included (the player's tools from a
    /// scene with a longer one); <paramref name="toolCount"/> sizes the prepared texts. Returns false, with the
    /// stored text, when pieces had to be skipped.
    /// </summary>
    public bool Load(int toolCount, out string storedText)
    {
        storedText = Prefs.GetString(OwnedKey, "0");
        bool clean = ShopOwnership.Parse(storedText, _owned);
        PrepareTexts(toolCount);
        return clean;
    }

    /// <summary>Records the tool as owned and saves (inside a purchase, the purchase's one save).</summary>
    public void Grant(int index)
    {
        if (index < 0) return;
        _owned.Add(index);
        Prefs.SetString(OwnedKey, OwnedText());
        Prefs.Save();
        Changed?.Invoke();
    }

    /// <summary>Stores the equipped tool and saves.</summary>
    public void StoreEquipped(int index)
    {
        Prefs.SetInt(EquippedKey, index);
        Prefs.Save();
        Changed?.Invoke();
    }

    public string Format() => ShopOwnership.Format(_owned);

    private void PrepareTexts(int count)
    {
        if (count <= 0 || count > 10) return;
        _owned.EnsureCapacity(count);
        _ownedTexts = new string[1 << count];
        var set = new List<int>(count);
        for (int mask = 1; mask < _ownedTexts.Length; mask += 2)
        {
            set.Clear();
            for (int i = 0; i < count; i++)
                if ((mask & (1 << i)) != 0) set.Add(i);
            _ownedTexts[mask] = ShopOwnership.Format(set);
        }
    }

    private string OwnedText()
    {
        if (_ownedTexts is null) return ShopOwnership.Format(_owned);
        int mask = 0;
        foreach (int index in _owned)
        {
            if (index >= 31 || (1 << index) >= _ownedTexts.Length) return ShopOwnership.Format(_owned);
            mask |= 1 << index;
        }
        return _ownedTexts[mask] ?? ShopOwnership.Format(_owned);
    }
}
