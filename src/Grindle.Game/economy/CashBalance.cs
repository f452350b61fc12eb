using System.Globalization;
using Grindle.Engine.Core;
using Grindle.Engine.Storage;

namespace Grindle.Economy;

/// <summary>
/// The player's cash as state: one whole-dollar balance in the stored settings, changed only by
/// <see cref="Award"/> and <see cref="TrySpend"/>, announced by <see cref="Changed"/>. One per engine
/// context; it draws nothing — the cash bar (<see cref="CashRewardHud"/>) and the shop's cash line bind to it.
/// </summary>
public sealed class CashBalance
{
    public const string PrefsKey = "Grindle_CashBalance";

    private int _balance;

    /// <summary>The stored-settings key the balance lives under: the home crater's, or a mode's own.</summary>
    public string Key { get; private set; } = PrefsKey;

    /// <summary>Keeps the balance under another key from the next <see cref="Load"/> on (each mode has its own cash).</summary>
    public void UseKey(string key) => Key = string.IsNullOrEmpty(key) ? PrefsKey : key;

    /// <summary>Whether changes are written to the stored settings (the cash bar's setting).</summary>
    public bool Persistent { get; private set; } = true;

    public int Balance => _balance;

    /// <summary>After every award of a non-zero amount and every successful spend; the store is already written.</summary>
    public event Action<CashChange>? Changed;

    /// <summary>The context's balance, loaded from the store the first time it is asked for.</summary>
    public static CashBalance For(EngineContext context)
    {
        var cash = context.GetService<CashBalance>();
        if (cash is null)
        {
            context.SetService(cash = new CashBalance());
            cash.Load(persistent: true);
        }
        return cash;
    }

    /// <summary>The current engine's balance (none outside an engine).</summary>
    public static CashBalance? Current => EngineContext.CurrentOrNull is { } c ? For(c) : null;

    /// <summary>Reads the stored balance (0 when not persistent); a stored value below 0 is damage and reads as 0.</summary>
    public void Load(bool persistent)
    {
        Persistent = persistent;
        _balance = persistent ? Prefs.GetInt(Key, 0) : 0;
        if (_balance < 0)
        {
            Log.Warning($"CashRewardHud: the stored balance {_balance.ToString(CultureInfo.InvariantCulture)} is below 0 — starting from 0.");
            _balance = 0;
        }
    }

    /// <summary>Adds <paramref name="amount"/> (may be negative): never below 0, never past the largest storable balance.</summary>
    public void Award(int amount, bool celebrate)
    {
        if (amount == 0) return;
        int from = _balance;
        _balance = AddClamped(from, amount);
        Save();
        Changed?.Invoke(new CashChange(from, _balance, amount, celebrate));
    }

    /// <summary>Takes <paramref name="amount"/> when the balance covers it; amounts of 0 or less cost nothing.</summary>
    public bool TrySpend(int amount)
    {
        if (amount <= 0) return true;
        if (_balance < amount) return false;
        int from = _balance;
        _balance -= amount;
        Save();
        Changed?.Invoke(new CashChange(from, _balance, -amount, false));
        return true;
    }

    /// <summary>Forgets the stored balance and starts from 0, announcing nothing.</summary>
    public void Clear()
    {
        Prefs.DeleteKey(Key);
        Prefs.Save();
        _balance = 0;
    }

    /// <summary>The balance after adding an amount: floored at 0 and capped at the largest integer (no wrap-around).</summary>
    public static int AddClamped(int balance, int amount) =>
        (int)Math.Clamp((long)balance + amount, 0L, int.MaxValue);

    private void Save()
    {
        if (!Persistent) return;
        Prefs.SetInt(Key, _balance);
        Prefs.Save();
    }
}
