/*
 * Sorts ledger rows by cause; the amount's sign gives the direction.
 */
namespace Holdem.Server.Wallet;

public enum LedgerKind
{
    HouseFloat,
    Deposit,
    Withdrawal,
    BuyIn,
    Reward,
    Refund,
}
