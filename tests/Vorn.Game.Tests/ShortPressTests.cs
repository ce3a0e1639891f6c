using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Vorn.Game.Frontend.Widgets;

namespace Vorn.Game.Tests;

/// <summary>Presses the window reports between two frames count, however short: a touchpad tap or a quick key.</summary>
public sealed class ShortPressTests
{
    private readonly UiInput input = new();
    private static readonly Rectangle Area = new(100, 100, 200, 60);

    /// <summary>Runs one frame: the device state read then, with what the window noted since the last frame.</summary>
    private void Frame(bool leftHeld, Keys[]? held = null)
    {
        var mouse = new MouseState(Area.Center.X, Area.Center.Y, 0, leftHeld ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released,
            ButtonState.Released, ButtonState.Released, ButtonState.Released);
        (MouseState m, KeyboardState k) = input.WithNotedChanges(mouse, new KeyboardState(held ?? []), windowActive: true);
        input.Feed(m, k, default);
    }

    public static TheoryData<string, string> Taps => new()
    {
        // what the window reported before each frame ("d" down, "u" up, "" nothing; the device reads up unless "held"), and the clicks seen
        { "du,,", "click" },
        { "d,u,", "click" },
        { "dudu,,,,", "click,click" },
        { ",,", "" },
        { "d,held,held,u,", "click" },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_between_two_frames_clicks_a_button(string reported, string expected)
    {
        var button = new Button(() => "ok") { Area = Area };
        var clicks = new List<string>();
        button.Clicked += () => clicks.Add("click");
        foreach (string frame in reported.Split(','))
        {
            bool held = frame == "held";
            foreach (char change in held ? "" : frame)
            {
                input.NoteLeftButton(change == 'd', Area.Center);
            }
            Frame(leftHeld: held);
            button.Update(new UiFrame(null!, input, new TextInputRoute()), focused: false);
        }
        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void A_key_down_and_up_within_one_frame_is_pressed_that_frame_and_released_the_next()
    {
        input.NoteKeyDown(Keys.Enter);
        Frame(leftHeld: false);
        Assert.True(input.ConfirmPressed);
        Frame(leftHeld: false);
        Assert.True(input.KeyReleased(Keys.Enter));
        Assert.False(input.ConfirmPressed);
    }

    [Fact]
    public void Nothing_noted_while_the_window_is_in_the_background_is_kept()
    {
        input.NoteLeftButton(true, Area.Center);
        input.NoteKeyDown(Keys.Space);
        input.WithNotedChanges(default, default, windowActive: false);
        Frame(leftHeld: false);
        Assert.False(input.LeftPressed);
        Assert.False(input.KeyPressed(Keys.Space));
    }
}
