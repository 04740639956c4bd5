// Shared with Engine.Tests (linked source), so both sides agree on what round N wrote.
internal static class KillChildValues
{
    public const int Slots = 16;

    public static float FloatFor(int n) => n * 0.25f;

    // Lengths vary up to a few pages so commits span several pages and checkpoints happen.
    public static string TextFor(int n) => new string((char)('a' + n % 26), 1 + n * 37 % 9000);
}
