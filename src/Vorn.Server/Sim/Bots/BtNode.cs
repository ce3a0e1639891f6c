namespace Vorn.Server.Sim.Bots;

/// <summary>
/// One node of a bot's behaviour tree. Nodes keep no memory between ticks: every tick starts
/// again at the root.
/// </summary>
public abstract class BtNode
{
    protected BtNode(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    /// <summary>The node's display name.</summary>
    public string Name { get; }

    public abstract BtStatus Tick(float timeStep);
}

/// <summary>
/// Runs its children in order while they return the status it passes over, and returns the first
/// other status, or that status when every child returned it.
/// </summary>
public abstract class BtComposite : BtNode
{
    private readonly BtNode[] children;
    private readonly BtStatus passOver;

    protected BtComposite(string name, BtNode[] children, BtStatus passOver) : base(name)
    {
        this.children = children ?? throw new ArgumentNullException(nameof(children));
        this.passOver = passOver;
    }

    public IReadOnlyList<BtNode> Children => children;

    public override BtStatus Tick(float timeStep)
    {
        foreach (BtNode child in children)
        {
            BtStatus status = child.Tick(timeStep);
            if (status != passOver)
            {
                return status;
            }
        }
        return passOver;
    }
}

/// <summary>Runs its children in order and returns the first status that is not success.</summary>
public sealed class BtSequence(string name, BtNode[] children) : BtComposite(name, children, BtStatus.Success);

/// <summary>Runs its children in order and returns the first status that is not failure.</summary>
public sealed class BtSelector(string name, BtNode[] children) : BtComposite(name, children, BtStatus.Failure);

/// <summary>Success when its test holds, else failure.</summary>
public sealed class BtCondition : BtNode
{
    private readonly Func<bool> test;

    public BtCondition(string name, Func<bool> test) : base(name)
    {
        this.test = test ?? throw new ArgumentNullException(nameof(test));
    }

    public override BtStatus Tick(float timeStep) => test() ? BtStatus.Success : BtStatus.Failure;
}

/// <summary>Returns whatever its function returns for the tick's time step.</summary>
public sealed class BtAction : BtNode
{
    private readonly Func<float, BtStatus> action;

    public BtAction(string name, Func<float, BtStatus> action) : base(name)
    {
        this.action = action ?? throw new ArgumentNullException(nameof(action));
    }

    public override BtStatus Tick(float timeStep) => action(timeStep);
}
