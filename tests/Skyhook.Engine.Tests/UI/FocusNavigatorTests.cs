/*
 * Tests keyboard focus over buttons: where it starts, how Tab and the arrows move it, and how it
 * follows panels that open and close. Tests lay out buttons at known positions, change the scene,
 * and call Refresh where the navigator has to work out afresh what can be reached. Expected points
 * are button centres, since pressing and cancelling are expressed as positions for a pointer to
 * press.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.UI;

namespace Skyhook.Engine.Tests.UI;

public sealed class FocusNavigatorTests : UiFixture
{
    private FocusNavigator Focus => Runtime.Focus;

    /// <summary>
    /// Built on Target so that the button can be hit by a pointer; a button whose centre a pointer
    /// cannot reach is not offered focus.
    /// </summary>
    private static Button AddButton(SceneObject parent, string name, float x, float y, float w = 200, float h = 100)
    {
        var obj = Target(parent, name, x, y, w, h);
        return obj.AddComponent<Button>();
    }

    private string? FocusedName => Focus.Focused?.Name;

    /// <summary>A 2 x 2 grid (a, b over c, d), the default on d, read top to bottom and left to right.</summary>
    private (Button A, Button B, Button C, Button D) Grid(SceneObject canvas)
    {
        // Created bottom row first, on purpose: reading order has to come from positions, with y
        // growing upwards, and not from the order of creation.
        var c = AddButton(canvas, "c", 100, 100);
        var d = AddButton(canvas, "d", 400, 100);
        var a = AddButton(canvas, "a", 100, 400);
        var b = AddButton(canvas, "b", 400, 400);
        d.SceneObject.AddComponent<DefaultButton>();
        return (a, b, c, d);
    }

    [Fact]
    public void Focus_starts_on_the_default_button_and_Tab_reads_the_rest_in_order_round_the_end()
    {
        Grid(Canvas());
        Focus.Refresh();
        Assert.Equal("d", FocusedName);

        var seen = new List<string?>();
        // Four moves from d visit every button once and come back to d, wrapping from the last to
        // the first on the very first move.
        for (var i = 0; i < 4; i++) { Focus.MoveInOrder(1); seen.Add(FocusedName); }
        Assert.Equal(new[] { "a", "b", "c", "d" }, seen);

        Focus.MoveInOrder(-1);
        Assert.Equal("c", FocusedName);
    }

    /// <summary>
    /// The plain cases have a neighbour in the arrow's direction. Without one the axes differ:
    /// sideways the focus stays put, while up and down fall back to reading order, so Up from a,
    /// the first, wraps round to d, the last.
    /// </summary>
    [Theory]
    [InlineData("a", 1, 0, "b")]
    [InlineData("a", 0, -1, "c")]
    [InlineData("d", 0, 1, "b")]
    [InlineData("d", -1, 0, "c")]
    [InlineData("b", 1, 0, "b")]  // nothing to the right: it stays
    [InlineData("c", 0, -1, "d")] // nothing below: Down goes on as Tab would
    [InlineData("a", 0, 1, "d")]  // nothing above: Up goes back round as Shift+Tab would
    public void Arrows_go_to_the_nearest_button_that_way(string from, int x, int y, string to)
    {
        var grid = Grid(Canvas());
        var start = new[] { grid.A, grid.B, grid.C, grid.D }.Single(b => b.Name == from);
        Focus.Focus(start);
        Focus.MoveToward(new Vector2(x, y));
        Assert.Equal(to, FocusedName);
    }

    /// <summary>
    /// One button is lost for each reason: b is inactive, c is not interactable, and d has its
    /// centre (500, 150) under the cover. The default button is then out of reach, so focus has to
    /// settle on a.
    /// </summary>
    [Fact]
    public void Hidden_covered_and_disabled_buttons_take_no_focus()
    {
        var canvas = Canvas();
        var grid = Grid(canvas);
        grid.B.SceneObject.SetActive(false);
        grid.C.Interactable = false;
        // A panel over d: a pointer pressing d's centre would press the panel instead.
        Target(canvas, "cover", 350, 50, 300, 200);
        Focus.Refresh();
        Assert.Equal(new[] { "a" }, Focus.Reachable.Select(b => b.Name));
        Assert.Equal("a", FocusedName);
    }

    [Fact]
    public void A_panel_opened_over_others_takes_the_focus_and_closing_it_gives_it_back_to_the_opener()
    {
        var canvas = Canvas();
        var grid = Grid(canvas);
        Focus.Focus(grid.B);

        // Spans the whole grid, which makes every button behind it unreachable without any of them
        // being disabled.
        var panel = Target(canvas, "panel", 0, 0, 1000, 2000);
        AddButton(panel, "first", 100, 900);
        var back = AddButton(panel, "back", 100, 700);
        back.SceneObject.AddComponent<CancelButton>();
        AddButton(panel, "last", 100, 500).SceneObject.AddComponent<DefaultButton>();
        Focus.Refresh();
        Assert.Equal("last", FocusedName);
        // The centre of the cancel button: 100 + 200 / 2 across and 700 + 100 / 2 up. After the
        // panel closes there is no such button in reach, and the point is null.
        Assert.Equal(new Vector2(200, 750), Focus.CancelPoint());

        // Moves off the panel's default before closing, so that the reopening below can tell a
        // fresh start from a remembered position.
        Focus.MoveInOrder(-1);
        Assert.Equal("back", FocusedName);

        panel.SetActive(false);
        Focus.Refresh();
        Assert.Equal("b", FocusedName);
        Assert.Null(Focus.CancelPoint());

        // Opened again, it starts where it started the first time, not where it was left.
        panel.SetActive(true);
        Focus.Refresh();
        Assert.Equal("last", FocusedName);
    }

    [Fact]
    public void A_click_moves_the_focus_to_the_clicked_button_and_Enter_presses_where_the_focus_is()
    {
        var grid = Grid(Canvas());
        var clicks = 0;
        grid.A.onClick.AddListener(() => clicks++);
        Press(150, 450);
        Release(150, 450);
        Assert.Equal(1, clicks);
        Assert.Equal("a", FocusedName);
        // The button's centre, not the spot at (150, 450) that was clicked.
        Assert.Equal(new Vector2(200, 450), Focus.PressPoint());
    }

    private sealed class Counter : Component, IValueStepper
    {
        public int Value;
        public void Step(int direction) => Value += direction;
    }

    /// <summary>
    /// The result tells the caller whether the key was used up: true on a, which carries a stepper,
    /// and false on b, which has none. Two steps up and one down leave 1.
    /// </summary>
    [Fact]
    public void Left_and_Right_step_the_value_of_a_button_that_has_one_and_nothing_else()
    {
        var grid = Grid(Canvas());
        var counter = grid.A.SceneObject.AddComponent<Counter>();
        Focus.Focus(grid.A);
        Assert.True(Focus.StepValue(1));
        Assert.True(Focus.StepValue(1));
        Assert.True(Focus.StepValue(-1));
        Assert.Equal(1, counter.Value);

        Focus.Focus(grid.B);
        Assert.False(Focus.StepValue(1));
    }

    /// <summary>
    /// An empty canvas is a valid state: the focus and the press point are null, and a move must do
    /// nothing rather than throw.
    /// </summary>
    [Fact]
    public void Nothing_to_press_means_no_focus()
    {
        Canvas();
        Focus.Refresh();
        Assert.Null(Focus.Focused);
        Assert.Null(Focus.PressPoint());
        Focus.MoveInOrder(1); // and moving it is harmless
    }
}
