/*
 * Loads the embedded icon through Raylib and checks its size and pixel format.
 */
using Raylib_cs;
using Skyhook.Desktop.Windowing;

namespace Skyhook.Desktop.Tests.Windowing;

public sealed class WindowIconTests
{
    [Fact]
    public void The_icon_is_built_into_the_app_as_a_square_image_the_window_can_take()
    {
        var image = Assert.NotNull(WindowIcon.Load());
        try
        {
            Assert.Equal(256, image.Width);
            Assert.Equal(image.Width, image.Height);
            // The window system takes 8-bit RGBA only.
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
        }
        finally
        {
            // Raylib keeps image data outside the garbage collector's reach, so it is freed even
            // when an assertion fails.
            Raylib.UnloadImage(image);
        }
    }
}
