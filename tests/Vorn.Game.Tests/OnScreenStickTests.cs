using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Vorn.Client.Input;
using Vorn.Game.Frontend.Input;
using Vorn.Game.Frontend.Widgets;

namespace Vorn.Game.Tests;

/// <summary>The on-screen stick dragged with the mouse, frame by frame as the game feeds it.</summary>
public sealed class OnScreenStickTests
{
    private static readonly Point Viewport = new(1280, 720);

    private static MouseState Mouse(Vector2 at, bool held) =>
        new((int)at.X, (int)at.Y, 0, held ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released,
            ButtonState.Released, ButtonState.Released, ButtonState.Released);

    private static InputSnapshot Frame(UiInput input, OnScreenJoystick stick, Vector2 pointer, bool held)
    {
        input.Feed(Mouse(pointer, held), default, default);
        stick.Update(input);
        // The own tank in the middle of the screen: without the stick, the cursor would steer from there.
        return InputMapper.Read(input, stick, new Vector2(640, 360), Viewport, fireButtonClicked: false, upgradeClicked: -1);
    }

    [Theory]
    [InlineData(1f, 60f, 0f, 0.857f, 0f)]     // right-handed layout, dragged right
    [InlineData(1f, 0f, -70f, 0f, 1f)]        // right-handed layout, dragged up (screen y grows down)
    [InlineData(-1f, 60f, 0f, -0.857f, 0f)]   // left-handed layout: the stick's frame is mirrored, the client mirrors back
    public void A_mouse_drag_steers_without_firing_and_release_lets_go(float scaleX, float dx, float dy, float stickX, float stickY)
    {
        var stick = new OnScreenJoystick { ScaleX = scaleX };
        stick.Layout(Viewport);
        var input = new UiInput();
        Frame(input, stick, stick.Centre, held: false);

        InputSnapshot grab = Frame(input, stick, stick.Centre, held: true);
        InputSnapshot drag = Frame(input, stick, stick.Centre + new Vector2(dx, dy), held: true);
        InputSnapshot release = Frame(input, stick, stick.Centre + new Vector2(dx, dy), held: false);

        Assert.True(grab.StickFromOnScreenJoystick);
        Assert.True(drag.StickFromOnScreenJoystick);
        Assert.Equal(stickX, drag.Stick.X, 3);
        Assert.Equal(stickY, drag.Stick.Y, 3);
        Assert.False(grab.Fire1Pressed || grab.Fire1Held || drag.Fire1Held, "grabbing the stick is steering, not fire");
        // Let go, the stick no longer steers; the cursor resting there steers as the mouse always does.
        Assert.False(release.StickFromOnScreenJoystick);
        Assert.False(stick.Dragging);
    }

    [Fact]
    public void A_press_away_from_the_stick_fires_and_steers_by_the_cursor()
    {
        var stick = new OnScreenJoystick();
        stick.Layout(Viewport);
        var input = new UiInput();
        Frame(input, stick, new Vector2(1100, 360), held: false);

        InputSnapshot press = Frame(input, stick, new Vector2(1100, 360), held: true);

        Assert.False(stick.Dragging);
        Assert.False(press.StickFromOnScreenJoystick);
        Assert.True(press.Fire1Pressed);
        Assert.True(press.Stick.X > 0.5f);
    }
}
