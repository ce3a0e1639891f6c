namespace Vorn.Client.Tests.Integration;

/// <summary>Tests that start the process-wide in-process server run one at a time.</summary>
[CollectionDefinition(nameof(InProcessServer), DisableParallelization = true)]
public sealed class InProcessServer;
