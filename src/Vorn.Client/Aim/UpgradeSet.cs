namespace Vorn.Client.Aim;

/// <summary>One upgrade stage of a tank model: the parts shown (by part index) and its fire points.</summary>
public sealed record UpgradeSet(IReadOnlyList<int> models, IReadOnlyList<FirePointSet> points);
