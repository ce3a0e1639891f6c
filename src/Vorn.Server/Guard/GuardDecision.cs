namespace Vorn.Server.Guard;

/// <summary>The verdict on one message and, for a dropped one, why.</summary>
public readonly record struct GuardDecision(GuardVerdict Verdict, DropReason Reason)
{
    public static readonly GuardDecision Accepted = new(GuardVerdict.Accept, DropReason.None);

    public static readonly GuardDecision Skipped = new(GuardVerdict.Skip, DropReason.None);
}
