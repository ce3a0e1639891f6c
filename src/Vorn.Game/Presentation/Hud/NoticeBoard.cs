using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Presentation.Hud;

/// <summary>
/// On-screen notices (level-up, new look) and the two banners (boss arrival, multi-kill). The pool
/// holds four notices; when all are showing the oldest closes first.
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

    public void Draw(SpriteBatch batch, UiKit ui, Point viewport)
    {
        float y = viewport.Y * 0.30f;
        for (int i = notices.Count - 1; i >= 0; i--)
        {
            Notice n = notices[i];
            float alpha = Math.Min(1f, Math.Min(n.Age * 6f, (n.Seconds - n.Age) * 3f));
            float rise = (1f - Math.Min(1f, n.Age * 5f)) * 18f;
            TextDraw.Outlined(batch, ui.Font(24f * n.Scale), n.Text, new Vector2(viewport.X / 2f, y - n.Raise * 0.3f + rise), n.Colour,
                new Vector2(0.5f, 0.5f), 1f, 3, alpha);
            y += 34f * n.Scale;
        }
        if (banner is not null)
        {
            float t = banner.Age;
            float alpha = Math.Min(1f, Math.Min(t * 5f, (2.6f - t) * 2.5f));
            float pop = t < 0.2f ? 1.6f - t * 3f : 1f;
            var centre = new Vector2(viewport.X / 2f, viewport.Y * 0.2f);
            var strip = new Rectangle(0, (int)(centre.Y - 40), viewport.X, 80);
            ui.Panel(batch, strip, 0.6f * alpha, banner.Colour * 0.8f);
            TextDraw.Outlined(batch, ui.Font(44f), banner.Title, centre - new Vector2(0, 8), banner.Colour, new Vector2(0.5f, 0.5f), pop, 3, alpha);
            TextDraw.Outlined(batch, ui.Font(18f), banner.Subtitle, centre + new Vector2(0, 26), Palette.Text, new Vector2(0.5f, 0.5f), 1f, 2, alpha);
        }
    }
}
