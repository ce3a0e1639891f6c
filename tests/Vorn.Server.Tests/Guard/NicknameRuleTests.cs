/*
 * Pins down how NicknameRule.Apply cleans a name: control characters go, spaces at the ends are
 * trimmed, and the rest is cut to a width and a byte cap. A name already in order must come back
 * as the very same object, which Assert.Same checks by reference.
 */
using System.Text;
using Vorn.Data.Common;
using Vorn.Server.Guard;

namespace Vorn.Server.Tests.Guard;

public class NicknameRuleTests
{
    /// <summary>
    /// The width limit is 14 units, with Latin letters taking one and the Chinese characters and
    /// emoji here two: 17 letters keep 14, 8 characters or 10 emoji keep 7.
    /// </summary>
    [Theory]
    [InlineData("Ace", "Ace")]
    [InlineData("  Ace  ", "Ace")]
    [InlineData("", "")]
    [InlineData("abcdefghijklmnopq", "abcdefghijklmn")]
    [InlineData("坦克坦克坦克坦克", "坦克坦克坦克坦")]
    [InlineData("\u001b[31mRed\u0000", "[31mRed")]
    [InlineData("a\r\nForged line", "aForged line")]
    [InlineData("😀😀😀😀😀😀😀😀😀😀", "😀😀😀😀😀😀😀")]
    public void Names_keep_the_play_panel_rule(string sent, string kept)
    {
        Assert.Equal(kept, NicknameRule.Apply(sent));
    }

    [Fact]
    public void A_broken_surrogate_becomes_the_replacement_character()
    {
        // Built here: test data attributes do not carry lone surrogates intact.
        Assert.Equal("a\uFFFDb", NicknameRule.Apply("a" + (char)0xD800 + "b"));
        Assert.Equal("Ace\uFFFD", NicknameRule.Apply("Ace" + (char)0xDC00));
    }

    [Theory]
    [InlineData("Ace")]
    [InlineData("탱크 에이스")]
    public void A_name_that_keeps_the_rule_comes_back_as_it_was_sent(string sent)
    {
        // Logins of our own client make no garbage here.
        Assert.Same(sent, NicknameRule.Apply(sent));
    }

    [Fact]
    public void A_long_name_is_cut_to_the_width_and_the_byte_cap()
    {
        string kept = NicknameRule.Apply(new string('x', 400));

        Assert.Equal(new string('x', NicknameWidth.MaxUnits), kept);
        Assert.True(Encoding.UTF8.GetByteCount(kept) <= NicknameRule.MaxBytes);
    }

    [Fact]
    public void Only_the_first_bytes_of_a_name_are_looked_at()
    {
        string padded = new string('\u0001', NicknameRule.MaxBytes) + "Ace";

        Assert.Equal("", NicknameRule.Apply(padded));
    }
}
