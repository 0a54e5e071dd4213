/*
 * Checks the camera's mapping between world units and screen pixels, with the origin at the bottom
 * left. The scale is the viewport's height in pixels divided by WorldHeight, and the camera's
 * position falls on the viewport's centre.
 */
using System.Numerics;

namespace Torvane.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// The node is never put in a scene; the mapping needs just its position. Without a viewport
    /// the camera covers the whole screen.
    /// </summary>
    private static Camera At(float x, float y, float worldHeight, Rect? viewport = null)
    {
        var node = new SceneNode("Camera") { LocalPosition = new Vector3(x, y, -10) };
        var camera = node.AddComponent<Camera>();
        camera.WorldHeight = worldHeight;
        camera.Viewport = viewport ?? Rect.Unit;
        return camera;
    }

    /// <summary>
    /// In the last row the viewport is 270×480 pixels with its centre at (405, 240). The scale is
    /// 480 / 10 = 48, so (-1, 1) lands on (357, 288). The second row gives x = 750, beyond the 540
    /// pixels: results are not clamped.
    /// </summary>
    [Theory]
    // camera centre, world height, viewport, world point → screen pixel (bottom-left origin), on 540×960
    [InlineData(0f, 0f, 10f, 0f, 0f, 1f, 1f, 0f, 0f, 270f, 480f)]
    [InlineData(0f, 0f, 10f, 0f, 0f, 1f, 1f, 5f, 5f, 750f, 960f)]
    [InlineData(4f, 9f, 20f, 0f, 0f, 1f, 1f, 4f, 19f, 270f, 960f)]
    [InlineData(4f, 9f, 20f, 0f, 0f, 1f, 1f, 0f, 9f, 78f, 480f)]
    [InlineData(0f, 0f, 10f, 0.5f, 0f, 0.5f, 0.5f, 0f, 0f, 405f, 240f)]
    [InlineData(0f, 0f, 10f, 0.5f, 0f, 0.5f, 0.5f, -1f, 1f, 357f, 288f)]
    public void MapsWorldToScreenAndBack(float cx, float cy, float height, float vx, float vy, float vw, float vh,
        float wx, float wy, float sx, float sy)
    {
        var camera = At(cx, cy, height, new Rect(vx, vy, vw, vh));
        var screen = camera.WorldToScreen(new Vector2(wx, wy), 540, 960);
        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
        var back = camera.ScreenToWorld(screen, 540, 960);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Fact]
    public void VisibleWorldFollowsTheViewportAspect()
    {
        var camera = At(4f, 9f, 20f);
        Assert.Equal(48f, camera.PixelsPerUnit(540, 960));
        var visible = camera.VisibleWorld(540, 960);
        // 960 / 20 = 48 pixels per unit, so 540 pixels show 11.25 units.
        Assert.Equal(11.25f, visible.Width, 3);
        Assert.Equal(new Vector2(4f, 9f), visible.Center);
        Assert.True(camera.ContainsScreenPoint(new Vector2(539, 959), 540, 960));
    }
}
