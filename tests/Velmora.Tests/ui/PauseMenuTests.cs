/*
 * Opens the pause menu over a play field and works it by tapping screen positions. The first test
 * uses the dropper's move count to show whether a press got through to the floor below. The second
 * passes callbacks in `PauseMenuOptions` and checks that buttons call them and that labels follow
 * the state they report. Steps between a tap and its asserts let the menu catch up.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.UI;
using Velmora.Tests.Game;

namespace Velmora.Tests.ui;

public sealed class PauseMenuTests
{
    private static readonly Color Red = new(0.9f, 0.2f, 0.2f, 1f);
    private static readonly Color Blue = new(0.2f, 0.3f, 0.9f, 1f);

    /// <summary>
    /// Looks the widget up in the UI draw list, so the menu must be open and drawn first. Matching
    /// goes by scene object because the widget and its graphic can be different components. A
    /// missing widget throws, as a made-up position would tap something else.
    /// </summary>
    private static Vector2 Centre(PlayFieldFixture f, Component widget)
    {
        foreach (var item in UiSystem.Of(f.World).DrawList)
        {
            if (item.Graphic.SceneObject == widget.SceneObject) return item.ScreenRect.Center;
        }

        throw new InvalidOperationException($"{widget.SceneObject.Name} is not drawn");
    }

    [Fact]
    public void Resume_closes_the_screen_and_its_click_never_reaches_the_floor_beneath()
    {
        using var f = new PlayFieldFixture();
        var floors = f.PlaceLevel((Red, Red), (Blue, Color.Clear));
        var menu = PauseMenu.Create(f.World);
        Assert.False(menu.Screen!.ActiveInHierarchy);

        menu.Toggle();
        f.Step(12);
        Assert.True(menu.IsOpen && menu.Screen.ActiveInHierarchy);
        // Created without options, the menu has no sound or quit button.
        Assert.Null(menu.SoundButton);
        Assert.Null(menu.QuitButton);

        // A press on the backdrop right over a full floor: nothing under the screen is touched.
        f.Tap(floors[0]);
        f.Step(3);
        Assert.True(menu.IsOpen);

        f.Tap(Centre(f, menu.ResumeButton!));
        f.Step(3);
        Assert.False(menu.IsOpen || menu.Screen.ActiveInHierarchy);
        // Covers both presses so far: the one on the backdrop and the one that closed the menu.
        Assert.Equal(0, f.Dropper.MoveCount);
        Assert.False(f.Dropper.IsBusy);

        // The counter-check: the same floor responds once the menu is gone, so the zero above was
        // not due to a floor that cannot be moved.
        f.Tap(floors[0]);
        Assert.Equal(1, f.Dropper.MoveCount);
    }

    [Fact]
    public void The_host_buttons_act_and_their_labels_follow_the_state_even_when_changed_by_a_key()
    {
        using var f = new PlayFieldFixture();
        // These locals play the host's state. The lambdas capture the variables themselves, so the
        // test and the menu see the same values.
        bool sound = true, quit = false;
        var menu = PauseMenu.Create(f.World, new PauseMenuOptions
        {
            IsSoundOn = () => sound,
            ToggleSound = () => sound = !sound,
            IsSymbolsOn = () => ColorSymbolOption.Of(f.World).IsOn,
            ToggleSymbols = () => ColorSymbolOption.Of(f.World).Toggle(),
            Quit = () => quit = true,
        });
        Assert.Null(menu.FullscreenButton);
        menu.Toggle();
        f.Step(12);
        // Looks the label up on each call, so it returns the text as of the latest step.
        string Label() => menu.SoundButton!.SceneObject.GetComponentInChildren<TextLabel>()!.Text;
        Assert.Equal("Sound: On", Label());

        f.Tap(Centre(f, menu.SoundButton!));
        f.Step();
        Assert.False(sound);
        Assert.Equal("Sound: Off", Label());

        // Changes the state without going through the button, so the label can follow only if the
        // menu asks `IsSoundOn` again while open.
        sound = true; // the M key while the screen is open
        f.Step();
        Assert.Equal("Sound: On", Label());
        Assert.True(menu.IsOpen);

        string SymbolsLabel() => menu.SymbolsButton!.SceneObject.GetComponentInChildren<TextLabel>()!.Text;
        Assert.Equal("Symbols: Off", SymbolsLabel());
        f.Tap(Centre(f, menu.SymbolsButton!));
        f.Step();
        Assert.True(ColorSymbolOption.Of(f.World).IsOn);
        Assert.Equal("Symbols: On", SymbolsLabel());
        ColorSymbolOption.Of(f.World).Toggle(); // the C key
        f.Step();
        Assert.Equal("Symbols: Off", SymbolsLabel());

        // No step follows: the quit callback must have run by the time `Tap` returns.
        f.Tap(Centre(f, menu.QuitButton!));
        Assert.True(quit);
    }
}
