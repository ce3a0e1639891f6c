namespace Vorn.Protocol.Messages;

/// <summary>The data of a client's connect request: the shared access key and the client's protocol version.</summary>
public readonly record struct Hail(string AccessKey, int Version)
{
    public void Write(BitBuffer buffer)
    {
        buffer.WriteString(AccessKey);
        buffer.WriteInt32(Version);
    }

    public BitBuffer ToBuffer()
    {
        var buffer = new BitBuffer(AccessKey.Length + 6);
        Write(buffer);
        return buffer;
    }
}
