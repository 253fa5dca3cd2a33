namespace TwinFronts.Game;

/// <summary>Sums of money: a purse near the 32-bit limit stays at the limit rather than wrap to a debt.</summary>
public static class Money
{
    public static int Add(int purse, int amount) => (int)Math.Clamp((long)purse + amount, int.MinValue, int.MaxValue);
}
