using Glorantis.Backend.Data;

namespace Glorantis.Backend.Game;

/// <summary>The reply every reward claim shares: the diamond balance and the whole lifeline stock after it.</summary>
public static class RewardLedger
{
    public static WalletAndLifelinesResponse WalletAndLifelines(Db db, string uid) => new()
    {
        diamonds = Diamonds.Balance(db, uid),
        lifelines = [.. Lifelines.Stock(db, uid)],
    };
}
