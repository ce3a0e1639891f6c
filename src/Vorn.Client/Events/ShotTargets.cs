/*
 * Points fill four fields in order and Count alone marks which are valid; assigning the struct
 * copies both, so add through the variable itself or a ref.
 */
using System.Numerics;

namespace Vorn.Client.Events;

/// <summary>Up to four world points where one shot lands, kept inline so an event needs no allocation.</summary>
public struct ShotTargets
{
    public const int Capacity = 4;

    private Vector2 p0;
    private Vector2 p1;
    private Vector2 p2;
    private Vector2 p3;

    public int Count { get; private set; }

    /// <summary>
    /// With Count 2, index 2 throws even if p2 still holds a point from before Clear.
    /// </summary>
    public readonly Vector2 this[int index] => index switch
    {
        0 when Count > 0 => p0,
        1 when Count > 1 => p1,
        2 when Count > 2 => p2,
        3 when Count > 3 => p3,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public void Add(Vector2 point)
    {
        switch (Count)
        {
            case 0: p0 = point; break;
            case 1: p1 = point; break;
            case 2: p2 = point; break;
            case 3: p3 = point; break;
            default: throw new InvalidOperationException("A shot has at most four targets.");
        }
        // A fifth Add throws before reaching this, so Count stays 4.
        Count++;
    }

    public void Clear() => Count = 0;
}
