/*
 * Tests the rule that turns a sent nickname into the one that is kept: control characters and
 * outer spaces are removed, and the length is limited by display width and by bytes.
 */
using System.Text;
using Vorn.Data.Common;
using Vorn.Server.Guard;

namespace Vorn.Server.Tests.Guard;

public class NicknameRuleTests
{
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
        // The width limit is 14 units. A Chinese character or an emoji takes two, so seven fit,
        // and an emoji is never split. Only the escape character itself is removed, so its "[31m"
        // stays as harmless text.
        Assert.Equal(kept, NicknameRule.Apply(sent));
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

        // Each of these control characters is one byte in UTF-8, so they fill the byte cap. The
        // cut comes before their removal; the other way round "Ace" would be left.
        Assert.Equal("", NicknameRule.Apply(padded));
    }
}
