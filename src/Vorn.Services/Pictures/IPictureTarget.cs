namespace Vorn.Services.Pictures;

/// <summary>Where a fetched picture is shown; a target that has gone away is skipped.</summary>
public interface IPictureTarget<in TPicture>
{
    bool IsAlive { get; }

    void Show(TPicture picture);
}
