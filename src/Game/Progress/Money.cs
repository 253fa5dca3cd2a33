namespace TwinFronts.Game;

/// <summary>Sums of money and counts: a value near the 32-bit limit stays at the limit rather than wrap to the other sign.</summary>
public static class Money
{
    public static int Add(int purse, int amount) => (int)Math.Clamp((long)purse + amount, int.MinValue, int.MaxValue);

    public static int Subtract(int purse, int amount) => (int)Math.Clamp((long)purse - amount, int.MinValue, int.MaxValue);
}
