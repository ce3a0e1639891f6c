namespace Vorn.Data;

/// <summary>How a tank skin is obtained.</summary>
public enum PayType
{
    FREE = 0,
    /// <summary>Bought with gold.</summary>
    PAY = 1,
    /// <summary>Bought with gems.</summary>
    PAYGEM = 2,
}
