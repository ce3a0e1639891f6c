namespace Vorn.Client.Events;

/// <summary>Colours of on-screen notices.</summary>
public enum NoticeColor
{
    White,
    Yellow,
}
