/*
 * Checks the behaviour tree's nodes and the builder that puts them together. Leaves either return
 * a fixed status and note that they ran, or read variables the test changes between ticks. A tree
 * is built by opening composites, adding children and closing each with End before Build; Tick
 * then returns the root's status.
 */
using Vorn.Server.Sim.Bots;

namespace Vorn.Server.Tests;

public class BehaviourTreeTests
{
    /// <summary>
    /// Adds its name to the trace when ticked, so the trace shows which children ran and in what
    /// order.
    /// </summary>
    private static BtNode Leaf(string name, BtStatus status, List<string> trace) =>
        new BtAction(name, _ => { trace.Add(name); return status; });

    /// <summary>
    /// Sequence or selector, the children's statuses, the result, and how many children run. A
    /// sequence of Success, Failure, Success gives Failure after 2 children; Running stops either
    /// kind, as it is neither plain success nor plain failure.
    /// </summary>
    public static TheoryData<bool, BtStatus[], BtStatus, int> Composites => new()
    {
        // sequence: first non-success wins, later children do not run
        { true, new[] { BtStatus.Success, BtStatus.Success }, BtStatus.Success, 2 },
        { true, new[] { BtStatus.Success, BtStatus.Failure, BtStatus.Success }, BtStatus.Failure, 2 },
        { true, new[] { BtStatus.Running, BtStatus.Success }, BtStatus.Running, 1 },
        // selector: first non-failure wins
        { false, new[] { BtStatus.Failure, BtStatus.Failure }, BtStatus.Failure, 2 },
        { false, new[] { BtStatus.Failure, BtStatus.Success, BtStatus.Failure }, BtStatus.Success, 2 },
        { false, new[] { BtStatus.Failure, BtStatus.Running, BtStatus.Success }, BtStatus.Running, 2 },
    };

    [Theory]
    [MemberData(nameof(Composites))]
    public void CompositesStopAtTheDecidingChild(bool sequence, BtStatus[] children, BtStatus expected, int ran)
    {
        var trace = new List<string>();
        var builder = new BehaviourTreeBuilder();
        builder = sequence ? builder.Sequence("root") : builder.Selector("root");
        for (int i = 0; i < children.Length; i++)
        {
            // Splice adds a finished node to the composite that is open, here the root.
            builder.Splice(Leaf("c" + i, children[i], trace));
        }
        BtNode root = builder.End().Build();

        Assert.Equal(expected, root.Tick(0.05f));
        Assert.Equal(ran, trace.Count);
        // No memory between ticks: the next tick starts again at the first child.
        trace.Clear();
        root.Tick(0.05f);
        Assert.Equal("c0", trace[0]);
    }

    /// <summary>
    /// Two composites share the name seq, so names need not be unique within a tree.
    /// </summary>
    [Fact]
    public void NestedTreeKeepsNamesAndPassesTheTimeStep()
    {
        float seen = 0;
        // The condition reads this variable at each tick, so changing it later alters the result
        // without building the tree again.
        bool gate = false;
        BtNode root = new BehaviourTreeBuilder()
            .Sequence("seq")
                .Do("first", dt => { seen = dt; return BtStatus.Success; })
                .Selector("sel")
                    .Sequence("seq")
                        .Condition("gate", () => gate)
                        .Do("act", _ => BtStatus.Running)
                    .End()
                .End()
            .End()
            .Build();

        // The closed gate fails the inner sequence, the selector has no other child to try, and so
        // the root fails, although its first child succeeded.
        Assert.Equal(BtStatus.Failure, root.Tick(0.25f));
        Assert.Equal(0.25f, seen);
        gate = true;
        // With the gate open, Running from the innermost action passes up through all three
        // composites.
        Assert.Equal(BtStatus.Running, root.Tick(0.05f));

        var top = Assert.IsType<BtSequence>(root);
        Assert.Equal(new[] { "first", "sel" }, top.Children.Select(c => c.Name));
    }

    /// <summary>
    /// The cases in order: a leaf with no composite open, an End with nothing to close, a Build
    /// with a composite still open, a Build of nothing, and a second root after the first was
    /// closed.
    /// </summary>
    [Fact]
    public void BuilderRejectsMisshapenTrees()
    {
        Assert.Throws<InvalidOperationException>(() => new BehaviourTreeBuilder().Do("loose", _ => BtStatus.Success));
        Assert.Throws<InvalidOperationException>(() => new BehaviourTreeBuilder().End());
        Assert.Throws<InvalidOperationException>(() => new BehaviourTreeBuilder().Sequence("open").Build());
        Assert.Throws<InvalidOperationException>(() => new BehaviourTreeBuilder().Build());
        Assert.Throws<InvalidOperationException>(() => new BehaviourTreeBuilder().Sequence("a").End().Sequence("b"));
    }
}
