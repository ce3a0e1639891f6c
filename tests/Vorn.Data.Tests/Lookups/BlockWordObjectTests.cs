/*
 * Checks that BlockWordObject.Find spots a listed word anywhere in a name, minding case, and logs
 * the word it matched.
 */
using Vorn.Data;
using Vorn.Data.Tests.Support;

namespace Vorn.Data.Tests.Lookups;

public class BlockWordObjectTests
{
    [Theory]
    [InlineData("SuperAdmin", true, "Admin")]
    [InlineData("superadmin", false, null)]  // case-sensitive
    [InlineData("xxBadxx", true, "Bad")]
    [InlineData("Clean", false, null)]
    [InlineData("", false, null)]
    public void Find_reports_the_first_blocked_word_contained(string name, bool expected, string? matched)
    {
        // "xxBadxx" also starts with "xx", yet "Bad" is reported: list order decides, not position
        // in the name.
        var words = new BlockWordObject { dataArray = ["Admin", "Bad", "xx"] };
        var log = new RecordingDataLog();

        Assert.Equal(expected, words.Find(name, log));
        Assert.Equal(matched is null ? [] : ["INFO Matched : " + matched], log.Lines);
    }
}
