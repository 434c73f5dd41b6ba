/*
 * Renders the whole gallery scene once into an off-screen target and compares the pixels read back
 * with the stored picture named "gallery".
 */
using Velmora.Common.Fonts;
using Velmora.Engine.Rendering;
using Velmora.Tests.Rendering.Shared;

namespace Velmora.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public sealed class GalleryTests(RenderingFixture gl)
{
    /// <summary>
    /// Loaded at the first use, which happens inside gl.Run.
    /// </summary>
    private static readonly Lazy<FontLibrary> Fonts = new(() => AppFonts.Load());

    [Fact]
    public void The_gallery_looks_as_its_reference()
    {
        var pixels = gl.Run((host, backend) =>
        {
            var target = new RenderTarget(GalleryScene.Width, GalleryScene.Height);
            var camera = GalleryScene.Build(Fonts.Value, target);
            camera.Render();
            var result = backend.ReadPixels(target);
            target.Release();
            return result;
        });
        ReferencePictures.AssertMatches(pixels, "gallery");
    }
}
