/*
 * Checks how a window's aspect ratio becomes a zoom blend between 50 and 85 degrees, with 16:9 as
 * the framed shape: 0 for that shape or wider, rising to 1 as the window narrows.
 */
namespace Tavrin.Tests.Cameras;

public sealed class WindowShapeZoomTests
{
    [Theory]
    [InlineData(1280, 720, 0f)]
    [InlineData(1000, 300, 0f)]
    [InlineData(1920, 1080, 0f)]
    [InlineData(1024, 768, 0.393f)]
    [InlineData(720, 720, 0.838f)]
    [InlineData(400, 700, 1f)]
    public void AWindowNarrowerThanTheFramedOneOpensTheViewTowardsTheLargestAngle(int width, int height, float expected)
    {
        float aspect = (float)width / height;
        float blend = WindowShapeZoom.BlendFor(aspect, 16f / 9f, 50f, 85f);
        Assert.Equal(expected, blend, 3);
        if (blend is > 0f and < 1f)
        {
            // In between, the sideways reach of the framed window is kept exactly.
            float fov = 50f + 35f * blend;
            // Both sides are tan(half angle) times aspect.
            Assert.Equal(MathF.Tan(25f * MathF.PI / 180f) * 16f / 9f, MathF.Tan(fov * MathF.PI / 360f) * aspect, 4);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void NoUsableWindowShapeLeavesTheSmallestAngle(float aspect) =>
        Assert.Equal(0f, WindowShapeZoom.BlendFor(aspect, 16f / 9f, 50f, 85f));
}
