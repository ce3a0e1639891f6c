namespace Vorn.Game.Frontend.Push;

/// <summary>A reward announced by push (its JSON fields "type", "msg" and "value"): its kind, its message and its amount.</summary>
public sealed record RewardPush(string Type, string Message, int Value);
