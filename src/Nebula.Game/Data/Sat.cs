namespace Nebula.Game.Data;

/// <summary>Counter arithmetic that stops at the int limits instead of wrapping to the other sign.</summary>
internal static class Sat
{
    public static int Add(int a, long b) => (int)Math.Clamp(a + b, int.MinValue, int.MaxValue);

    public static int Mul2(int a) => (int)Math.Clamp(2L * a, int.MinValue, int.MaxValue);
}
