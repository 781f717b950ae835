using System.Numerics;
using Raylib_cs;

namespace SpireCrowd.Desktop.Tests;

public sealed class ButtonNavigatorTests
{
    // The start screen, roughly: the gear top left, PLAY in the middle, two cards side by side below it.
    private static readonly NavTarget[] Start =
    [
        new(new Vector2(270f, 650f), new Vector2(310f, 90f), NavRole.Main),   // 0 PLAY
        new(new Vector2(50f, 50f), new Vector2(65f, 65f), NavRole.Other),     // 1 gear
        new(new Vector2(155f, 790f), new Vector2(220f, 160f), NavRole.Costly), // 2 left card
        new(new Vector2(385f, 795f), new Vector2(220f, 160f), NavRole.Costly), // 3 right card (a little lower: same row)
    ];

    // The second chance: the video on top, "No, thanks" below, the other games' tiles at the bottom.
    private static readonly NavTarget[] SecondChance =
    [
        new(new Vector2(270f, 530f), new Vector2(310f, 85f), NavRole.Costly), // 0 REVIVE (a video)
        new(new Vector2(270f, 640f), new Vector2(200f, 40f), NavRole.Back),   // 1 No, thanks
        new(new Vector2(150f, 790f), new Vector2(110f, 110f), NavRole.Other), // 2 another game
    ];

    // The upgrade panel: one offer to pay for and "No, thanks"; and the same without the way out.
    private static readonly NavTarget[] Upgrade =
    [
        new(new Vector2(270f, 480f), new Vector2(290f, 240f), NavRole.Costly),
        new(new Vector2(270f, 680f), new Vector2(200f, 40f), NavRole.Back),
    ];

    private static readonly NavTarget[] OnlyCostly =
    [
        new(new Vector2(270f, 300f), new Vector2(290f, 240f), NavRole.Costly),
        new(new Vector2(270f, 600f), new Vector2(290f, 240f), NavRole.Costly),
    ];

    // A panel: the cross top right, "No, thanks" low, the main button in between.
    private static readonly NavTarget[] Panel =
    [
        new(new Vector2(450f, 200f), new Vector2(56f, 56f), NavRole.Back),
        new(new Vector2(270f, 500f), new Vector2(310f, 85f), NavRole.Main),
        new(new Vector2(270f, 700f), new Vector2(200f, 40f), NavRole.Back),
    ];

    [Theory]
    // Nothing focused: Enter presses the main button and leaves the focus alone.
    [InlineData("start", -1, NavAction.Activate, -1, 0)]
    // A focused button is what Enter presses.
    [InlineData("start", 3, NavAction.Activate, 3, 3)]
    // Tab: reading order is gear, PLAY, left card, right card, wrapping round.
    [InlineData("start", -1, NavAction.Next, 1, -1)]
    [InlineData("start", 1, NavAction.Next, 0, -1)]
    [InlineData("start", 0, NavAction.Next, 2, -1)]
    [InlineData("start", 2, NavAction.Next, 3, -1)]
    [InlineData("start", 3, NavAction.Next, 1, -1)]
    [InlineData("start", 1, NavAction.Previous, 3, -1)]
    [InlineData("start", -1, NavAction.Previous, 3, -1)]
    // Arrows: the first one lands on the main button; then the nearest that way; none that way keeps the focus.
    [InlineData("start", -1, NavAction.Down, 0, -1)]
    [InlineData("start", 0, NavAction.Down, 2, -1)]
    [InlineData("start", 2, NavAction.Right, 3, -1)]
    [InlineData("start", 3, NavAction.Up, 0, -1)]
    [InlineData("start", 0, NavAction.Up, 1, -1)]
    [InlineData("start", 1, NavAction.Left, 1, -1)]
    [InlineData("start", 3, NavAction.Down, 3, -1)]
    // Escape presses the panel's first back button; with none it does nothing.
    [InlineData("panel", 1, NavAction.Back, 1, 0)]
    [InlineData("start", 0, NavAction.Back, 0, -1)]
    [InlineData("panel", -1, NavAction.Activate, -1, 1)]
    // Pause is not the navigator's business.
    [InlineData("panel", 1, NavAction.Pause, 1, -1)]
    // A focus left over from a screen with more buttons counts as none.
    [InlineData("panel", 7, NavAction.Activate, -1, 1)]
    // Where a video or gold is on offer, Enter with nothing focused declines, and the first arrow lands on the way out.
    [InlineData("second", -1, NavAction.Activate, -1, 1)]
    [InlineData("second", -1, NavAction.Down, 1, -1)]
    [InlineData("upgrade", -1, NavAction.Activate, -1, 1)]
    [InlineData("upgrade", -1, NavAction.Up, 1, -1)]
    // Once the player moved the focus onto the video or the offer, Enter presses it.
    [InlineData("second", 1, NavAction.Up, 0, -1)]
    [InlineData("second", 0, NavAction.Activate, 0, 0)]
    [InlineData("upgrade", 0, NavAction.Activate, 0, 0)]
    // Nothing safe to press: nothing is pressed, and the focus starts on the first.
    [InlineData("costly", -1, NavAction.Activate, -1, -1)]
    [InlineData("costly", -1, NavAction.Down, 0, -1)]
    public void Keys_move_the_focus_and_press_buttons(string screen, int focus, NavAction action, int newFocus, int press)
    {
        var targets = screen switch
        {
            "start" => Start,
            "second" => SecondChance,
            "upgrade" => Upgrade,
            "costly" => OnlyCostly,
            _ => Panel,
        };
        Assert.Equal(new ButtonNavigator.Outcome(newFocus, press), ButtonNavigator.Apply(targets, focus, action));
    }

    [Fact]
    public void A_lone_button_is_pressed_even_when_it_is_not_the_main_one_unless_it_costs()
    {
        NavTarget[] one = [new(new Vector2(10f, 10f), new Vector2(20f, 20f), NavRole.Other)];
        Assert.Equal(0, ButtonNavigator.Apply(one, -1, NavAction.Activate).press);
        NavTarget[] video = [new(new Vector2(10f, 10f), new Vector2(20f, 20f), NavRole.Costly)];
        Assert.Equal(-1, ButtonNavigator.Apply(video, -1, NavAction.Activate).press);
        Assert.Equal(new ButtonNavigator.Outcome(-1, -1), ButtonNavigator.Apply([], -1, NavAction.Activate));
    }

    [Theory]
    [InlineData(KeyboardKey.Enter, false, NavAction.Activate)]
    [InlineData(KeyboardKey.KpEnter, false, NavAction.Activate)]
    [InlineData(KeyboardKey.Space, false, NavAction.Activate)]
    [InlineData(KeyboardKey.Tab, false, NavAction.Next)]
    [InlineData(KeyboardKey.Tab, true, NavAction.Previous)]
    [InlineData(KeyboardKey.Down, false, NavAction.Down)]
    [InlineData(KeyboardKey.Escape, false, NavAction.Back)]
    [InlineData(KeyboardKey.P, false, NavAction.Pause)]
    [InlineData(KeyboardKey.F3, false, NavAction.None)]
    [InlineData(KeyboardKey.A, false, NavAction.None)]
    public void Keys_map_to_actions(KeyboardKey key, bool shift, NavAction action)
    {
        Assert.Equal(action, NavKeys.ForKey(key, shift));
    }

    [Theory]
    [InlineData(GamepadButton.RightFaceDown, NavAction.Activate)]
    [InlineData(GamepadButton.RightFaceRight, NavAction.Back)]
    [InlineData(GamepadButton.MiddleRight, NavAction.Pause)]
    [InlineData(GamepadButton.LeftFaceLeft, NavAction.Left)]
    [InlineData(GamepadButton.RightFaceUp, NavAction.None)]
    public void Gamepad_buttons_map_to_actions(GamepadButton button, NavAction action)
    {
        Assert.Equal(action, NavKeys.ForGamepad(button));
    }
}
