/*
 * Checks how the UI builder turns alignment, offset and size into local positions, and what hidden
 * groups and images end up holding. Each test builds a canvas in a freshly loaded scene and
 * catches the created nodes from inside the content callbacks, which have run by the time Canvas
 * returns.
 */
using System.Numerics;
using TwinFronts.Engine;

namespace TwinFronts.Engine.Tests;

public class UiNodeTests
{
    private static Scene Loaded()
    {
        Scene? loaded = null;
        // The scene arrives through the callback, so it must have run before Start returns.
        Fixture.Start(scene => loaded = scene);
        return loaded!;
    }

    /// <summary>
    /// The numbers follow from a 1280 x 720 canvas and a 100 x 40 box: centred x is (1280 - 100) /
    /// 2 + 10 = 600, right-aligned x is 1280 - 100 - 10 = 1170.
    /// </summary>
    [Theory]
    [InlineData(UiAlign.TopLeft, 10, 20)]
    [InlineData(UiAlign.TopCentre, 600, 20)]
    [InlineData(UiAlign.TopRight, 1170, 20)]
    [InlineData(UiAlign.Centre, 600, 360)]
    [InlineData(UiAlign.BottomLeft, 10, 660)]
    [InlineData(UiAlign.BottomCentre, 600, 660)]
    [InlineData(UiAlign.BottomRight, 1170, 660)]
    public void An_offset_is_measured_from_the_corner_or_middle_the_alignment_names(UiAlign align, float x, float y)
    {
        Text text = null!;
        UiNode.Canvas(Loaded(), "Canvas", c => text = c.Text("T", "t", at: (10, 20), size: (100, 40), look: new TextLook(20, Rgba.White), align: align));

        // Offsets count downwards while the scene's y axis points up, hence the minus.
        Assert.Equal(new Vector3(x, -y, 0), text.Object.LocalPosition);
    }

    [Fact]
    public void Children_align_in_their_panel_s_box_and_a_group_without_a_size_in_its_parent_s()
    {
        Image inPanel = null!;
        Image inGroup = null!;
        UiNode.Canvas(Loaded(), "Canvas", c =>
            c.Panel("Panel", at: (0, 0), size: (400, 200), look: new BoxLook(Rgba.Black), align: UiAlign.Centre, content: p =>
            {
                inPanel = p.Panel("Corner", at: (5, 5), size: (50, 20), look: new BoxLook(Rgba.White), align: UiAlign.BottomRight);
                p.Group("Group", at: (0, 0), content: g =>
                    inGroup = g.Panel("Middle", at: (0, 0), size: (100, 100), look: new BoxLook(Rgba.White), align: UiAlign.Centre));
            }));

        Assert.Equal(new Vector3(400 - 50 - 5, -(200 - 20 - 5), 0), inPanel.Object.LocalPosition);
        // The group has no size, so centring uses the panel's 400 x 200: (400 - 100) / 2 = 150 and
        // (200 - 100) / 2 = 50.
        Assert.Equal(new Vector3(150, -50, 0), inGroup.Object.LocalPosition);
    }

    [Fact]
    public void A_hidden_node_is_hidden_with_its_content_built_and_an_image_draws_its_texture_tinted()
    {
        SceneObject group = null!;
        Image picture = null!;
        var tint = new Rgba(0.2f, 0.3f, 0.4f);
        UiNode.Canvas(Loaded(), "Canvas", c =>
        {
            group = c.Group("Menu", hidden: true, content: g =>
                picture = g.Image("Star", "test.star", at: (4, 6), size: (48, 48), tint: tint)).Object;
        });

        Assert.False(group.ActiveSelf);
        // Hiding sets only the group's own flag; the child keeps its own and is built all the
        // same.
        Assert.True(picture.Object.ActiveSelf);
        Assert.Equal(("test.star", tint, new Vector2(48, 48)), (picture.Texture, picture.Color, picture.Size));
        // An empty texture name is refused while building, not later when drawing.
        Assert.Throws<ArgumentException>(() => UiNode.Canvas(Loaded(), "Canvas", c => c.Image("Star", "", at: (0, 0), size: (1, 1), tint: tint)));
    }
}
