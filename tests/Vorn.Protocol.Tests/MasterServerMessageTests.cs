/*
 * Pins the byte layout of the messages traded with the master server and checks that they survive
 * a round trip. Layout tests compare written bytes with literal arrays; round-trip tests write a
 * message, copy its bytes into a fresh reader, take off the type byte and let the message's static
 * Read rebuild it for comparison by value. The type byte is the caller's to consume, so a Read
 * called without that step starts one byte early.
 */
using System.Net;
using Vorn.Protocol.Messages;

namespace Vorn.Protocol.Tests;

public class MasterServerMessageTests
{
    private static readonly IPEndPoint V4 = new(IPAddress.Parse("10.1.2.3"), 45000);
    private static readonly IPEndPoint V6 = new(IPAddress.Parse("2001:db8::7"), 65535);

    [Fact]
    public void List_request_is_the_type_byte_1_and_the_version_in_32_bits()
    {
        var buffer = new BitBuffer();
        new HostListRequest(8).Write(buffer);
        Assert.Equal(new byte[] { 1, 8, 0, 0, 0 }, buffer.ToArray());
    }

    [Fact]
    public void Endpoint_is_a_length_byte_the_address_bytes_and_a_16_bit_port()
    {
        var buffer = new BitBuffer();
        WireEndPoint.Write(buffer, V4);
        // 45000 is 0xAFC8, written low byte first as C8 AF; the leading 4 counts the address
        // bytes.
        Assert.Equal(new byte[] { 4, 10, 1, 2, 3, 0xC8, 0xAF }, buffer.ToArray());
    }

    [Fact]
    public void List_with_IPv4_and_IPv6_endpoints_reads_back_as_written()
    {
        // The entries swap V4 and V6 so that both address lengths are read in both places, and
        // they add a negative number, the largest long and an empty name.
        var list = new HostList([
            new HostListEntry(-5, V4, V6, 500, 12, "Seoul 1", 8),
            new HostListEntry(long.MaxValue, V6, V4, 1, 1, "", 7),
        ]);
        var buffer = new BitBuffer();
        list.Write(buffer);
        var reader = BitBuffer.FromBytes(buffer.ToArray());
        Assert.Equal((byte)MasterServerMessageType.RequestHostList, reader.ReadByte());
        HostList back = HostList.Read(reader);
        Assert.Equal(list.Entries, back.Entries);
    }

    [Fact]
    public void Registration_and_its_receipt_read_back_as_written()
    {
        var registration = new HostRegistration("key", 42, new IPEndPoint(IPAddress.Any, 45000), 512, 3, "alpha", 8);
        var buffer = new BitBuffer();
        registration.Write(buffer);
        var reader = BitBuffer.FromBytes(buffer.ToArray());
        Assert.Equal((byte)MasterServerMessageType.RegisterHost, reader.ReadByte());
        Assert.Equal(registration, HostRegistration.Read(reader));

        // Without the reset the unregistration would follow the registration's bytes, and the next
        // reader would meet the old type byte first.
        buffer.Reset();
        new HostUnregistration("key", 42).Write(buffer);
        reader = BitBuffer.FromBytes(buffer.ToArray());
        Assert.Equal((byte)MasterServerMessageType.UnregisterHost, reader.ReadByte());
        Assert.Equal(new HostUnregistration("key", 42), HostUnregistration.Read(reader));
    }

    [Theory]
    [InlineData(MasterServerMessageType.RegisterHost, 0)]
    [InlineData(MasterServerMessageType.RequestHostList, 1)]
    [InlineData(MasterServerMessageType.RequestIntroduction, 2)]
    [InlineData(MasterServerMessageType.RegisterAck, 3)]
    [InlineData(MasterServerMessageType.UnregisterHost, 4)]
    [InlineData(MasterServerMessageType.RegistrationChallenge, 5)]
    public void Master_messages_keep_the_catalogue_numbers_and_ours_take_free_ones(MasterServerMessageType type, byte number)
    {
        Assert.Equal(number, (byte)type);
        // GetValues lists a value once per name, so two names sharing a number would fail here.
        Assert.Single(Enum.GetValues<MasterServerMessageType>(), t => (byte)t == number);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(-7L)]
    public void A_registration_carries_the_challenges_token_only_once_it_has_one(long? token)
    {
        var registration = new HostRegistration("key", 42, new IPEndPoint(IPAddress.Any, 45000), 512, 3, "alpha", 8, token);
        var buffer = new BitBuffer();
        registration.Write(buffer);
        // With no token, the pad bits must not be read as one: the record read back has to hold
        // null.
        buffer.WritePadBits();
        var reader = BitBuffer.FromBytes(buffer.ToArray());
        reader.ReadByte();

        Assert.Equal(registration, HostRegistration.Read(reader));
        var plain = new BitBuffer();
        (registration with { Token = null }).Write(plain);
        // A token of -7 costs the 8 bytes of a long; without one nothing is added, not even a
        // marker byte.
        Assert.Equal(plain.LengthBytes + (token is null ? 0 : 8), buffer.LengthBytes);

        var challenge = new BitBuffer();
        new RegistrationChallenge(42, -7).Write(challenge);
        var challengeReader = BitBuffer.FromBytes(challenge.ToArray());
        Assert.Equal((byte)MasterServerMessageType.RegistrationChallenge, challengeReader.ReadByte());
        Assert.Equal(new RegistrationChallenge(42, -7), RegistrationChallenge.Read(challengeReader));
    }

    /// <summary>
    /// The arrays start after the type byte, at the 32-bit count, low byte first: FF FF FF 7F asks
    /// for 2,147,483,647 entries.
    /// </summary>
    public static TheoryData<byte[]> BrokenLists => new()
    {
        { new byte[] { 0xFF, 0xFF, 0xFF, 0x7F } },                 // a count no datagram can hold
        { new byte[] { 1, 0, 0, 0, 1, 2, 3, 4, 5, 6, 7, 8, 5 } },   // an address of 5 bytes
        { new byte[] { 1, 0, 0, 0, 9, 9 } },                        // ends inside the first entry
    };

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public void Broken_list_is_refused_as_a_format_error(byte[] afterType)
    {
        // Throws matches the exact type, so an index or memory exception caused by a bad count
        // fails the test.
        Assert.Throws<MessageFormatException>(() => HostList.Read(BitBuffer.FromBytes(afterType)));
    }
}
