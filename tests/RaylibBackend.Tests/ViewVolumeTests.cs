using System.Numerics;

namespace TwinFronts.RaylibBackend.Tests;

public sealed class ViewVolumeTests
{
    // At the origin looking down -Z, 60 degrees high and 16:9: at 10 m ahead the view reaches
    // about 10.26 m to each side and 5.77 m up and down.
    private static readonly ViewVolume Ahead = ViewVolume.For(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, 16f / 9f, 0.1f);

    [Theory]
    [InlineData(0f, 0f, -10f, 0.5f, true)]      // straight ahead
    [InlineData(0f, 0f, 10f, 1f, false)]        // behind
    [InlineData(0f, 0f, 1f, 2f, true)]          // behind, but big enough to reach round the eye
    [InlineData(12f, 0f, -10f, 0.5f, false)]    // off to the right
    [InlineData(12f, 0f, -10f, 2f, true)]       // off to the right, its edge in view
    [InlineData(-12f, 0f, -10f, 0.5f, false)]   // off to the left
    [InlineData(0f, 7f, -10f, 0.5f, false)]     // above
    [InlineData(0f, 7f, -10f, 1.5f, true)]      // above, its edge in view
    [InlineData(0f, -7f, -10f, 0.5f, false)]    // below
    [InlineData(10f, 5.5f, -10f, 0.1f, true)]   // just inside a corner
    public void A_body_is_left_out_only_when_wholly_outside_the_view(float x, float y, float z, float radius, bool shown) =>
        Assert.Equal(shown, Ahead.MayShow(new Vector3(x, y, z), radius));

    [Fact]
    public void The_view_turns_and_moves_with_the_camera()
    {
        var eye = new Vector3(5, 2, 5);
        var east = ViewVolume.For(eye, Vector3.UnitX, Vector3.UnitY, 60f, 1.5f, 0.1f);
        Assert.True(east.MayShow(eye + new Vector3(10, 0, 0), 0.5f));
        Assert.False(east.MayShow(eye + new Vector3(-10, 0, 0), 0.5f));
        Assert.False(east.MayShow(new Vector3(0, 0, -10), 0.5f));
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]            // looking straight along up: no sideways direction
    [InlineData(0f, 0f, 0f)]            // no direction at all
    [InlineData(float.NaN, 0f, -1f)]
    public void A_camera_that_makes_no_view_keeps_everything(float fx, float fy, float fz)
    {
        var volume = ViewVolume.For(Vector3.Zero, new Vector3(fx, fy, fz), Vector3.UnitY, 60f, 1f, 0.1f);
        Assert.True(volume.MayShow(new Vector3(0, 0, 50), 0.1f));
        Assert.True(volume.MayShow(new Vector3(-30, -30, 0), 0.1f));
    }
}
