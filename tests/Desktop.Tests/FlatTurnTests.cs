using System.Numerics;
using Portcullis.Desktop.Rendering;

namespace Portcullis.Desktop.Tests;

/// <summary>Turns about x and y are drawn flat: the picture narrows, flattens and shows its mirror image.</summary>
public sealed class FlatTurnTests
{
    [Theory]
    // x, y, z in degrees -> drawn angle, width kept, height kept (negative: mirrored top to bottom)
    [InlineData(0f, 0f, 30f, 30f, 1f, 1f)]
    [InlineData(0f, 60f, 0f, 0f, 0.5f, 1f)]
    [InlineData(0f, 120f, 0f, 180f, 0.5f, -1f)]   // past the edge: the back, mirrored left to right
    [InlineData(0f, 180f, 0f, 180f, 1f, -1f)]
    [InlineData(0f, 540f, 0f, 180f, 1f, -1f)]
    [InlineData(60f, 0f, 0f, 0f, 1f, 0.5f)]
    [InlineData(120f, 0f, 0f, 0f, 1f, -0.5f)]
    [InlineData(0f, 60f, 90f, 90f, 1f, 0.5f)]     // y turns about the world's y: a piece standing at 90 degrees loses height
    public void A_turn_about_x_or_y_keeps_cos_of_the_width_or_height_and_mirrors_past_the_edge(
        float x, float y, float z, float angle, float across, float up)
    {
        var (degrees, w, h) = WorldRenderer.FlatTurn(Portcullis.Platform.Angles.ToQuaternion(new Vector3(x, y, z)));
        Assert.Equal(across, w, 3);
        Assert.Equal(up, h, 3);
        // a mirror top to bottom at 180 degrees is the same picture as one left to right at 0
        float d = ((degrees - angle) % 360f + 540f) % 360f - 180f;
        Assert.True(MathF.Abs(d) < 0.01f, $"drawn at {degrees}, expected {angle}");
    }

    [Fact]
    public void Edge_on_it_keeps_no_width()
    {
        var q = Portcullis.Platform.Angles.ToQuaternion(new Vector3(0, 90, 0));
        Assert.Equal(0f, WorldRenderer.FlatTurn(q).across, 3);
    }
}
