/*
 * Checks how CanvasGroup settings reach an image below two nested objects. Alphas are multiplied
 * into DrawColor on the way down, while the raycast and interaction flags act as gates.
 * IgnoreParentGroups on the inner group cuts off the outer one.
 */
using System.Numerics;
using TapRally.Engine.UI;

namespace TapRally.Engine.Tests.UI;

public sealed class CanvasGroupTests
{
    [Fact]
    public void Group_alphas_multiply_down_the_hierarchy_into_the_drawn_colour()
    {
        var ui = new UiScene();
        var outer = ui.World.CreateUiObject("outer", ui.Canvas.Transform);
        var inner = ui.World.CreateUiObject("inner", outer.Transform);
        var image = ui.AddImage("wheel", Vector2.Zero, new Vector2(10f, 10f), inner.Transform);
        image.Color = new Color(1f, 0f, 0f, 0.8f);
        var outerGroup = outer.AddComponent<CanvasGroup>();
        var innerGroup = inner.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        innerGroup.Alpha = 0.5f;

        // 0.8 * 0.5 * 0.5 = 0.2, while the image's own Color keeps its 0.8.
        Assert.Equal(new Color(1f, 0f, 0f, 0.2f), image.DrawColor);
        Assert.Equal(0.8f, image.Color.A);

        innerGroup.IgnoreParentGroups = true;
        // The outer group no longer counts: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, image.DrawColor.A, 6);

        innerGroup.Enabled = false;
        // A disabled group loses its alpha and its IgnoreParentGroups as well, so the outer 0.5
        // applies again. If the flag still held, the result would be 0.8.
        Assert.Equal(0.4f, image.DrawColor.A, 6);

        outerGroup.Alpha = 3f;
        Assert.Equal(1f, outerGroup.Alpha);
        Assert.Equal(0.8f, image.DrawColor.A, 6);
    }

    [Fact]
    public void Raycast_and_interaction_gates_apply_to_everything_below_until_a_group_ignores_its_parents()
    {
        var ui = new UiScene();
        var outer = ui.World.CreateUiObject("outer", ui.Canvas.Transform);
        var inner = ui.World.CreateUiObject("inner", outer.Transform);
        var image = ui.AddImage("button", Vector2.Zero, new Vector2(10f, 10f), inner.Transform);
        var outerGroup = outer.AddComponent<CanvasGroup>();
        outerGroup.BlocksRaycasts = false;
        outerGroup.Interactable = false;

        Assert.False(image.IsRaycastable);
        Assert.False(CanvasGroup.AllowsInteraction(image.Transform));

        // The new group blocks nothing itself and shuts out the outer group, so both gates open.
        inner.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        Assert.True(image.IsRaycastable);
        Assert.True(CanvasGroup.AllowsInteraction(image.Transform));
    }
}
