/*
 * Draws the widget gallery with a real rendering backend and compares its pixels with the stored
 * picture "widget-gallery".
 */
using Velmora.Engine.Rendering;
using Velmora.Tests.Rendering.Shared;

namespace Velmora.Engine.Tests.Ui;

[Collection(RenderingCollection.Name)]
public sealed class WidgetGalleryRenderingTests(RenderingFixture gl)
{
    [Fact]
    public void The_widget_gallery_looks_as_its_reference()
    {
        var pixels = gl.Run((host, backend) =>
        {
            var target = new RenderTarget(WidgetGallery.Width, WidgetGallery.Height);
            WidgetGallery.Build(target);
            host.Step(2);
            // The pixels are read before the release, while the target still holds the picture.
            var result = backend.ReadPixels(target);
            target.Release();
            return result;
        });
        ReferencePictures.AssertMatches(pixels, "widget-gallery");
    }
}
