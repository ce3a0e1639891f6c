/*
 * Drives the shop and revive shop dialogs one frame at a time with hand-made mouse, keyboard and
 * pad states. Build wires the dialog services over a ScreenFixture, Opened opens a dialog and runs
 * one idle frame, and Frame feeds a single input state and updates the dialog. A click or key
 * press takes two frames, one held and one released. A store purchase also needs Settle to deliver
 * the answer and one more frame for the dialog to act on it.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Vorn.Data;
using Vorn.Game.Frontend;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Screens.Shop;
using Vorn.Game.Frontend.Settings;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Localisation;

namespace Vorn.Game.Tests.Screens;

/// <summary>The shop dialog driven frame by frame with made-up mouse, key and pad input (no window).</summary>
public sealed class ShopDialogInputTests : IDisposable
{
    // The revive cases need gem packs that can be paid: the development store confirms them.
    private readonly ScreenFixture fx = new(configure: s => s.DevelopmentStore = true);
    /// <summary>
    /// Frame feeds this object and the dialog services hold the same one, so the dialogs see
    /// exactly what a test feeds.
    /// </summary>
    private readonly UiInput input = new();
    private readonly DialogServices services;

    public ShopDialogInputTests()
    {
        services = Build(fx, input);
    }

    /// <summary>
    /// Takes the fixture as a parameter so that a test can build a second set of services over
    /// another channel.
    /// </summary>
    private static DialogServices Build(ScreenFixture fx, UiInput input)
    {
        // The popup layer is shared by Popups and the dialog host, which lets tests find a
        // question opened by a dialog at Popups.Top.
        var popups = new PopupLayer();
        // Input and layout never touch the look, so no atlas, fonts or sprites are needed here.
        return new DialogServices
        {
            Ui = null!,
            Frame = new UiFrame(null!, input, new TextInputRoute()) { Dt = 1f / 60f },
            Text = new Localizer(key => fx.Services.GameData.GetLanguage(key)),
            Popups = popups,
            Dialogs = new DialogHost(popups, new DialogStack()),
            Services = fx.Services,
            Atlas = null!,
            Tanks = null!,
            Fonts = null!,
            DataDir = fx.DataDir,
            Desktop = new DesktopSettings(fx.Services.Store),
            Bindings = new KeyBindings(fx.Services.Store),
            Quit = () => { },
        };
    }

    /// <summary>
    /// An argument left out means released, so a bare Frame(dialog) lets go of whatever the
    /// previous frame held.
    /// </summary>
    private void Frame(ShopDialog dialog, Point? pointer = null, bool leftDown = false, Keys[]? keys = null, Buttons[]? pad = null)
    {
        // Without a pointer the mouse is parked at negative coordinates, away from the cells, so
        // it cannot disturb key and pad tests.
        Point at = pointer ?? new Point(-100, -100);
        var mouse = new MouseState(at.X, at.Y, 0, leftDown ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released,
            ButtonState.Released, ButtonState.Released);
        GamePadState padState = pad is null ? default : new GamePadState(Vector2.Zero, Vector2.Zero, 0f, 0f, pad);
        // The input must be fed before the update, since the dialog reads its state from the same
        // object.
        input.Feed(mouse, new KeyboardState(keys ?? []), padState);
        dialog.Update(input, 1f / 60f, isTop: true);
    }

    private T Opened<T>(T dialog) where T : ShopDialog
    {
        dialog.Open();
        // The idle frame comes before any cell area is read and gives the first real press a
        // released state to start from.
        Frame(dialog);
        return dialog;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_on_an_affordable_skin_asks_first_and_only_yes_buys_and_wears_it(bool yes)
    {
        // The gold equals the price exactly, so a yes must leave 0 and a no must leave 300 with
        // skin 1 still worn.
        fx.Record.Gold = 300;
        fx.Record.SelectedSkin = 1;
        ShopDialog shop = Opened(new ShopDialog(services));
        // The cell is found by pay type and price rather than by a fixed position. The index is
        // then used on both Screen.Cells and SkinCells, so the two lists must keep the same order.
        int position = shop.Screen.Cells.ToList().FindIndex(c => c.Skin.type == PayType.PAY && c.Skin.price == 300);
        Point cell = CellCentre(shop, position);

        // Press and release happen on the same point. The purchase question is expected once the
        // release frame has run.
        Frame(shop, cell, leftDown: true);
        Frame(shop, cell);

        SkinCell chosen = shop.Screen.Cells[position];
        var question = Assert.IsType<SkinPurchaseQuestion>(services.Popups.Top);
        Assert.Contains("300", question.Message, StringComparison.Ordinal);
        Assert.False(fx.Record.HasSkin(chosen.DataId), "nothing is bought before the answer");
        question.Answer(yes);

        Assert.True(question.IsDestroyed);
        Assert.Equal(yes, fx.Record.HasSkin(chosen.DataId));
        Assert.Equal(yes ? (chosen.DataId, 0L) : (1, 300L), (fx.Record.SelectedSkin, fx.Record.Gold));
    }

    /// <summary>
    /// Down adds one row and Up takes one away, so Columns + 2 goes up to 2. Right from the last
    /// cell of a row continues with the first cell of the next row.
    /// </summary>
    [Theory]
    [InlineData(0, Keys.Down, null, ShopDialog.Columns)]
    [InlineData(0, null, Buttons.DPadDown, ShopDialog.Columns)]
    [InlineData(ShopDialog.Columns + 2, Keys.Up, null, 2)]
    [InlineData(ShopDialog.Columns + 2, null, Buttons.DPadUp, 2)]
    [InlineData(3, Keys.Right, null, 4)]
    [InlineData(3, null, Buttons.DPadLeft, 2)]
    [InlineData(ShopDialog.Columns - 1, Keys.Right, null, ShopDialog.Columns)]
    public void Up_and_down_move_through_the_skins_by_row_left_and_right_by_cell(int from, Keys? key, Buttons? button, int expected)
    {
        ShopDialog shop = Opened(new ShopDialog(services));
        // Guards the cases that start in or move to the second row, so a shorter skin table fails
        // with a clear message.
        Assert.True(shop.SkinCells.Count >= ShopDialog.Columns * 2, "the test needs two full rows of skins");
        shop.FocusCell(from);
        // One frame holds the key or button and the next releases it, so a single press must move
        // the focus by a single step.
        Frame(shop, keys: key is { } k ? [k] : null, pad: button is { } b ? [b] : null);
        Frame(shop);
        Assert.Same(shop.SkinCells[expected], shop.Focused);
    }

    [Fact]
    public void Keys_switch_pages_and_back_closes_the_page_before_the_shop()
    {
        ShopDialog shop = Opened(new ShopDialog(services));
        Frame(shop, keys: [Keys.E]);
        Frame(shop);
        // The international channel has no gold offers, so its second page is the gem offers.
        Assert.Equal([ShopScreen.Panel.Skins, ShopScreen.Panel.GemOffers], shop.Pages);
        Assert.Equal(ShopScreen.Panel.GemOffers, shop.Screen.OpenPanel);

        // False means that Close only left the gem page for the skins. The second call closes the
        // shop itself.
        Assert.False(shop.Close());
        Assert.Equal(ShopScreen.Panel.Skins, shop.Screen.OpenPanel);
        Assert.True(shop.Close());
        Assert.True(shop.IsDestroyed);
    }

    [Fact]
    public void In_revive_mode_the_pad_buys_a_gem_pack_and_the_shop_goes_back_to_the_offer()
    {
        fx.Record.Gem = 3;
        ShopDialog shop = Opened(new ReviveShopDialog(services));

        // The test sets no focus, so the revive shop must open with a gem pack already focused for
        // the pad button to buy.
        Frame(shop, pad: [Buttons.A]);
        Frame(shop);
        Assert.True(shop.Pending, "the store's answer is awaited under the spinner");
        // The store answers through the main loop, so the dialog stays pending until Settle pumps
        // it. The frame after that lets the dialog close itself.
        fx.Settle();
        Frame(shop);

        Assert.True(shop.IsDestroyed);
        Assert.True(fx.Record.Gem >= 3 + 60, "a gem pack was paid for");
    }

    [Fact]
    public void Revive_with_too_few_gems_opens_the_revive_shop_over_the_question_and_returns_to_it()
    {
        // One gem short of the 10 that the question below asks for.
        fx.Record.Gem = 9;
        var popups = services.Popups;
        var presenter = new GamePresenter(popups, services.Text, autoplay: false);
        // The delegate shows the shop on the same popup layer as the question, which therefore
        // waits underneath and becomes the top again when the shop goes.
        presenter.ReviveShop = () =>
        {
            var revive = new ReviveShopDialog(services);
            revive.Open();
            return popups.Show(revive);
        };
        var answers = new List<bool>();
        var question = (UIPopupDlg)presenter.OpenYesNo("PLAY_06", "10", answers.Add);

        var shop = Assert.IsType<ReviveShopDialog>(presenter.OpenReviveShop());
        Frame(shop);
        Frame(shop, pad: [Buttons.A]);
        Frame(shop);
        fx.Settle();
        Frame(shop);

        Assert.True(shop.IsDestroyed);
        Assert.False(question.IsDestroyed, "the revive question waits for its answer again");
        Assert.Same(question, popups.Top);
        Assert.True(fx.Record.Gem >= 10, "now the revive can be paid");
        // Coming back from the shop must not answer the question. The player still has to confirm
        // the revive.
        Assert.Empty(answers);
    }

    /// <summary>The shop and the revive shop, on the default channel and on a regional one (where gold can be bought with gems).</summary>
    public static TheoryData<string, string> Shops => new()
    {
        { "shop", "pq001" },
        { "shop", "cn001" },
        { "revive-shop", "pq001" },
    };

    [Theory]
    [MemberData(nameof(Shops))]
    public void Every_cell_shown_on_every_page_does_its_own_action_when_clicked_and_nothing_else(string kind, string channel)
    {
        using var channelFx = new ScreenFixture(configure: s => s.ChannelId = channel);
        // Uses the channel's own fixture but the shared input, because Frame feeds only that one.
        DialogServices on = Build(channelFx, input);
        ShopDialog Open(int page)
        {
            // Balances are filled up on each opening, so purchases made by earlier clicks cannot
            // leave a later cell unaffordable.
            channelFx.Record.Gold = 5000;
            channelFx.Record.Gem = 500;
            ShopDialog dialog = Opened(kind == "shop" ? new ShopDialog(on) : new ReviveShopDialog(on));
            for (int i = 0; i < page; i++)
            {
                Frame(dialog, keys: [Keys.E]);
                Frame(dialog);
            }
            return dialog;
        }

        ShopDialog probe = Open(0);
        // The revive shop is checked only on the page it opens with, while the normal shop is
        // checked on each of its pages.
        int pages = kind == "shop" ? probe.Pages.Count : 1;
        probe.Close();
        var seen = new List<ShopScreen.Panel>();
        for (int page = 0; page < pages; page++)
        {
            ShopDialog first = Open(page);
            ShopScreen.Panel panel = first.Screen.OpenPanel;
            seen.Add(panel);
            // Hidden cells are left out as click targets but are still watched for actions further
            // down.
            List<Widget> cells = Cells(first).Where(c => c.Shown).ToList();
            Assert.NotEmpty(cells);
            Assert.All(cells, c => Assert.True(panel switch
            {
                ShopScreen.Panel.Skins => c is SkinCellWidget,
                ShopScreen.Panel.GetGold => c is OfferCellWidget { Offer.type: PemmickShopData.Type.EXCHANGE },
                _ => c is OfferCellWidget { Offer.type: not PemmickShopData.Type.EXCHANGE },
            }, $"{c} belongs on the {panel} page"));
            first.Close();
            channelFx.Settle();

            // Each cell is clicked in its middle and near its corners, where hidden cells laid out earlier may lie.
            (float X, float Y)[] spots = [(0.5f, 0.5f), (0.2f, 0.2f), (0.8f, 0.2f), (0.2f, 0.8f), (0.8f, 0.8f)];
            for (int n = 0; n < cells.Count; n++)
            {
                foreach ((float sx, float sy) in spots)
                {
                    ShopDialog shop = Open(page);
                    // Each click gets a newly opened dialog, since a click may buy something,
                    // change the page or close the shop. Hidden cells are included here.
                    List<Widget> all = Cells(shop).ToList();
                    var acted = new List<Widget>();
                    // Every cell reports its action, so a hidden or neighbouring cell that takes
                    // the click shows up in acted.
                    foreach (Widget cell in all)
                    {
                        switch (cell)
                        {
                            case SkinCellWidget skin:
                                skin.Chosen += _ => acted.Add(skin);
                                break;
                            case OfferCellWidget offer:
                                offer.Bought += _ => acted.Add(offer);
                                break;
                        }
                    }
                    // The widgets in cells belong to an earlier dialog, so the target is looked up
                    // again by its place among the shown ones. This relies on each opening giving
                    // the same order.
                    Widget target = all.Where(c => c.Shown).ElementAt(n);
                    // The spot is a fraction of the cell: with X 40 and width 100, 0.2 gives 60
                    // and 0.8 gives 120.
                    var at = new Point(target.Area.X + (int)(target.Area.Width * sx), target.Area.Y + (int)(target.Area.Height * sy));
                    Frame(shop, at, leftDown: true);
                    Frame(shop, at);
                    // Comparing the whole list fails on no action, on a second action and on an
                    // action by another cell.
                    Assert.Equal([target], acted);
                    shop.Close();
                    // Finishes whatever the click started before the next dialog opens over the
                    // same record.
                    channelFx.Settle();
                }
            }
        }
        // Shows that each press of E led to a different panel, so no page was tested twice in
        // place of another.
        Assert.Equal(pages, seen.Distinct().Count());
    }

    /// <summary>
    /// Returns hidden cells too, so callers filter on Shown where it matters.
    /// </summary>
    private static IEnumerable<Widget> Cells(ShopDialog shop) => shop.Widgets.Where(w => w is SkinCellWidget or OfferCellWidget);

    private static Point CellCentre(ShopDialog shop, int position) => shop.SkinCells[position].Area.Center;

    public void Dispose() => fx.Dispose();
}
