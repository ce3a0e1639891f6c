namespace Vorn.Protocol;

/// <summary>
/// The value encodings of the integer and quantised float primitives, apart from where the bits
/// go: the bit buffer writes them one at a time, the tank state record packs several per write.
/// </summary>
internal static class WireEncoding
{
    public static ulong EncodeSignedInt(int value, int bits)
    {
        int magnitudeBits = bits - 1;
        ulong magnitudeMask = (1UL << magnitudeBits) - 1;
        return value >= 0
            ? (ulong)value & magnitudeMask
            : ((ulong)(uint)~value & magnitudeMask) | (1UL << magnitudeBits);
    }

    public static int DecodeSignedInt(ulong raw, int bits)
    {
        int magnitudeBits = bits - 1;
        int magnitude = (int)(raw & ((1UL << magnitudeBits) - 1));
        bool negative = ((raw >> magnitudeBits) & 1) != 0;
        return negative ? -(magnitude + 1) : magnitude;
    }

    // The quantising products are taken in double: for the 8-bit fields every float input then
    // floors onto the exact step, where float arithmetic would put values within a rounding error
    // of a step boundary (just below −1/255, for example) one step high.
    public static ulong EncodeSignedUnitFloat(float value, int bits)
    {
        double v = float.IsNaN(value) ? 0d : Math.Clamp(value, -1f, 1f);
        double steps = (1UL << bits) - 1;
        return (ulong)((v + 1d) * 0.5d * steps);
    }

    public static float DecodeSignedUnitFloat(ulong raw, int bits) =>
        (((raw + 1f) / (1UL << bits)) - 0.5f) * 2f;

    public static ulong EncodeUnitFloat(float value, int bits)
    {
        double v = float.IsNaN(value) ? 0d : Math.Clamp(value, 0f, 1f);
        double steps = (1UL << bits) - 1;
        return (ulong)(v * steps);
    }

    public static float DecodeUnitFloat(ulong raw, int bits) => (raw + 1f) / (1UL << bits);
}
