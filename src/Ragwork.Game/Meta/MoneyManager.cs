using Ragwork.Engine;
using Ragwork.Engine.Storage;

namespace Ragwork.Meta;

/// <summary>
/// The coin balance: one int under "money" in the encrypted store, never below 0 and never
/// wrapped past the largest int. Every change is announced, even one that changes nothing, so
/// the coin displays pulse.
/// </summary>
public static class MoneyManager
{
    public const string MoneyKey = "money";

    private static readonly Action<int> Nothing = _ => { };

    static MoneyManager() => StaticState.Register(Reset, ResetWhen.LoopCreatedOrDisposed);

    /// <summary>Gets the new balance after every change; it always holds at least a callback that does nothing.</summary>
    public static CallbackList<int> onMoneyUpdate { get; private set; } = Fresh();

    /// <summary>The stored balance; a negative stored value (edited or damaged) reads as 0.</summary>
    public static int GetMoney()
    {
        var money = Preferences.Secure.GetInt(MoneyKey);
        if (money < 0)
        {
            Log.Warning($"[MoneyManager] the stored balance {money} is below 0; read as 0");
            return 0;
        }

        return money;
    }

    /// <summary>Adds coins (a negative value takes them away), stopping at 0 and at the largest int.</summary>
    public static void AddMoney(int value) => Change(value);

    /// <summary>Takes coins away (stopping at 0); 0 changes nothing but still makes every display pulse.</summary>
    public static void SubstructMoney(int value) => Change(-(long)value);

    private static void Change(long delta)
    {
        var balance = (int)Math.Clamp(GetMoney() + delta, 0L, int.MaxValue);
        Preferences.Secure.SetInt(MoneyKey, balance);
        onMoneyUpdate.Invoke(balance);
    }

    private static CallbackList<int> Fresh()
    {
        var list = new CallbackList<int>();
        list.AddListener(Nothing);
        return list;
    }

    // the displays that listened belong to the loop that ended
    private static void Reset() => onMoneyUpdate = Fresh();
}
