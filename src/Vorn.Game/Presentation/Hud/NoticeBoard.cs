using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Presentation.Hud;

/// <summary>
/// On-screen notices (level-up, new look) and the two banners (boss arrival, multi-kill). The pool
/// holds four notices; when all are showing the oldest closes first. Notices stack newest on top
/// and never overlap one another or the banner: a raised notice gives way to the one above it.
/// </summary>
public sealed class NoticeBoard
{
    public const int PoolSize = 4;
    private readonly List<Notice> notices = new(PoolSize);
    private Banner? banner;

    private sealed class Notice(string text, Color colour, float seconds, float scale, int raise)
    {
        public string Text { get; } = text;
        public Color Colour { get; } = colour;
        public float Seconds { get; } = seconds;
        public float Scale { get; } = scale;
        public int Raise { get; } = raise;
        public float Age { get; set; }
    }

    private sealed class Banner(string title, string subtitle, Color colour)
    {
        public string Title { get; } = title;
        public string Subtitle { get; } = subtitle;
        public Color Colour { get; } = colour;
        public float Age { get; set; }
    }

    public int Count => notices.Count;

    public void Show(string text, Color colour, float seconds, float scale, int raise)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        if (notices.Count >= PoolSize)
        {
            notices.RemoveAt(0);
        }
        notices.Add(new Notice(text, colour, Math.Max(0.5f, seconds), scale <= 0 ? 1f : scale, raise));
    }

    public void ShowBanner(string title, string subtitle, Color colour) => banner = new Banner(title, subtitle, colour);

    public void Clear()
    {
        notices.Clear();
        banner = null;
    }

    public void Update(float dt)
    {
        for (int i = notices.Count - 1; i >= 0; i--)
        {
            notices[i].Age += dt;
            if (notices[i].Age >= notices[i].Seconds)
            {
                notices.RemoveAt(i);
            }
        }
        if (banner is not null)
        {
            banner.Age += dt;
            if (banner.Age > 2.6f)
            {
                banner = null;
            }
        }
    }

    /// <summary>Height of one notice's row at scale 1, pixels.</summary>
    public const float RowHeight = 34f;

    /// <summary>Half the banner's strip, pixels: notices keep below it while it shows.</summary>
    public const float BannerHalfHeight = 40f;

    /// <summary>
    /// The rows of the showing notices, newest first: the centre each is drawn at and its height.
    /// Each wants its place (raised by its own amount, rising in as it appears) but starts no
    /// higher than the bottom of the row above it and of the banner.
    /// </summary>
    public IReadOnlyList<(float Centre, float Height)> Rows(Point viewport)
    {
        var rows = new List<(float, float)>(notices.Count);
        float next = viewport.Y * 0.30f;
        float floor = banner is null ? float.MinValue : viewport.Y * 0.2f + BannerHalfHeight;
        for (int i = notices.Count - 1; i >= 0; i--)
        {
            Notice n = notices[i];
            float height = RowHeight * n.Scale;
            float rise = (1f - Math.Min(1f, n.Age * 5f)) * 18f;
            float centre = Math.Max(next - n.Raise * 0.3f + rise, floor + height / 2f);
            rows.Add((centre, height));
            floor = centre + height / 2f;
            next = floor + RowHeight / 2f;
        }
        return rows;
    }

    /// <summary>The screen areas the showing notices' text covers (and the banner's strip), measured as they are drawn.</summary>
    public List<World.RectangleF> Areas(Point viewport, UiKit ui)
    {
        var areas = new List<World.RectangleF>(notices.Count + 1);
        IReadOnlyList<(float Centre, float Height)> rows = Rows(viewport);
        for (int i = notices.Count - 1, row = 0; i >= 0; i--, row++)
        {
            Notice n = notices[i];
            float width = TextDraw.Measure(ui.Font(24f * n.Scale), n.Text).X + 12f;
            areas.Add(new World.RectangleF(viewport.X / 2f - width / 2f, rows[row].Centre - rows[row].Height / 2f, width, rows[row].Height));
        }
        if (banner is not null)
        {
            areas.Add(new World.RectangleF(0, viewport.Y * 0.2f - BannerHalfHeight, viewport.X, 2 * BannerHalfHeight));
        }
        return areas;
    }

    public void Draw(SpriteBatch batch, UiKit ui, Point viewport)
    {
        IReadOnlyList<(float Centre, float Height)> rows = Rows(viewport);
        for (int i = notices.Count - 1, row = 0; i >= 0; i--, row++)
        {
            Notice n = notices[i];
            float alpha = Math.Min(1f, Math.Min(n.Age * 6f, (n.Seconds - n.Age) * 3f));
            TextDraw.Outlined(batch, ui.Font(24f * n.Scale), n.Text, new Vector2(viewport.X / 2f, rows[row].Centre), n.Colour,
                new Vector2(0.5f, 0.5f), 1f, 3, alpha);
        }
        if (banner is not null)
        {
            float t = banner.Age;
            float alpha = Math.Min(1f, Math.Min(t * 5f, (2.6f - t) * 2.5f));
            float pop = t < 0.2f ? 1.6f - t * 3f : 1f;
            var centre = new Vector2(viewport.X / 2f, viewport.Y * 0.2f);
            var strip = new Rectangle(0, (int)(centre.Y - BannerHalfHeight), viewport.X, (int)(2 * BannerHalfHeight));
            ui.Panel(batch, strip, 0.6f * alpha, banner.Colour * 0.8f);
            TextDraw.Outlined(batch, ui.Font(44f), banner.Title, centre - new Vector2(0, 8), banner.Colour, new Vector2(0.5f, 0.5f), pop, 3, alpha);
            TextDraw.Outlined(batch, ui.Font(18f), banner.Subtitle, centre + new Vector2(0, 26), Palette.Text, new Vector2(0.5f, 0.5f), 1f, 2, alpha);
        }
    }
}
