/*
 * Checks the gate that turns log lines from LiteNetLib into occasional summaries. Lines go in
 * through WriteNet and are counted by text; TryTakeSummary, given the current time, hands out the
 * counts and clears them once the interval has passed.
 */
using LiteNetLib;
using Vorn.Protocol.Transport;

namespace Vorn.Protocol.Tests.Transport;

public class LibraryLogGateTests
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(10);

    [Fact]
    public void A_flood_of_library_lines_becomes_one_summary_per_interval()
    {
        var gate = new LibraryLogGate(Interval);
        for (int i = 0; i < 100_000; i++)
        {
            gate.WriteNet(NetLogLevel.Error, "[NM] DataReceived: bad!");
        }
        // Counted under the unfilled template, so lines that differ just in their arguments share
        // one count.
        gate.WriteNet(NetLogLevel.Warning, "[MTU] Broken packet. RMTU {0}, EMTU {1}, PSIZE {2}", 0, 0, 508);
        gate.WriteNet(NetLogLevel.Trace, "[NM] trace lines are not kept");

        Assert.True(gate.TryTakeSummary(TimeSpan.FromSeconds(100), out string summary));
        Assert.Equal("LiteNetLib reported 100000 x \"[NM] DataReceived: bad!\"; 1 x \"[MTU] Broken packet. RMTU {0}, EMTU {1}, PSIZE {2}\"", summary);

        gate.WriteNet(NetLogLevel.Error, "[NM] DataReceived: bad!");
        // The last summary was taken at 100 s, so at 109 s the new line waits; exactly 10 s is
        // enough.
        Assert.False(gate.TryTakeSummary(TimeSpan.FromSeconds(109), out _));
        Assert.True(gate.TryTakeSummary(TimeSpan.FromSeconds(110), out summary));
        Assert.Equal("LiteNetLib reported 1 x \"[NM] DataReceived: bad!\"", summary);
        // With nothing counted there is no summary, however long the wait.
        Assert.False(gate.TryTakeSummary(TimeSpan.FromSeconds(500), out _));
    }

    [Fact]
    public void Texts_past_the_limit_are_counted_together()
    {
        var gate = new LibraryLogGate(Interval);
        // The first MaxTexts texts get their own counts and the last 10 share one, which makes
        // MaxTexts + 1 parts in the summary.
        for (int i = 0; i < LibraryLogGate.MaxTexts + 10; i++)
        {
            gate.WriteNet(NetLogLevel.Error, "text " + i);
        }

        Assert.True(gate.TryTakeSummary(TimeSpan.Zero, out string summary));
        Assert.Contains("10 x \"(other texts)\"", summary);
        Assert.Equal(LibraryLogGate.MaxTexts + 1, summary.Split("; ").Length);
    }
}
