/*
 * Places and paints the account corner in one Draw pass: the profile card on top, then the ranking
 * strip with the friends button to its right. The constructor wires the three buttons to open
 * dialogs by name but gives them no place; Draw sets their areas from the point it is passed, so
 * it has to run before they cover any part of the screen. Name, best kills, ranking rows and the
 * friend alarm are read from the presenter, the services and the ranking window while drawing, so
 * a change shows on the next frame.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Screens.Rankings;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;
using Vorn.Services;

namespace Vorn.Game.Frontend.Screens.Account;

/// <summary>
/// The main menu's account corner: the player's portrait and name (click for the profile), the
/// friend ranking as a strip of up to six portraits (click for the full list) and the friends
/// button with the count of requests waiting.
/// </summary>
public sealed class AccountCorner
{
    private readonly ServicesPresenter account;
    private readonly OnlineServices services;
    private readonly RankingWindow ranking;
    private readonly Button card;
    private readonly Button strip;
    private readonly Button friends;

    /// <summary>
    /// May be null; the portrait calls then pass null instead of a picture.
    /// </summary>
    private readonly ProfilePictures? pictures;

    public AccountCorner(ServicesPresenter account, OnlineServices services, DialogHost dialogs, ProfilePictures? pictures)
    {
        this.pictures = pictures;
        this.account = account;
        this.services = services;
        // The user id goes in as a function, so it can be read afresh after the account changes
        // instead of being fixed at construction.
        ranking = new RankingWindow(services.Rankings, () => services.UserData.Current.userid);
        // The card and the strip have empty labels because Draw paints their contents over them.
        card = new Button(() => "");
        card.Clicked += () => dialogs.Open("profile");
        strip = new Button(() => "");
        strip.Clicked += () => dialogs.Open("ranking");
        friends = new Button(() => "☺") { FontSize = 20f };
        friends.Clicked += () => dialogs.Open("friends");
    }

    /// <summary>What keys and pad can reach, in reading order.</summary>
    public IEnumerable<Widget> Widgets => [card, strip, friends];

    /// <summary>Draws the corner with its top left at <paramref name="at"/>.</summary>
    public void Draw(SpriteBatch batch, UiFrame f, Point at, Widget? focused)
    {
        int w = f.Px(322);
        card.Area = new Rectangle(at.X, at.Y, w, f.Px(64));
        card.Draw(batch, f, focused == card);
        float radius = f.Px(22);
        // The centre sits one radius plus a 12 unit margin in from the card's left edge, 34 units
        // at scale 1.
        var portrait = new Vector2(card.Area.X + f.Px(12) + radius, card.Area.Center.Y);
        WidgetPaint.Disc(batch, f, portrait, radius + f.Px(2), Palette.Accent * 0.7f);
        ScreenPaint.Portrait(batch, f, pictures?.For(account.PictureUrl), portrait, radius);
        int textX = (int)(portrait.X + radius + f.Px(12));
        // The profile name wins when it is visible and not empty, then a non-empty guest id, and
        // last the nickname stored in the user record.
        string name = account.ProfileVisible && account.UserName.Length > 0 ? account.UserName
            : account.GuestId.Length > 0 ? account.GuestId : services.UserData.Current.lastNickName;
        var font = f.Font(17f);
        TextDraw.Outlined(batch, font, TextDraw.Fit(font, name, card.Area.Right - textX - f.Px(12)), new Vector2(textX, card.Area.Y + f.Px(22)), Palette.Text,
            new Vector2(0f, 0.5f), outline: 1);
        var small = f.Font(13f, bold: false);
        string best = f.Text("MYSTATINFO_BESTKILL") + "  " + services.UserData.Current.BestKill.ToString(CultureInfo.InvariantCulture);
        TextDraw.Outlined(batch, small, TextDraw.Fit(small, best, card.Area.Right - textX - f.Px(12)), new Vector2(textX, card.Area.Y + f.Px(44)), Palette.TextDim,
            new Vector2(0f, 0.5f), outline: 1);

        int stripY = card.Area.Bottom + f.Px(10);
        int friendsSide = f.Px(48);
        // The strip takes what the friends button and the gap leave: 322 - 48 - 8 = 266 units at
        // scale 1.
        strip.Area = new Rectangle(at.X, stripY, w - friendsSide - f.Px(8), friendsSide);
        friends.Area = new Rectangle(strip.Area.Right + f.Px(8), stripY, friendsSide, friendsSide);
        strip.Draw(batch, f, focused == strip);
        friends.Draw(batch, f, focused == friends);
        // Integer division rounds the slot down, so the portraits stay inside the margins: with
        // six slots at scale 1, (266 - 16) / 6 gives 41.
        int slot = (strip.Area.Width - f.Px(16)) / RankingWindow.StripSlots;
        int i = 0;
        foreach (var row in ranking.Strip)
        {
            var centre = new Vector2(strip.Area.X + f.Px(8) + slot * i + slot / 2f, strip.Area.Center.Y);
            float r = Math.Min(slot, strip.Area.Height) * 0.36f;
            if (ranking.IsOwnRow(row))
            {
                // Painted before the portrait and 3 units larger, so its edge stays visible as a
                // ring around the player's own picture.
                WidgetPaint.Disc(batch, f, centre, r + f.Px(3), Palette.Own);
            }
            ScreenPaint.Portrait(batch, f, pictures?.For(row.picture_url), centre, r);
            // Medals go by position in the strip, counted from 0, so they rely on the rows coming
            // in rank order.
            if (i < 3)
            {
                f.Ui.Icon(batch, SpriteNames.Medal(i), centre + new Vector2(r * 0.7f, r * 0.7f), f.Px(8));
            }
            i++;
        }
        // After the loop i is the number of portraits drawn. With two of them and slots of 41, the
        // label starts 8 + 82 + 6 = 96 units into the strip.
        if (i < 3)
        {
            // A short strip leaves room to say what it is.
            int labelX = strip.Area.X + f.Px(8) + slot * i + f.Px(6);
            var label = f.Font(14f);
            TextDraw.Outlined(batch, label, TextDraw.Fit(label, f.Text("MAIN_RANKING_TITLE"), strip.Area.Right - labelX - f.Px(8)), new Vector2(labelX, strip.Area.Center.Y),
                Palette.TextDim, new Vector2(0f, 0.5f), outline: 1);
        }
        // The badge is painted last so that it lies over the button's corner; it shows a plain "!"
        // and no number.
        if (account.FriendAlarm)
        {
            var badge = new Vector2(friends.Area.Right - f.Px(4), friends.Area.Y + f.Px(4));
            WidgetPaint.Disc(batch, f, badge, f.Px(10), Palette.Danger);
            TextDraw.Outlined(batch, f.Font(13f), "!", badge, Color.White, new Vector2(0.5f, 0.5f), outline: 0);
        }
    }
}
