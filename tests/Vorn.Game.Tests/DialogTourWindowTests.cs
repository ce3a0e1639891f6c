using Vorn.Game.Frontend.Automation;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Tests.Parallel;
using Xunit.Abstractions;

namespace Vorn.Game.Tests;

/// <summary>Every dialog in the real window takes focus from Tab and the pad, and closes by Escape, the pad's B and the mouse.</summary>
[CasesInParallel]
public sealed class DialogTourWindowTests(ITestOutputHelper output)
{
    [Fact]
    public async Task Every_dialog_takes_keys_and_pad_focus_and_closes_by_escape_pad_b_and_mouse()
    {
        string? xvfb = GameWindowRun.Xvfb();
        if (xvfb is null)
        {
            output.WriteLine(WindowTests.NoXvfb);
            return;
        }
        // The tour quits by itself once every dialog has been visited; --quit-after only bounds the run.
        using GameWindowRun run = await GameWindowRun.StartAsync(xvfb, "--dialog-tour", "--quit-after", "150");
        string[] tour = run.Log.Split('\n').Select(l => l.Trim()).Where(l => l.Contains(DialogTour.LinePrefix, StringComparison.Ordinal)).ToArray();
        output.WriteLine(string.Join('\n', tour));
        run.AssertCleanExit();

        IReadOnlyList<string> names = DialogRegistry.Names;
        Assert.Contains(tour, l => l.EndsWith(DialogTour.LinePrefix + names.Count * 3 + " visits, 0 not closed", StringComparison.Ordinal));
        foreach (string name in names)
        {
            bool window = typeof(DialogWindow).IsAssignableFrom(DialogRegistry.TypeOf(name));
            foreach (DialogTour.Way way in Enum.GetValues<DialogTour.Way>())
            {
                string prefix = DialogTour.LinePrefix + name + " by " + way;
                string line = Assert.Single(tour, l => l.Contains(prefix + ",", StringComparison.Ordinal) || l.Contains(prefix + ":", StringComparison.Ordinal));
                Assert.Contains(": closed after ", line);
                if (window)
                {
                    Assert.DoesNotContain("focus none", line);
                }
            }
        }
    }
}
