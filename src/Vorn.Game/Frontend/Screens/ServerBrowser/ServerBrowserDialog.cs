/*
 * Lists the servers that discovery knows and offers three ways in: a selected row, a typed address
 * and an invite code. Opening asks discovery to refresh, and each update then copies its current
 * list into the rows that layout, drawing and joining use. Rows and typed addresses both end in
 * JoinWith, which needs a client and an accepted nickname before it connects and closes the
 * dialog. Invite codes go through FriendJoin, which answers later through a callback; Pending
 * blocks a second try until then.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Client.Discovery;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Text;
using Vorn.Protocol.Transport;

namespace Vorn.Game.Frontend.Screens.ServerBrowser;

/// <summary>
/// The game servers discovery knows (from the master server and the local network) with their
/// players, capacity and ping, full ones marked; refresh asks again, join enters the selected one,
/// a typed HOST:PORT connects straight to a server, and a friend's invite code joins the server it
/// leads to.
/// </summary>
[DialogName("servers")]
public sealed class ServerBrowserDialog : DialogWindow
{
    private readonly ScrollList list;
    private readonly TextField address;
    private readonly Button refresh;
    private readonly Button connect;
    private readonly TextField code;
    private readonly Button joinCode;
    private readonly Button join;
    /// <summary>
    /// Replaced on update, so its length can change under the list's selection; code that indexes
    /// it by the selection checks the range first.
    /// </summary>
    private IReadOnlyList<GameServerInfo> rows = [];
    /// <summary>
    /// The last problem, already translated; empty means nothing is drawn.
    /// </summary>
    private string status = "";

    public ServerBrowserDialog(DialogServices services) : base(services)
    {
        list = new ScrollList(() => rows.Count, DrawRow) { RowHeight = 56f };
        // Activating a row reaches JoinSelected without passing the join button, so the button's
        // disabled state does not guard this way in.
        list.Activated += _ => JoinSelected();
        // The function returns the field's new text. An addition that would take it past 64
        // characters is refused whole, leaving the text as it was.
        address = new TextField((current, typed) => (current + typed).Length <= 64 ? current + typed : current)
        {
            Placeholder = () => Frame.Text("SERVERS_ADDRESS"),
            FontSize = 18f,
        };
        address.Submitted += _ => ConnectTyped();
        connect = new Button(() => Frame.Text("SERVERS_CONNECT"));
        connect.Clicked += ConnectTyped;
        // Same rule as the address field, with a limit of 16 characters.
        code = new TextField((current, typed) => (current + typed).Length <= 16 ? current + typed : current)
        {
            Placeholder = () => Frame.Text("SERVERS_CODE"),
            FontSize = 18f,
        };
        code.Submitted += _ => JoinByCode();
        joinCode = new Button(() => Frame.Text("SERVERS_JOIN_CODE"));
        joinCode.Clicked += JoinByCode;
        refresh = new Button(() => Frame.Text("SERVERS_REFRESH"));
        refresh.Clicked += Refresh;
        join = new Button(() => Frame.Caps("SERVERS_JOIN"), ButtonStyle.Primary);
        join.Clicked += JoinSelected;
        Body.AddRange([list, address, connect, code, joinCode]);
        Footer.AddRange([refresh, join]);
        FocusOn(list);
    }

    protected override string Title => Frame.Text("SERVERS_TITLE");

    protected override Vector2 DesignSize => new(820f, 620f);

    public override void Open()
    {
        base.Open();
        // Asks for fresh servers on every opening and clears an error left from the last one.
        Refresh();
    }

    protected override void UpdateBody(UiFrame f)
    {
        // Without a client the rows stay as they were.
        if (Services.Client()?.Discovery is { } discovery)
        {
            rows = discovery.GetServerList();
        }
        // Worked out again on each update, because a server may fill up or drop off the list while
        // it is selected.
        join.Enabled = list.Selected >= 0 && list.Selected < rows.Count && CanJoin(rows[list.Selected]);
        // Invite codes need the web API, and only one may be under way at a time.
        joinCode.Enabled = !Pending && Services.Services.Settings.IsOnline;
    }

    protected override void LayoutBody(UiFrame f, Rectangle body)
    {
        int gap = f.Px(Spacing);
        int row = f.Px(RowHeight);
        int buttonWidth = f.Px(210);
        // The invite-code row at the foot; the address row above it, with room over it for the status
        // line; the list above that.
        Rectangle codeRow = Layout.Bottom(ref body, row, gap);
        // The extra 22 and the second gap hold the status line, which DrawBody centres 14 above
        // the address field.
        Rectangle addressRow = Layout.Bottom(ref body, row, gap * 2 + f.Px(22));
        list.Area = body;
        // Each button is cut from the right of its row first; the row, passed by reference,
        // shrinks to what the text field then gets.
        connect.Area = Layout.Right(ref addressRow, buttonWidth, gap);
        address.Area = addressRow;
        joinCode.Area = Layout.Right(ref codeRow, buttonWidth, gap);
        code.Area = codeRow;
    }

    protected override void DrawBody(SpriteBatch batch, UiFrame f, Rectangle body)
    {
        if (rows.Count == 0)
        {
            var hint = new Rectangle(list.Area.X, list.Area.Center.Y - f.Px(30), list.Area.Width, f.Px(60));
            ScreenPaint.Paragraph(batch, f, Frame.Text("SERVERS_EMPTY"), hint, 17f, Palette.TextDim, centred: true);
        }
        if (status.Length > 0)
        {
            var font = f.Font(15f, bold: false);
            TextDraw.Outlined(batch, font, TextDraw.Fit(font, status, body.Width), new Vector2(body.X, address.Area.Y - f.Px(14)), Palette.Danger,
                new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
        }
    }

    /// <summary>A server is worth joining when its last pong said it has room (LAN servers list no capacity).</summary>
    public static bool CanJoin(GameServerInfo server) => server.canConnect && (server.maxPlayer == 0 || server.currentPlayer < server.maxPlayer);

    /// <summary>"12/500", or "-" for a LAN server, which reports no numbers.</summary>
    public static string PlayersText(GameServerInfo server) => server.maxPlayer == 0
        ? "-"
        : server.currentPlayer.ToString(CultureInfo.InvariantCulture) + "/" + server.maxPlayer.ToString(CultureInfo.InvariantCulture);

    /// <summary>The round trip in milliseconds, or "-" until a pong came.</summary>
    public static string PingText(GameServerInfo server) => double.IsFinite(server.lastPing)
        ? Math.Round(server.lastPing * 1000).ToString(CultureInfo.InvariantCulture) + " ms"
        : "-";

    private void Refresh()
    {
        status = "";
        // Only sends the request. Answers show up when UpdateBody next reads the server list.
        Services.Client()?.Discovery.Refresh();
    }

    private void JoinSelected()
    {
        // Checks again what the button's state already says, since activating a row also ends
        // here. A selection of -1 or a full server does nothing.
        if (list.Selected >= 0 && list.Selected < rows.Count && CanJoin(rows[list.Selected]))
        {
            Join(rows[list.Selected]);
        }
    }

    /// <summary>Joins a server under the play panel's nickname, as PLAY would; nothing when the name is refused.</summary>
    public void Join(GameServerInfo server) => JoinWith(client => client.JoinServer(server));

    /// <inheritdoc cref="Join(GameServerInfo)"/>
    public void Join(HostAndPort address) => JoinWith(client => client.JoinServer(address));

    /// <summary>
    /// The one path for joining by row or by address. Inside it, the name join means the passed
    /// action and hides the button field.
    /// </summary>
    private void JoinWith(Action<Vorn.Client.Connection.TankClient3> join)
    {
        // The client is tested first, so the nickname is not taken when there is nothing to
        // connect with. If either fails, the dialog stays open.
        if (Services.Client() is not { } client || !Services.TakeNickname())
        {
            return;
        }
        join(client);
        Close();
    }

    private void ConnectTyped()
    {
        // Port 0 counts as a bad address as well, so "host:0" is refused even if it parses.
        if (!HostAndPort.TryParse(address.Text, 0, out HostAndPort target) || target.Port == 0)
        {
            status = Frame.Text("SERVERS_BAD_ADDRESS");
            return;
        }
        Join(target);
    }

    private void JoinByCode()
    {
        // Pressing enter in the code field comes here without the button, so Pending has to be
        // tested again.
        if (Pending || Services.Client() is not { } client)
        {
            return;
        }
        status = "";
        // Set before the call: if the callback ran during it, setting Pending afterwards would
        // leave it on and block further tries.
        Pending = true;
        // The callback gets null on success, or the key of a text that says what went wrong.
        // Pending is cleared either way, so a failed code can be tried again.
        Friends.FriendJoin.ByCode(Services.Services, client, code.Text, problem =>
        {
            Pending = false;
            if (problem is null)
            {
                Close();
            }
            else
            {
                status = Frame.Text(problem);
            }
        });
    }

    private void DrawRow(SpriteBatch batch, UiFrame f, int index, Rectangle r, bool selected)
    {
        GameServerInfo server = rows[index];
        // Full here means that CanJoin said no: 500 of 500 players is full and 499 is not, but a
        // server whose canConnect is false is marked too, whatever its numbers.
        bool full = !CanJoin(server);
        Color name = full ? Palette.TextDim : Palette.Text;
        var small = f.Font(16f, bold: false);
        var font = f.Font(18f);
        int pingX = r.Right - f.Px(24);
        int playersX = r.Right - f.Px(130);
        int fullX = r.Right - f.Px(250);
        // The name ends before the next column, which is the full mark if there is one, else the
        // players. With a row from 0 to 780 at scale 1, a full server's name may reach 530 - 70 -
        // 10 = 450 and another's 650 - 60 - 10 = 580.
        int nameRight = (full ? fullX - f.Px(70) : playersX - f.Px(60)) - f.Px(10);
        TextDraw.Outlined(batch, font, TextDraw.Fit(font, server.gameServerName, nameRight - r.X - f.Px(16)), new Vector2(r.X + f.Px(16), r.Center.Y), name,
            new Vector2(0f, 0.5f), outline: 1, alpha: f.Alpha);
        if (full)
        {
            TextDraw.Outlined(batch, small, Frame.Text("SERVERS_FULL"), new Vector2(fullX, r.Center.Y), Palette.Danger, new Vector2(0.5f, 0.5f), outline: 1, alpha: f.Alpha);
        }
        // Players and ping are aligned by their right edge, so numbers of different length line up
        // down the list; the full mark is centred on its column.
        TextDraw.Outlined(batch, small, PlayersText(server), new Vector2(playersX, r.Center.Y), Palette.TextDim, new Vector2(1f, 0.5f), outline: 1, alpha: f.Alpha);
        TextDraw.Outlined(batch, small, PingText(server), new Vector2(pingX, r.Center.Y), full ? Palette.TextDim : Palette.Accent, new Vector2(1f, 0.5f), outline: 1, alpha: f.Alpha);
    }
}
