using Grindle.Economy;
using Grindle.Engine.Storage;

namespace Grindle.ActionPlayer;

/// <summary>
/// What each round starts from and the lines the player prints once a step is on disk. The kill test links
/// this file so both sides agree.
/// </summary>
public static class ActionRound
{
    /// <summary>The round a stored state belongs to, written with the round's starting state in one save.</summary>
    public const string RoundKey = "ActionPlayer_Round";

    /// <summary>The tool bought each round, the first one for sale after the starter.</summary>
    public const int BoughtTool = 1;

    /// <summary>Coils sold each round.</summary>
    public const int SoldCoils = 2;

    // A line is printed once its step has reached the file.
    public const string Started = "start";
    public const string Bought = "bought";
    public const string CoilsIn = "coils-in";
    public const string Sold = "sold";

    public static int Price => ToolCatalogue.DefaultRows[BoughtTool].Price;

    /// <summary>The cash each round starts with: the price and a little over, never enough for a second tool.</summary>
    public static int StartCash => Price + 3;

    /// <summary>The round's starting state, in one save: the starter tool only, its cash, no coils kept.</summary>
    public static void WriteStart(IPrefsStore store, int round)
    {
        store.SetInt(CashBalance.PrefsKey, StartCash);
        store.SetString(ToolOwnership.OwnedPrefsKey, "0");
        store.SetInt(ToolOwnership.EquippedPrefsKey, 0);
        store.SetString(Grindle.Coils.CoilProgressStore.PrefsKey, Grindle.Coils.CoilProgressStore.Encode(0, 0, Array.Empty<System.Numerics.Vector3>()));
        store.SetInt(RoundKey, round);
    }
}
