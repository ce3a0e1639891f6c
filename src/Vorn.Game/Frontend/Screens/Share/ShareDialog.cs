/*
 * Shows the score picture and saves it to disk on request. ShareScreen holds the state and does
 * the writing, SharePicture draws that state, and this window joins the two. Layout computes the
 * preview and status rectangles that drawing then reads. The save button hands ShareScreen a
 * callback that renders the PNG, and the result comes back as a message in the status line.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Art;

namespace Vorn.Game.Frontend.Screens.Share;

/// <summary>
/// The share screen: a preview of the score picture and the button that saves it into the data
/// folder's share/ folder, telling the player where it went; on a regional channel the first saved
/// picture earns the share gold.
/// </summary>
[DialogName("share")]
public sealed class ShareDialog : DialogWindow
{
    private readonly ShareScreen screen;
    private readonly SharePicture picture;
    private readonly Button save;
    private readonly StatusLine status = new();
    private Rectangle preview;
    private Rectangle statusArea;

    public ShareDialog(DialogServices services) : this(services, ShareScreen.ForMenu(services.Services, services.DataDir))
    {
    }

    public ShareDialog(DialogServices services, ShareScreen screen) : base(services)
    {
        this.screen = screen;
        // Tank and skin are passed as functions, so they are read when the picture asks for them.
        // A negative selected skin, such as -1, is passed as 0.
        picture = new SharePicture(screen, services.Ui, services.Tanks, () => services.Services.GameData.GetSelectedTankIndex(),
            () => Math.Max(0, services.Services.UserData.Current.SelectedSkin));
        save = new Button(() => Frame.Text("SHARE_SAVE"), ButtonStyle.Primary);
        save.Clicked += Save;
        Footer.Add(save);
        FocusOn(save);
    }

    protected override string Title => Frame.Text("SHARE_TITLE");

    protected override Vector2 DesignSize => new(720f, 640f);

    protected override void UpdateBody(UiFrame f) => status.Update(f.Dt);

    protected override void LayoutBody(UiFrame f, Rectangle body)
    {
        statusArea = new Rectangle(body.X, body.Bottom - f.Px(26), body.Width, f.Px(26));
        int h = statusArea.Y - body.Y - f.Px(8);
        // Fits the 822 by 646 picture into the space left: 680 by 500 gives a width of 636, and
        // the height worked back from it is 499, so the proportions hold.
        int w = Math.Min(body.Width, h * ShareScreen.PictureWidth / ShareScreen.PictureHeight);
        h = w * ShareScreen.PictureHeight / ShareScreen.PictureWidth;
        preview = new Rectangle(body.Center.X - w / 2, body.Y, w, h);
    }

    protected override void DrawBody(SpriteBatch batch, UiFrame f, Rectangle body)
    {
        WidgetPaint.Box(batch, f, new Rectangle(preview.X - f.Px(4), preview.Y - f.Px(4), preview.Width + f.Px(8), preview.Height + f.Px(8)), Palette.PanelLight);
        picture.Draw(batch, preview, f.Alpha, f.Time);
        status.Draw(batch, f, statusArea);
    }

    private void Save()
    {
        GraphicsDevice device = Services.Atlas.Texture.GraphicsDevice;
        // Rendering runs inside Share's own try block, so an InvalidOperationException from it
        // also ends as false. WrittenTo is set before Share returns true.
        bool saved = screen.Share(() => picture.RenderPng(device, Frame.Time), GameLog.Error);
        if (saved)
        {
            status.Good("SHARE_SAVED_TO", screen.WrittenTo);
        }
        else
        {
            status.Bad("SHARE_FAILED");
        }
    }
}
