/*
 * Runs the symbol overlay over a small play field and checks which sprite each floor and the
 * pipette wear as ink moves, the view tilts and levels change. Start builds the field, places a
 * level and steps once, and each test then turns the option on, acts on the field and steps again
 * before it looks, since the overlay catches up during a step. The overlay asks for its level
 * through a callback, so a level placed later is picked up without building a new overlay.
 */
using System.Numerics;
using Velmora.Platform.Assets;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.Rendering;
using Velmora.Testing;
using Velmora.Tests.Game;

namespace Velmora.Tests.symbols;

public sealed class ColorSymbolOverlayTests
{
    // Palette inks: red wears the heart, blue the diamond.
    private static readonly Color Red = new(240 / 255f, 70 / 255f, 50 / 255f, 1f);
    private static readonly Color Blue = new(0f, 90 / 255f, 181 / 255f, 1f);

    /// <summary>
    /// A floor is given as (goal ink, ink held now); here both are the same, so the floor starts
    /// finished.
    /// </summary>
    private static (Color, Color) Full(Color c) => (c, c);

    /// <summary>
    /// Clear as the held ink leaves the floor with a goal but nothing in it.
    /// </summary>
    private static (Color, Color) Empty(Color origin) => (origin, Color.Clear);

    /// <summary>
    /// The first step comes before the return, so the overlay has met the level by then. The caller
    /// owns the fixture and has to dispose it.
    /// </summary>
    private static (PlayFieldFixture Field, ColorSymbolOverlay Overlay, PaintFloor[] Floors) Start(params (Color, Color)[] floors)
    {
        var f = new PlayFieldFixture();
        var placed = f.PlaceLevel(floors);
        var overlay = ColorSymbolOverlay.Create(f.World, f.Field, () => f.Level);
        f.Step();
        return (f, overlay, placed);
    }

    private static Sprite SpriteOf(ColorSymbol symbol) => new AssetLoader().Load<Sprite>(ColorSymbols.SpritePath(symbol))!;

    /// <summary>
    /// A missing renderer counts as not shown, so a negative check passes both for a disabled
    /// symbol and for a floor that has none.
    /// </summary>
    private static bool Shown(SpriteRenderer? r) => r is { Enabled: true, IsActiveAndEnabled: true, Sprite: not null };

    /// <summary>
    /// Textures are compared by name because SpriteOf loads through an asset loader of its own, so
    /// the two sprites need not be the same object.
    /// </summary>
    private static void AssertWears(SpriteRenderer? r, ColorSymbol symbol)
    {
        Assert.True(Shown(r), "no symbol shown");
        Assert.Equal(SpriteOf(symbol).Texture.Name, r!.Sprite!.Texture.Name);
    }

    [Fact]
    public void Floors_holding_ink_wear_their_inks_symbol_only_while_the_option_is_on()
    {
        var (f, overlay, floors) = Start(Full(Red), Empty(Blue), Full(Blue));
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the fixture when the test ends.
        using var _ = f;
        var option = ColorSymbolOption.Of(f.World);
        Assert.False(option.IsOn);
        Assert.All(floors, floor => Assert.False(Shown(overlay.SymbolOf(floor))));

        option.Set(true);
        f.Step();
        AssertWears(overlay.SymbolOf(floors[0]), ColorSymbol.Heart);
        Assert.False(Shown(overlay.SymbolOf(floors[1])), "an empty floor shows nothing, whatever its goal");
        AssertWears(overlay.SymbolOf(floors[2]), ColorSymbol.Diamond);
        Assert.False(Shown(overlay.PipetteSymbol), "the pipette is empty");

        option.Toggle();
        f.Step();
        Assert.All(floors, floor => Assert.False(Shown(overlay.SymbolOf(floor))));
    }

    [Fact]
    public void A_sucked_floor_loses_its_symbol_to_the_pipette_and_the_floor_filled_from_it_gets_it()
    {
        var (f, overlay, floors) = Start(Full(Red), Empty(Blue));
        using var _ = f;
        ColorSymbolOption.Of(f.World).Set(true);
        f.Step();
        var before = overlay.SymbolOf(floors[0])!.Transform.LocalScale;

        f.Tap(floors[0]);
        // Both ends are left out: above 0.1 the shrinking would be slight, and at 0 the floor is
        // empty and its symbol gone.
        f.StepUntil(() => floors[0].PaintAmountPercentage is > 0f and < 0.1f);
        Assert.True(overlay.SymbolOf(floors[0])!.Transform.LocalScale.X < before.X, "the symbol shrinks with the ink");
        f.StepUntilIdle();
        Assert.False(Shown(overlay.SymbolOf(floors[0])));
        AssertWears(overlay.PipetteSymbol, ColorSymbol.Heart);

        // The second floor's goal is blue but the pipette carries red, so a symbol chosen by goal
        // would be the diamond and fail below.
        f.Tap(floors[1]);
        f.StepUntilIdle();
        // The ink it holds, not the goal it should get.
        AssertWears(overlay.SymbolOf(floors[1]), ColorSymbol.Heart);
        Assert.False(Shown(overlay.PipetteSymbol));
        Assert.False(Shown(overlay.SymbolOf(floors[0])));
    }

    [Fact]
    public void A_symbol_faces_the_camera_over_its_floor_and_stays_there_when_the_view_tilts()
    {
        var (f, overlay, floors) = Start(Full(Red));
        using var _ = f;
        ColorSymbolOption.Of(f.World).Set(true);
        var camera = f.Field.GameCamera;

        // Two tilts are tried so that a rotation fixed once at start cannot pass for following the
        // camera.
        foreach (var tilt in new[] { 60f, 85f })
        {
            f.Field.CameraRig.LocalRotation = Euler.ToQuaternion(tilt, 0f, 0f);
            f.Step();
            var symbol = overlay.SymbolOf(floors[0])!;
            // The dot product is the cosine of half the angle between the rotations, so 0.9999
            // allows about 1.6 degrees.
            Assert.True(Quaternion.Dot(camera.Transform.Rotation, symbol.Transform.Rotation) > 0.9999f, $"at {tilt}° the symbol turns away from the camera");
            // Only X and Y are compared below: the symbol may lie nearer the camera than the
            // floor, as long as it covers the same pixels.
            var seen = camera.WorldToScreenPoint(symbol.Transform.Position);
            var floor = f.ScreenPointOf(floors[0]);
            Assert.True(Vector2.Distance(new Vector2(seen.X, seen.Y), floor) < 4f, $"at {tilt}° the symbol is drawn at {seen}, the floor's middle at {floor}");
            Assert.Equal(ColorSymbolOverlay.SymbolLayer, symbol.SceneObject.Layer);
        }
    }

    [Fact]
    public void A_new_level_takes_the_symbols_over_and_a_hidden_level_shows_none()
    {
        var (f, overlay, first) = Start(Full(Red));
        using var _ = f;
        ColorSymbolOption.Of(f.World).Set(true);
        f.Step();
        // The first level's floor must lose its symbol here, while both new floors are served by
        // the same overlay.
        var second = f.PlaceLevel(Full(Blue), Full(Red));
        f.Step();
        Assert.Same(f.Level, overlay.BoundLevel);
        Assert.Null(overlay.SymbolOf(first[0]));
        AssertWears(overlay.SymbolOf(second[0]), ColorSymbol.Diamond);
        AssertWears(overlay.SymbolOf(second[1]), ColorSymbol.Heart);

        // The game manager hides the old level for the frame before it is gone.
        f.Level!.SceneObject.SetActive(false);
        f.Step();
        Assert.All(second, floor => Assert.False(Shown(overlay.SymbolOf(floor))));

        // Gone while the source still names it: nothing is bound, so nothing is drawn.
        f.World.Destroy(f.Level.SceneObject);
        f.Step(2);
        Assert.Null(overlay.BoundLevel);
        Assert.Null(overlay.SymbolOf(second[0]));
    }

    [Fact]
    public void Steady_frames_with_symbols_on_allocate_nothing()
    {
        var (f, overlay, floors) = Start(Full(Red), Full(Blue), Empty(Red), Full(Blue));
        using var _ = f;
        ColorSymbolOption.Of(f.World).Set(true);
        f.Tap(floors[0]);
        f.StepUntilIdle();
        // The suck and these frames run before the probe, so one-time work such as filling the
        // pipette is not measured.
        f.Step(30);
        Assert.True(Shown(overlay.PipetteSymbol));
        Assert.True(Shown(overlay.SymbolOf(floors[1])));
        AllocationProbe.AssertNone(() => f.Step(60));

        // And its own work with everything moving: the view tilting, a floor draining.
        AllocationProbe.AssertNone(() =>
        {
            // The tilt goes from 60 to 71.8 degrees, and 60 sucks of 0.01 take 0.6 of the ink, so
            // the floor is still draining at the end. Refresh is called directly to leave the rest
            // of the world's step out of the measurement.
            for (int i = 0; i < 60; i++)
            {
                f.Field.CameraRig.LocalRotation = Euler.ToQuaternion(60f + (i * 0.2f), 0f, 0f);
                floors[1].SuckInk(0.01f);
                overlay.Refresh();
            }
        });
    }
}
