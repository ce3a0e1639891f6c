/*
 * Checks that reading strings through a TextPool can change which object comes back but not its
 * text. Written puts a string into a fresh buffer, optionally behind a few bits, for the test to
 * read through its pool.
 */
namespace Vorn.Protocol.Tests;

public class TextPoolTests
{
    private static BitBuffer Written(string text, int leadingBits)
    {
        var buffer = new BitBuffer();
        if (leadingBits > 0)
        {
            buffer.WriteUInt(0, leadingBits);
        }
        buffer.WriteString(text);
        if (leadingBits > 0)
        {
            // Reading the leading bits back leaves the position at the string, off a byte
            // boundary.
            buffer.ReadUInt(leadingBits);
        }
        return buffer;
    }

    [Theory]
    [InlineData("Tanker", 0)]
    [InlineData("Tanker", 3)]
    [InlineData("é탱 전차", 0)]
    [InlineData("é탱 전차", 5)]
    [InlineData("\uD83D\uDE80 rocket", 1)]
    public void ASecondReadOfTheSameTextIsTheFirstString(string text, int leadingBits)
    {
        var pool = new TextPool(8);

        string first = Written(text, leadingBits).ReadString(pool);
        string second = Written(text, leadingBits).ReadString(pool);

        Assert.Equal(text, first);
        Assert.Same(first, second);
        Assert.Equal(1, pool.Count);
    }

    [Fact]
    public void TextsReadThroughAPoolAreTheTextsSentAndThePoolStaysWithinItsCapacity()
    {
        var pool = new TextPool(3);
        string[] sent = ["a", "b", "c", "d", "a", "", new string('x', 300), "\u00FF", "a"];
        var read = new List<string>();
        foreach (string text in sent)
        {
            read.Add(Written(text, 2).ReadString(pool));
            Assert.InRange(pool.Count, 0, 3);
        }

        Assert.Equal(sent, read);
        Assert.NotSame(read[0], read[4]);   // "a" was dropped when the pool, full at "d", started over
        Assert.Same(read[4], read[8]);
    }

    [Fact]
    public void BadUtf8ReadsThroughAPoolAsItDoesWithout()
    {
        // A length of 3, then 0xC3, which needs a continuation byte that 'a' is not, and 0xFF,
        // which UTF-8 never uses.
        byte[] bytes = [3, 0xC3, (byte)'a', 0xFF];
        var pool = new TextPool(4);

        Assert.Equal(BitBuffer.FromBytes(bytes).ReadString(), BitBuffer.FromBytes(bytes).ReadString(pool));
    }
}
