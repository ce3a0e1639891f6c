/*
 * Shows the friend popup and passes the player's input on, while FriendsScreen holds the state and
 * the rules. The constructor wires each widget's event to a call on the screen. UpdateBody then
 * copies the screen's state back into the widgets: which are visible, which are enabled and which
 * rows are listed. LayoutBody stores the rectangles that DrawBody and its helpers paint into.
 * Joining a friend's server goes through FriendJoin, whose answer closes the popup or lands in the
 * status line.
 */
using System.Globalization;
using System.Net;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Client.Discovery;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Screens.ServerBrowser;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;
using Vorn.Services.Api.Records;
using Vorn.Services.Friends;
using static Vorn.Game.Frontend.Screens.Friends.FriendsScreen;

namespace Vorn.Game.Frontend.Screens.Friends;

/// <summary>
/// The friend popup: find players by id and send requests (with the switch that lets friends see
/// where the player plays), the friend list with removal and with where each friend plays (Join goes
/// to that server), and the requests received with accept and decline; the requests tab counts what
/// waits for an answer.
/// </summary>
[DialogName("friends")]
public sealed class FriendsDialog : DialogWindow
{
    private readonly FriendsScreen screen;
    private readonly TabStrip tabs;
    private readonly TextField search;
    private readonly Button find;
    private readonly Button cancel;
    private readonly Button send;
    private readonly ScrollList list;
    private readonly Button removeMode;
    private readonly Button removeConfirm;
    private readonly Button decline;
    private readonly Button accept;
    private readonly Button joinFriend;
    private readonly Toggle showPresence;
    private readonly StatusLine status = new();
    /// <summary>
    /// Copy of screen.Rows taken in UpdateBody. The screen builds a new list on each read, so
    /// drawing, ticking and the selected index work on this one and agree on what an index means.
    /// </summary>
    private IReadOnlyList<FRIENDRANKDATA.FRIENDITEM> rows = [];
    private Rectangle header;
    private Rectangle result;
    private Rectangle statusArea;

    public FriendsDialog(DialogServices services) : base(services)
    {
        // The screen reports success by localisation key, shown here as a good status, and raises
        // or lowers the pending overlay through the second callback. Its constructor already opens
        // the Invite tab, which refreshes the friend cache when online and stale.
        screen = new FriendsScreen(services.Services, key => status.Good(key), MainUI.ShowUIPending);
        tabs = new TabStrip(() => Frame.Text("FRIENDPOP_TAB_INVITE"), () => Frame.Text("FRIENDPOP_TAB_LIST"), RequestsLabel);
        // The cast relies on the strip's labels standing in the order of the TabType values: 0
        // Invite, 1 List, 2 Request. Move one and the other must follow.
        tabs.Changed += i => screen.SelectTab((TabType)i);
        // Typed text is taken whole or not at all: with 20 characters in the field, a paste of 5
        // would make 25 and leaves the field as it was. One character other than an ASCII letter
        // or digit refuses the whole paste too.
        search = new TextField((current, typed) => current.Length + typed.Length <= 24 && typed.All(char.IsAsciiLetterOrDigit) ? current + typed : current)
        {
            Placeholder = () => Frame.Text("FRIENDPOP_SEARCH_HINT"),
        };
        search.Submitted += _ => Search();
        find = new Button(() => Frame.Text("FRIENDPOP_SEARCH"), ButtonStyle.Primary);
        find.Clicked += Search;
        cancel = new Button(() => "✕");
        // The field and the screen each keep their own copy of the text, so both are cleared; the
        // screen also drops the user found.
        cancel.Clicked += () =>
        {
            search.Text = "";
            screen.CancelSearch();
        };
        send = new Button(() => Frame.Text("FRIENDPOP_SEND_REQUEST"), ButtonStyle.Primary);
        send.Clicked += screen.SendRequest;
        list = new ScrollList(() => rows.Count, DrawRow) { RowHeight = 72f };
        list.Activated += i => Tap(i);
        // A selection change counts as a tap only in a frame where the left button was released.
        // Selection moved in another way just highlights the row, and Activated does the tapping.
        list.SelectionChanged += i =>
        {
            if (Frame.Input.LeftReleased)
            {
                Tap(i);
            }
        };
        removeMode = new Button(() => Frame.Text(screen.currentListType == ListType.FriendDelete ? "IMG_FRIEND_REMOVE_CANCEL" : "IMG_FRIENDPOP_LIST_REMOVEFRIEND_BTN"));
        removeMode.Clicked += screen.ToggleRemoveMode;
        removeConfirm = new Button(() => Frame.Text("IMG_FRIEND_REMOVE_OK"), ButtonStyle.Danger);
        removeConfirm.Clicked += screen.ConfirmRemove;
        decline = new Button(() => Frame.Text("FRIENDPOP_DECLINE"));
        decline.Clicked += screen.Refuse;
        accept = new Button(() => Frame.Text("FRIENDPOP_ACCEPT"), ButtonStyle.Primary);
        accept.Clicked += screen.Agree;
        joinFriend = new Button(() => Frame.Caps("FRIENDS_JOIN"), ButtonStyle.Primary);
        joinFriend.Clicked += JoinSelected;
        // On is set before Changed is attached, so showing the stored choice does not write it
        // back.
        showPresence = new Toggle(() => Frame.Text("SETTING_SHOW_PRESENCE")) { On = services.Services.UserData.ShowPresence };
        showPresence.Changed += on => services.Services.UserData.ShowPresence = on;
        Body.AddRange([tabs, search, find, cancel, send, list, showPresence]);
        Footer.AddRange([removeMode, decline, removeConfirm, accept, joinFriend]);
    }

    protected override string Title => Frame.Text("MAIN_FRIENDS");

    protected override Vector2 DesignSize => new(860f, 620f);

    public override void Open()
    {
        base.Open();
        // Fresh pings for the servers friends play on.
        Services.Client()?.Discovery.Refresh();
    }

    /// <summary>
    /// While the pending overlay shows, screen.Close refuses and base.Close is not reached, so the
    /// popup stays. Otherwise the screen announces the friend data first and the window closes
    /// after it. A destroyed popup skips the screen and goes straight to base.Close.
    /// </summary>
    public override bool Close() => (IsDestroyed || screen.Close(pendingShown: Services.PendingShown())) && base.Close();

    protected override void UpdateBody(UiFrame f)
    {
        status.Update(f.Dt);
        // Read back from the screen because tabs also change without a click: a successful removal
        // or answer reopens its own tab.
        tabs.Selected = (int)screen.curTabType;
        rows = screen.Rows;
        bool invite = screen.curTabType == TabType.Invite;
        search.Visible = find.Visible = invite;
        cancel.Visible = invite && (search.Text.Length > 0 || screen.Search != SearchState.Idle);
        send.Visible = invite && screen.Search == SearchState.Found;
        list.Visible = !invite;
        showPresence.Visible = invite && screen.Online;
        removeMode.Visible = screen.curTabType == TabType.List;
        removeConfirm.Visible = screen.currentListType == ListType.FriendDelete;
        decline.Visible = accept.Visible = screen.curTabType == TabType.Request;
        // Counts only ticked friends still among the rows, the same filter the screen applies when
        // it gathers the ids to send.
        bool anyTicked = rows.Any(screen.IsChecked);
        removeConfirm.Enabled = decline.Enabled = accept.Enabled = anyTicked && !screen.Busy;
        // Tests the field and not screen.SearchText, which gets the text only when a search is
        // run.
        find.Enabled = screen.Online && search.Text.Length > 0;
        joinFriend.Visible = screen.currentListType == ListType.Friend;
        // The pattern also fails on null, so no selection, an offline friend, one in the menu or a
        // missing client all disable the button.
        joinFriend.Enabled = SelectedPlace() is { InRound: true } && Services.Client() is { isConnecting: false };
        // Called on each update; the screen itself limits the requests to the List tab and to one
        // per five seconds since the last update.
        screen.RefreshPresence();
        Pending = screen.Search == SearchState.Searching || screen.Busy;
    }

    protected override void LayoutBody(UiFrame f, Rectangle body)
    {
        // The order of the cuts matters: each call takes its strip from what the earlier ones left
        // of body.
        int gap = f.Px(Spacing);
        tabs.Area = Layout.Top(ref body, f.Px(44), gap);
        header = Layout.Top(ref body, f.Px(28), gap);
        statusArea = Layout.Bottom(ref body, f.Px(26), f.Px(6));
        // The list tab fills the page; the invite tab has the search row (field, clear, find), the result
        // under it and the presence switch at its foot.
        list.Area = body;
        // The list took its area before this cut, so the list and the invite widgets share the
        // same space and only their Visible flags, set in UpdateBody, keep them apart.
        showPresence.Area = Layout.Bottom(ref body, f.Px(RowHeight), gap);
        int row = f.Px(54);
        Rectangle searchRow = Layout.Top(ref body, row, gap * 2);
        find.Area = Layout.Right(ref searchRow, f.Px(150), gap);
        // The clear button takes room only while it shows; without it the search field reaches up
        // to the find button.
        if (cancel.Visible)
        {
            cancel.Area = Layout.Right(ref searchRow, row, f.Px(8));
        }
        search.Area = searchRow;
        result = Layout.Top(ref body, f.Px(96));
        // Rectangle is a struct, so this is a copy: cutting the margin and the button from it
        // leaves result whole for the box drawn behind them.
        Rectangle sendRoom = result;
        Layout.Right(ref sendRoom, f.Px(16));
        send.Area = Layout.Centred(Layout.Right(ref sendRoom, f.Px(220)), new Point(f.Px(220), f.Px(48)));
    }

    protected override void DrawBody(SpriteBatch batch, UiFrame f, Rectangle body)
    {
        var small = f.Font(15f, bold: false);
        if (!screen.Online)
        {
            TextDraw.Outlined(batch, small, TextDraw.Fit(small, Frame.Text("ERROR_LOGIN_01"), header.Width), new Vector2(header.X, header.Center.Y), Palette.Danger,
                new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
        }
        else
        {
            string mine = Frame.Text("FRIENDPOP_MY_CODE") + ": " + screen.OwnId;
            TextDraw.Outlined(batch, small, mine, new Vector2(header.X, header.Center.Y), Palette.TextDim, new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
        }
        if (screen.curTabType == TabType.Invite)
        {
            DrawSearchResult(batch, f);
        }
        else if (rows.Count == 0)
        {
            ScreenPaint.Paragraph(batch, f, Frame.Text("FRIENDPOP_EMPTY"), new Rectangle(list.Area.X, list.Area.Y + f.Px(40), list.Area.Width, f.Px(80)), 18f, Palette.TextDim, centred: true);
        }
        // Drawn after the empty-list text, so the card covers it. Tapping another row swaps the
        // friend; changing tab or remove mode clears it.
        if (screen.Profile is { } friend)
        {
            var card = new Rectangle(body.Center.X - f.Px(200), body.Center.Y - f.Px(70), f.Px(400), f.Px(140));
            WidgetPaint.Box(batch, f, card, Palette.Panel, Palette.Accent);
            DrawPerson(batch, f, card, friend.nickname, friend.bestscore, friend.imgurl);
        }
        status.Draw(batch, f, statusArea);
    }

    private void DrawSearchResult(SpriteBatch batch, UiFrame f)
    {
        // Idle and Searching match neither branch and leave the area blank. The person's area ends
        // where the send button starts, so a long name is cut before it.
        if (screen.Search == SearchState.Found && screen.Found is { } found)
        {
            WidgetPaint.Box(batch, f, result, Palette.PanelLight, Palette.Accent * 0.6f);
            DrawPerson(batch, f, new Rectangle(result.X, result.Y, send.Area.X - result.X, result.Height), found.nickname, found.bestscore.ToString(CultureInfo.InvariantCulture), found.imgurl);
        }
        else if (screen.Search == SearchState.NotFound)
        {
            ScreenPaint.Paragraph(batch, f, Frame.Text("FRIENDPOP_NOT_FOUND"), result, 18f, Palette.TextDim, centred: true);
        }
    }

    private void DrawPerson(SpriteBatch batch, UiFrame f, Rectangle area, string name, string best, string? pictureUrl)
    {
        // At a scale of 1, a 72-high row gives a radius of 25.92, while the 140-high profile card
        // would give 50.4 and is held at 36.
        float radius = Math.Min(area.Height * 0.36f, f.Px(36));
        var centre = new Vector2(area.X + f.Px(16) + radius, area.Center.Y);
        ScreenPaint.Portrait(batch, f, Services.Pictures?.For(pictureUrl), centre, radius);
        int x = (int)(centre.X + radius + f.Px(16));
        var font = f.Font(20f);
        TextDraw.Outlined(batch, font, TextDraw.Fit(font, name, area.Right - x - f.Px(8)), new Vector2(x, area.Center.Y - f.Px(12)), Palette.Text,
            new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
        var small = f.Font(15f, bold: false);
        TextDraw.Outlined(batch, small, Frame.Text("FRIENDPOP_LIST_BESTKILL_COUNT") + best, new Vector2(x, area.Center.Y + f.Px(14)), Palette.Accent,
            new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
    }

    private void DrawRow(SpriteBatch batch, UiFrame f, int index, Rectangle r, bool selected)
    {
        FRIENDRANKDATA.FRIENDITEM row = rows[index];
        int left = r.X;
        // With check boxes the portrait starts after the box, otherwise at the row's own edge.
        if (screen.ChecksShown)
        {
            var box = new Rectangle(r.X + f.Px(14), r.Center.Y - f.Px(13), f.Px(26), f.Px(26));
            WidgetPaint.Box(batch, f, box, Palette.Field, Palette.TextDim);
            if (screen.IsChecked(row))
            {
                f.Ui.Icon(batch, SpriteNames.Check, box.Center.ToVector2(), f.Px(13), Color.White * f.Alpha);
            }
            left = box.Right;
        }
        if (screen.currentListType is ListType.Friend or ListType.FriendDelete)
        {
            // The presence text is fitted first, to half the row at most, and the person gets the
            // rest. At a scale of 1, a text 100 wide starts 116 from the right edge and the person
            // ends at 124, leaving a gap of 8.
            FriendPlay.Place? place = screen.PlaceOf(row);
            var small = f.Font(15f, bold: false);
            string where = TextDraw.Fit(small, PresenceText(place), r.Width / 2);
            Color colour = place is null ? Palette.TextDim : place.InRound ? Palette.Accent : Palette.Text;
            TextDraw.Outlined(batch, small, where, new Vector2(r.Right - f.Px(16), r.Center.Y), colour, new Vector2(1f, 0.5f), outline: 1, alpha: f.Alpha);
            int right = r.Right - f.Px(24) - (int)TextDraw.Measure(small, where).X;
            DrawPerson(batch, f, new Rectangle(left, r.Y, right - left, r.Height), row.nickname, row.bestscore, row.imgurl);
            return;
        }
        DrawPerson(batch, f, new Rectangle(left, r.Y, r.Right - left, r.Height), row.nickname, row.bestscore, row.imgurl);
    }

    /// <summary>"In a round on NAME (ping)", "In the menu" or "Offline".</summary>
    private string PresenceText(FriendPlay.Place? place)
    {
        if (place is null)
        {
            return Frame.Text("FRIENDS_OFFLINE");
        }
        if (!place.InRound)
        {
            return Frame.Text("FRIENDS_IN_MENU");
        }
        string text = Frame.Ui.Texts.Localizer.Format("FRIENDS_IN_ROUND", place.Name);
        // Matched by address: place.Server must parse as an IP endpoint equal to the listed
        // server's first one. Without a match, or with a ping that is not finite, the text goes
        // without a ping.
        GameServerInfo? listed = Services.Client()?.Discovery.GetServerList()
            .FirstOrDefault(s => IPEndPoint.TryParse(place.Server, out IPEndPoint? at) && at.Equals(s.hostInfo[0]));
        return listed is not null && double.IsFinite(listed.lastPing) ? text + " (" + ServerBrowserDialog.PingText(listed) + ")" : text;
    }

    /// <summary>
    /// The range check covers no selection and a selection left beyond the end after the rows
    /// shrank.
    /// </summary>
    private FriendPlay.Place? SelectedPlace() =>
        list.Selected >= 0 && list.Selected < rows.Count ? screen.PlaceOf(rows[list.Selected]) : null;

    private void JoinSelected()
    {
        // Checked again at the click, since the button's state dates from the last update and the
        // friend may have left the round.
        if (SelectedPlace() is not { InRound: true } place || Services.Client() is not { } client)
        {
            return;
        }
        FriendJoin.ToPlace(client, place, problem =>
        {
            // Null means the join has started; anything else is a localisation key for the status
            // line.
            if (problem is null)
            {
                Close();
            }
            else
            {
                status.Bad(problem);
            }
        });
    }

    private void Tap(int index)
    {
        if (index >= 0 && index < rows.Count)
        {
            screen.Tap(rows[index]);
        }
    }

    private void Search()
    {
        // The find button and the field's submit both come here. RunSearch ignores an empty text,
        // being offline and a search still running, so submitting needs no check of its own.
        screen.SearchText = search.Text;
        screen.RunSearch();
    }

    private string RequestsLabel()
    {
        // With 3 requests waiting the label ends in " (3)"; with none it stays bare.
        int waiting = screen.AlarmCount;
        string label = Frame.Text("FRIENDPOP_TAB_REQUEST");
        return waiting > 0 ? label + " (" + waiting.ToString(CultureInfo.InvariantCulture) + ")" : label;
    }
}
