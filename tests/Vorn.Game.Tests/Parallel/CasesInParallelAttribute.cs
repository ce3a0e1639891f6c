namespace Vorn.Game.Tests.Parallel;

/// <summary>
/// The tests of this class, and each row of its theories, run side by side instead of one after
/// another. For window tests, whose time is spent waiting on a game process of their own; they must
/// share nothing but what <see cref="GameWindowRun"/> shares safely.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CasesInParallelAttribute : Attribute
{
}
