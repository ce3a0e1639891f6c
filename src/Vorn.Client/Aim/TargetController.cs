using System.Numerics;
using Vorn.Client.Events;
using Vorn.Data;

namespace Vorn.Client.Aim;

/// <summary>
/// Where the current projectile lands: up to four markers laid out by the shot pattern, ahead of the
/// tank along its fire direction. Shown on the own tank only; every tank's shot tails and impacts use the
/// same points.
/// </summary>
public sealed class TargetController
{
    public const int MarkerCapacity = 4;

    private readonly AimMarker[] markers = new AimMarker[MarkerCapacity];
    private readonly Action<string>? logError;

    public TargetController(Action<string>? logError = null)
    {
        this.logError = logError;
    }

    /// <summary>The marker group's place relative to the tank (x ahead of the turret).</summary>
    public Vector2 RootLocalPosition { get; private set; }

    public ProjectileData? Projectile { get; private set; }

    public ReadOnlySpan<AimMarker> Markers => markers;

    /// <summary>Lays the markers out for a projectile. An unknown pattern logs "No Projectile Type",
    /// shows the ready state and changes nothing else.</summary>
    public void SetTargetControl(ProjectileData pData)
    {
        ArgumentNullException.ThrowIfNull(pData);
        int count = ProjectilePatterns.MarkerCount(pData.type);
        if (count == 0)
        {
            logError?.Invoke("No Projectile Type");
            ShowParticleEffect(true);
            return;
        }

        Projectile = pData;
        RootLocalPosition = new Vector2(0.1f * pData.distance, 0f);
        float e = 0.1f * pData.extraValue;
        float s = 0.1f * pData.radius;
        Vector2 up = new(0f, 1f);
        Vector2 right = new(1f, 0f);
        switch (pData.type)
        {
            case ProjectilePatterns.Single:
                Place(0, Vector2.Zero, s);
                break;
            case ProjectilePatterns.Double:
                Place(0, -e * up, s);
                Place(1, e * up, s);
                break;
            case ProjectilePatterns.Triple:
                Place(0, Vector2.Zero, s);
                Place(1, -e * up, s);
                Place(2, e * up, s);
                break;
            case ProjectilePatterns.Line2:
                Place(0, Vector2.Zero, s);
                Place(1, e * right, s);
                break;
            case ProjectilePatterns.Quad:
                Place(0, e * up, s);
                Place(1, -e * up, s);
                Place(2, e * right, s);
                Place(3, -e * right, s);
                break;
        }
        for (int i = 0; i < MarkerCapacity; i++)
        {
            markers[i].Shown = i < count;
        }
        ShowParticleEffect(true);
    }

    /// <summary>The projectile's seconds from firing to impact; 0 before any projectile.</summary>
    public float GetDelay() => Projectile?.delay ?? 0f;

    /// <summary>Sets the ready state of every shown marker.</summary>
    public void ShowParticleEffect(bool isShow)
    {
        for (int i = 0; i < MarkerCapacity; i++)
        {
            if (markers[i].Shown)
            {
                markers[i].IsReady = isShow;
            }
        }
    }

    /// <summary>
    /// The world points of the active markers in marker order, for a tank at <paramref name="origin"/>
    /// whose turret points at <paramref name="headingDegrees"/>. Empty before a known projectile.
    /// </summary>
    public void GetCurrentTarget(Vector2 origin, float headingDegrees, ref ShotTargets targets)
    {
        targets.Clear();
        int count = Projectile is null ? 0 : ProjectilePatterns.MarkerCount(Projectile.type);
        float rad = headingDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(rad);
        float sin = MathF.Sin(rad);
        for (int i = 0; i < count; i++)
        {
            Vector2 local = RootLocalPosition + markers[i].LocalPosition;
            targets.Add(origin + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos));
        }
    }

    private void Place(int index, Vector2 local, float size)
    {
        markers[index].LocalPosition = local;
        markers[index].Size = size;
    }
}
