namespace Vorn.Protocol.Messages;

/// <summary>The reading side of every "count, then that many elements" field of the catalogue.</summary>
internal static class CountedList
{
    /// <summary>
    /// Reads the count (int32, or uint32 when <paramref name="unsignedCount"/>) and the elements.
    /// The count is checked against the bits left before the array is made, so a forged count
    /// cannot make a reader allocate more than the message could hold.
    /// </summary>
    public static T[] Read<T>(BitBuffer buffer, int minimumBitsEach, Func<BitBuffer, T> readElement, bool unsignedCount = false)
    {
        int count = buffer.ReadCount(minimumBitsEach, unsignedCount);
        var elements = new T[count];
        for (int i = 0; i < count; i++)
        {
            elements[i] = readElement(buffer);
        }

        return elements;
    }
}
