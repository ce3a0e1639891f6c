namespace Vorn.Protocol;

/// <summary>
/// The one error every message reader raises for input it cannot decode: a message that ends
/// too early, a count or string length that cannot fit in what is left, or a value out of range.
/// Readers never read past the end of a buffer and never allocate for claims the buffer cannot hold.
/// </summary>
public sealed class MessageFormatException : Exception
{
    public MessageFormatException(string message)
        : base(message)
    {
    }
}
