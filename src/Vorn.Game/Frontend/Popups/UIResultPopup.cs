using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Client.Presentation;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Hud;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Frontend.Popups;

/// <summary>The round's result: kills, the gold won, and the way home or into another round.</summary>
public sealed class UIResultPopup : UIPopupDlg
{
    private readonly Button home = new("HOME");
    private readonly Button retry = new("RETRY", primary: true);
    private Action<ResultAnswer>? onAnswer;
    private bool answered;

    public int KillCount { get; private set; }
    public string Headline { get; private set; } = "";

    public UIResultPopup Open(int killCount, string headline, Action<ResultAnswer> answer)
    {
        KillCount = killCount;
        Headline = headline;
        onAnswer = answer;
        answered = false;
        Open();
        return this;
    }

    /// <summary>Home, and any other way of closing, answers Home; retry answers Retry.</summary>
    public void Answer(ResultAnswer answer)
    {
        if (answered)
        {
            return;
        }
        answered = true;
        onAnswer?.Invoke(answer);
    }

    public override bool Close()
    {
        Answer(ResultAnswer.Home);
        return base.Close();
    }

    protected override void UpdateLogic(UiInput input, float dt, bool isTop)
    {
        if (!isTop || IsDestroyed)
        {
            return;
        }
        if (retry.Update(input) || input.KeyPressed(Microsoft.Xna.Framework.Input.Keys.Enter))
        {
            Answer(ResultAnswer.Retry);
        }
        else if (home.Update(input))
        {
            Answer(ResultAnswer.Home);
        }
    }

    public override void Draw(SpriteBatch batch, UiKit ui, UiInput input, Point viewport)
    {
        float s = OpenScale();
        int w = (int)(480 * s), h = (int)(360 * s);
        var area = new Rectangle(viewport.X / 2 - w / 2, viewport.Y / 2 - h / 2, w, h);
        ui.Panel(batch, area, 0.97f, Palette.Accent * 0.7f);
        TextDraw.Outlined(batch, ui.Font(34f), ui.Caps("RESULT_TITLE"), new Vector2(area.Center.X, area.Y + 42), Palette.Accent, new Vector2(0.5f, 0.5f), outline: 3);
        TextDraw.Outlined(batch, ui.Font(19f, bold: false), Headline, new Vector2(area.Center.X, area.Y + 92), Palette.Text, new Vector2(0.5f, 0.5f), outline: 1);
        string kills = KillCount.ToString(CultureInfo.InvariantCulture);
        float killsWidth = TextDraw.Measure(ui.Font(44f), kills).X;
        float left = area.Center.X - (killsWidth + 60) / 2f;
        ui.Icon(batch, SpriteNames.Skull, new Vector2(left + 24, area.Y + 160), 24f);
        TextDraw.Outlined(batch, ui.Font(44f), kills, new Vector2(left + 60, area.Y + 160), Palette.Text, new Vector2(0f, 0.5f), outline: 3);
        string gold = "x " + KillCount.ToString(CultureInfo.InvariantCulture) + "  " + ui.Caps("RESULT_GOLD_EARNED");
        int goldWidth = (int)TextDraw.Measure(ui.Font(22f), gold).X + 80;
        var goldArea = new Rectangle(area.Center.X - goldWidth / 2, area.Y + 200, goldWidth, 48);
        ui.Panel(batch, goldArea, 0.9f, Palette.Accent * 0.5f, new Color(40, 32, 10));
        var coin = new Vector2(goldArea.X + 28, goldArea.Center.Y);
        ui.Icon(batch, SpriteNames.UiDisc, coin, 14f, Palette.AccentDark);
        ui.Icon(batch, SpriteNames.UiDisc, coin - new Vector2(0, 1.5f), 12f, Palette.Accent);
        ui.Icon(batch, SpriteNames.UiRing, coin - new Vector2(0, 1.5f), 8.5f, Palette.AccentDark);
        TextDraw.Outlined(batch, ui.Font(22f), gold, new Vector2(goldArea.X + 54, goldArea.Center.Y), Palette.Accent, new Vector2(0f, 0.5f), outline: 2);
        home.Text = ui.Caps("RESULT_HOME");
        retry.Text = ui.Caps("RESULT_RETRY");
        home.Area = new Rectangle(area.Center.X - 180, area.Bottom - 78, 160, 54);
        retry.Area = new Rectangle(area.Center.X + 20, area.Bottom - 78, 160, 54);
        home.Draw(batch, ui, input);
        retry.Draw(batch, ui, input);
    }
}
