namespace Grindle.Economy;

/// <summary>
/// One change of the cash balance: the balance before and after, the amount asked for (an award at the
/// largest balance changes nothing but is still a change), and whether the gain should be celebrated.
/// </summary>
public readonly record struct CashChange(int From, int To, int Amount, bool Celebrate);
