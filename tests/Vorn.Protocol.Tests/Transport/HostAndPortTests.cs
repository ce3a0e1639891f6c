/*
 * Checks how a host text with an optional port is parsed, with 45001 passed in as the port to use
 * when the text names none, and how a parsed value prints.
 */
using Vorn.Protocol.Transport;

namespace Vorn.Protocol.Tests.Transport;

public class HostAndPortTests
{
    /// <summary>
    /// Outer spaces are dropped. A bare address with several colons is taken whole, so the last
    /// group of 2001:db8::1 is not read as port 1; a port after IPv6 needs brackets.
    /// </summary>
    [Theory]
    [InlineData("master.example", "master.example", 45001)]
    [InlineData(" 127.0.0.1:46000 ", "127.0.0.1", 46000)]
    [InlineData("[::1]:45002", "::1", 45002)]
    [InlineData("[2001:db8::1]", "2001:db8::1", 45001)]
    [InlineData("2001:db8::1", "2001:db8::1", 45001)]
    public void Host_with_or_without_a_port_is_read(string text, string host, int port)
    {
        Assert.True(HostAndPort.TryParse(text, 45001, out HostAndPort parsed));
        Assert.Equal(new HostAndPort(host, port), parsed);
    }

    /// <summary>
    /// A colon after the host demands a port from 1 to 65535, so both 0 and 65536 fail.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("host:")]
    [InlineData("host:0")]
    [InlineData("host:65536")]
    [InlineData("host:-1")]
    [InlineData(":45001")]
    [InlineData("[::1")]
    [InlineData("[::1]x")]
    [InlineData("two words:1")]
    public void Anything_else_is_refused(string text)
    {
        Assert.False(HostAndPort.TryParse(text, 45001, out _));
    }

    [Fact]
    public void IPv6_hosts_print_in_brackets()
    {
        Assert.Equal("[::1]:45001", new HostAndPort("::1", 45001).ToString());
        Assert.Equal("host:1", new HostAndPort("host", 1).ToString());
    }
}
