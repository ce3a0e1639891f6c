/*
 * Assembles a behaviour tree from chained calls, using a stack of the composites still open.
 * Leaves and finished subtrees join the composite on top, in call order. Closing the outermost
 * composite makes it the root, after which the builder accepts no more nodes.
 */
namespace Vorn.Server.Sim.Bots;

/// <summary>
/// Builds a behaviour tree in one fluent pass: Sequence/Selector open a composite, Condition,
/// Do and Splice add children, End closes the innermost composite, Build returns the root.
/// </summary>
public sealed class BehaviourTreeBuilder
{
    /// <summary>
    /// Innermost composite on top; its list collects children until End turns it into a node.
    /// </summary>
    private readonly Stack<(string Name, bool IsSequence, List<BtNode> Children)> open = new();
    private BtNode? root;

    public BehaviourTreeBuilder Sequence(string name) => Open(name, isSequence: true);

    public BehaviourTreeBuilder Selector(string name) => Open(name, isSequence: false);

    public BehaviourTreeBuilder Condition(string name, Func<bool> test) => Leaf(new BtCondition(name, test));

    public BehaviourTreeBuilder Do(string name, Func<float, BtStatus> action) => Leaf(new BtAction(name, action));

    /// <summary>Adds a ready-made subtree as the next child.</summary>
    public BehaviourTreeBuilder Splice(BtNode subtree) => Leaf(subtree ?? throw new ArgumentNullException(nameof(subtree)));

    public BehaviourTreeBuilder End()
    {
        if (open.Count == 0)
        {
            throw new InvalidOperationException("End() without an open sequence or selector.");
        }
        // A composite becomes a node only here, once its children are known, and then joins its
        // parent's list after the siblings added before it was opened.
        var (name, isSequence, children) = open.Pop();
        BtNode node = isSequence
            ? new BtSequence(name, children.ToArray())
            : new BtSelector(name, children.ToArray());
        if (open.Count == 0)
        {
            root = node;
        }
        else
        {
            open.Peek().Children.Add(node);
        }
        return this;
    }

    public BtNode Build()
    {
        // Checked before the root, so a forgotten End is reported as such and not as an empty
        // tree.
        if (open.Count != 0)
        {
            throw new InvalidOperationException($"{open.Count} composite node(s) were not closed with End().");
        }
        return root ?? throw new InvalidOperationException("The tree is empty.");
    }

    private BehaviourTreeBuilder Open(string name, bool isSequence)
    {
        // The root is set only when the stack empties, so nested composites pass this check and a
        // second top-level one fails.
        if (root != null)
        {
            throw new InvalidOperationException("The tree already has a root.");
        }
        open.Push((name, isSequence, new List<BtNode>()));
        return this;
    }

    private BehaviourTreeBuilder Leaf(BtNode node)
    {
        // Also rejects leaves added after the root is closed, since the stack is empty again.
        if (open.Count == 0)
        {
            throw new InvalidOperationException($"Node \"{node.Name}\" must go inside a sequence or selector.");
        }
        open.Peek().Children.Add(node);
        return this;
    }
}
