namespace Nosh.Game.Level;

/// <summary>
/// Arithmetic of the saved point balance: it saturates, so that no meal or purchase can
/// wrap the balance round or take it below zero.
/// </summary>
public static class Points
{
    /// <summary>The balance after earning <paramref name="amount"/>: at most <see cref="int.MaxValue"/>.</summary>
    public static int Earn(int balance, int amount)
    {
        var sum = (long)Math.Max(0, balance) + Math.Max(0, amount);
        return (int)Math.Min(sum, int.MaxValue);
    }

    /// <summary>The balance after paying <paramref name="price"/>: never below zero.</summary>
    public static int Spend(int balance, int price) => (int)Math.Max(0L, (long)balance - Math.Max(0, price));
}
