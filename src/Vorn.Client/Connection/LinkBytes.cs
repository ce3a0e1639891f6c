namespace Vorn.Client.Connection;

/// <summary>
/// Arrays for the messages waiting on in-memory links, kept per thread by size (powers of two):
/// whoever steps a set of links does so on one thread, so renting and returning take no lock, and a
/// room broadcasting to hundreds of viewers leaves one array waiting for each and gets it back.
/// </summary>
internal static class LinkBytes
{
    private const int SmallestShift = 8;
    private const int LargestShift = 24;
    private const int KeptPerSize = 8192;

    [ThreadStatic]
    private static Stack<byte[]>[]? spare;

    public static byte[] Rent(int length)
    {
        int shift = Math.Max(SmallestShift, 32 - int.LeadingZeroCount(Math.Max(length, 1) - 1));
        if (shift > LargestShift)
        {
            return new byte[length];
        }
        Stack<byte[]>[] sizes = spare ??= new Stack<byte[]>[LargestShift + 1];
        return (sizes[shift] ??= new Stack<byte[]>()).TryPop(out byte[]? kept) ? kept : new byte[1 << shift];
    }

    public static void Return(byte[] bytes)
    {
        int shift = int.TrailingZeroCount(bytes.Length);
        if (bytes.Length != 1 << shift || shift < SmallestShift || shift > LargestShift)
        {
            return;
        }
        Stack<byte[]>[] sizes = spare ??= new Stack<byte[]>[LargestShift + 1];
        Stack<byte[]> kept = sizes[shift] ??= new Stack<byte[]>();
        if (kept.Count < KeptPerSize)
        {
            kept.Push(bytes);
        }
    }
}
