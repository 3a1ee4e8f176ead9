/*
 * Runs a registered drawer through the debug GUI and reads back what it drew and which buttons it
 * reported as clicked. Setup builds an 800 × 600 UiWorld and registers a Row with the world's
 * DebugGui; a test then scripts the pointer by frame number and steps the world, which calls the
 * drawer.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Maths;
using Velmora.Platform.UI;

namespace Velmora.Platform.Tests.UI;

public class DebugGuiTests
{
    /// <summary>Four buttons in a row across the top of the window, a quarter of its width each, 50 px high.</summary>
    private sealed class Row : Behaviour, IDebugGuiDrawer
    {
        public List<int> Clicked { get; } = new();

        public void OnDebugGui(DebugGui gui)
        {
            int w = (int)gui.ScreenSize.X / 4;
            for (int i = 0; i < 4; i++)
            {
                // At 800 px w is 200, so b1 covers x 200..400 and the top 50 px, counted downwards
                // here.
                if (gui.Button(new Rect(i * w, 0, w, 50), $"b{i}")) Clicked.Add(i);
            }
        }
    }

    private static (UiWorld Ui, Row Row) Setup()
    {
        var ui = new UiWorld(800, 600);
        var row = ui.World.CreateObject("row").AddComponent<Row>();
        DebugGui.Of(ui.World).Register(row);
        return (ui, row);
    }

    [Fact]
    public void AButtonClicksWhenPressedAndReleasedInsideIt()
    {
        var (ui, row) = Setup();
        // Screen points are y up: 575 is 25 px below the top edge.
        ui.Script.Press(2, new Vector2(250, 575)).Release(4, new Vector2(260, 580))
            .Press(6, new Vector2(250, 575)).Release(8, new Vector2(450, 575)) // slid onto another button
            .Click(10, new Vector2(250, 300));                                  // below the row
        // Stops between the press on frame 2 and its release on frame 4, so b1 is still held.
        ui.StepUntil(3);
        var items = DebugGui.Of(ui.World).Items.ToArray();
        Assert.Equal(4, items.Length);
        Assert.Equal(new Rect(200, 0, 200, 50), items[1].Rect);
        Assert.True(items[1].Pressed);
        Assert.False(items[0].Pressed);

        ui.StepUntil(12);
        // The slide ends at x 450, inside b2, and clicks neither button.
        Assert.Equal(new[] { 1 }, row.Clicked);
    }

    [Fact]
    public void UnregisteredOrDisabledDrawersDrawNothing()
    {
        var (ui, row) = Setup();
        row.Enabled = false;
        ui.World.Step();
        Assert.Equal(0, DebugGui.Of(ui.World).Items.Length);
        // Enabled again, so only the missing registration can keep the list empty.
        row.Enabled = true;
        DebugGui.Of(ui.World).Unregister(row);
        ui.World.Step();
        Assert.Equal(0, DebugGui.Of(ui.World).Items.Length);
    }
}
