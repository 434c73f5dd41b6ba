/*
 * Compares PictureImport's decode and encode path with direct SkiaSharp and libheif calls on one
 * generated photo. Setup draws the photo, encodes it in the chosen Format and writes it to a
 * temporary file that both benchmarks read again on each invocation. Import goes through
 * PictureImport, while Bare branches to BareJpeg or BareHeic, which both hand their pixels to the
 * shared Encode. Each side returns the total PNG size, so the work has a used result.
 */
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using SkiaSharp;
using Velmora.Engine.Pictures;
using Velmora.ImagePicker;

namespace Velmora.Bench;

/// <summary>
/// Importing a phone photo as a picture element: the picked file read, decoded upright, limited to 1024 and its
/// 128 thumbnail, both encoded as PNG (what the picker's worker does before writing), for a 4000x3000 JPEG and a
/// 4032x3024 HEIC. Each is measured against a bare decode of the same bytes (SkiaSharp's for the JPEG, libheif's
/// for the HEIC) followed by SkiaSharp's own resize and the same PNG encodes.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PictureImportBench
{
    // The PNG settings the pictures layer encodes with, so both sides encode alike.
    private static readonly SKPngEncoderOptions Png = new(SKPngEncoderFilterFlags.AllFilters, 3);
    /// <summary>
    /// Bilinear sampling without mipmaps reads only a few source pixels per target pixel, which
    /// keeps the baseline's resize cheap even at almost 4 to 1.
    /// </summary>
    private static readonly SKSamplingOptions Linear = new(SKFilterMode.Linear, SKMipmapMode.None);

    private string folder = "";
    private string path = "";
    private byte[] bytes = [];

    /// <summary>
    /// The code tests only for "jpeg" and treats any other value as HEIC, so a further format needs
    /// its own branch in Setup and in Bare.
    /// </summary>
    [Params("jpeg", "heic")]
    public string Format { get; set; } = "jpeg";

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "velmora-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var photo = Format == "jpeg" ? Photo(4000, 3000) : Photo(4032, 3024);
        bytes = Format == "jpeg" ? photo.EncodeJpeg(90) : HeicDecoder.Shared.Encode(photo, 80);
        path = Path.Combine(folder, Format == "jpeg" ? "photo.jpg" : "photo.heic");
        File.WriteAllBytes(path, bytes);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true, Description = "bare decode, SkiaSharp resize and the same PNG encodes")]
    public int Bare()
    {
        var data = File.ReadAllBytes(path);
        return Format == "jpeg" ? BareJpeg(data) : BareHeic(data);
    }

    [Benchmark(Description = "import: read, decode upright, stored picture and thumbnail as PNG")]
    public int Import()
    {
        var decoded = PictureImport.Decode(path, HeicDecoder.Shared, backdropCopy: false);
        var (stored, thumbnail) = PictureImport.ElementFiles(decoded.Picture!);
        return stored.Length + thumbnail.Length;
    }

    private static int BareJpeg(byte[] data)
    {
        using var bitmap = SKBitmap.Decode(data);
        // The pixmap is a view of the bitmap's memory, so the bitmap must stay alive until Encode
        // returns.
        return Encode(bitmap.PeekPixels());
    }

    private static unsafe int BareHeic(byte[] data)
    {
        var context = Heif.heif_context_alloc();
        try
        {
            // libheif copies the input during this call, so the array needs pinning only here and
            // not during the later decode.
            fixed (byte* p = data)
            {
                Heif.Check(Heif.heif_context_read_from_memory(context, p, (nuint)data.Length, IntPtr.Zero));
            }
            IntPtr handle, image;
            Heif.Check(Heif.heif_context_get_primary_image_handle(context, &handle));
            // The layout requested here must match the Rgba8888 declared in info below, or Skia
            // would misread the bytes.
            Heif.Check(Heif.heif_decode_image(handle, &image, 1, 11, IntPtr.Zero));
            int stride;
            // A row may be padded beyond its pixels (4032 × 4 = 16,128 bytes), so the stride
            // reported by libheif is passed on to the pixmap instead of being computed from the
            // width.
            var plane = Heif.heif_image_get_plane_readonly(image, 10, &stride);
            var info = new SKImageInfo(Heif.heif_image_get_width(image, 10), Heif.heif_image_get_height(image, 10), SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var pixmap = new SKPixmap(info, (IntPtr)plane, stride);
            // The pixmap wraps the plane inside the libheif image without copying it, so encoding
            // has to finish before the image is released.
            var length = Encode(pixmap);
            Heif.heif_image_release(image);
            Heif.heif_image_handle_release(handle);
            return length;
        }
        finally
        {
            Heif.heif_context_free(context);
        }
    }

    // The photo at 1024 on its longer side and the thumbnail of that at 128, both as PNG.
    private static int Encode(SKPixmap source)
    {
        // The width is fixed at 1024 and the height follows, which suits the landscape photos made
        // in Setup: 4000x3000 and 4032x3024 both give 1024x768, and the thumbnail becomes 128x96.
        var height = (int)Math.Round(1024.0 * source.Height / source.Width);
        using var stored = new SKBitmap(new SKImageInfo(1024, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var target = stored.PeekPixels())
        {
            source.ScalePixels(target, Linear);
        }
        using var thumbnail = new SKBitmap(new SKImageInfo(128, (int)Math.Round(128.0 * height / 1024), SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var storedPixels = stored.PeekPixels())
        using (var target = thumbnail.PeekPixels())
        {
            // Scaling from the stored picture reads from 786,432 pixels instead of the photo's 12
            // million or so.
            storedPixels.ScalePixels(target, Linear);
        }
        using var storedPng = stored.PeekPixels().Encode(Png)!;
        using var thumbnailPng = thumbnail.PeekPixels().Encode(Png)!;
        return (int)(storedPng.Size + thumbnailPng.Size);
    }

    // A photo-like picture: soft gradients with fine texture, so the codecs have real detail to work on.
    private static Picture Photo(int width, int height)
    {
        var picture = new Picture(width, height);
        // A fixed seed gives the same noise on each run with the same runtime, so the encoded
        // files stay comparable.
        var random = new Random(7);
        var pixels = picture.Pixels;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                // One noise value from 0 to 23 is shared by the three channels. Red peaks at 199 +
                // 23 = 222, green at 179 + 23 = 202, and blue stays between 60 and 191, so no cast
                // to byte wraps.
                var noise = random.Next(24);
                pixels[i] = (byte)(x * 200 / width + noise);
                pixels[i + 1] = (byte)(y * 180 / height + noise);
                pixels[i + 2] = (byte)(120 + (int)(60 * Math.Sin((x + y) / 90.0)) + noise / 2);
                pixels[i + 3] = 255;
            }
        }
        return picture;
    }

    // The few libheif calls of a bare decode.
    private static unsafe class Heif
    {
        /// <summary>
        /// Taken from HeicDecoder so that the baseline and the import bind to the same native
        /// library name.
        /// </summary>
        private const string Library = HeicDecoder.LibraryName;

        /// <summary>
        /// Returned by value from native code, so the field order and sizes must mirror libheif's
        /// own struct: two 32-bit codes, then a pointer to the message text, which libheif owns.
        /// </summary>
        [StructLayout(LayoutKind.Sequential)]
        public struct Error
        {
            public int Code;
            public int Subcode;
            public IntPtr Message;
        }

        /// <summary>
        /// Code 0 means success. Otherwise both numbers go into the exception, so code 2 with
        /// subcode 100 reads "libheif error 2.100".
        /// </summary>
        public static void Check(Error error)
        {
            if (error.Code != 0)
            {
                throw new InvalidOperationException("libheif error " + error.Code + "." + error.Subcode);
            }
        }

        [DllImport(Library)]
        public static extern IntPtr heif_context_alloc();

        [DllImport(Library)]
        public static extern void heif_context_free(IntPtr context);

        [DllImport(Library)]
        public static extern Error heif_context_read_from_memory(IntPtr context, byte* data, nuint size, IntPtr options);

        [DllImport(Library)]
        public static extern Error heif_context_get_primary_image_handle(IntPtr context, IntPtr* handle);

        [DllImport(Library)]
        public static extern Error heif_decode_image(IntPtr handle, IntPtr* image, int colorspace, int chroma, IntPtr options);

        /// <summary>
        /// The returned pointer belongs to the image and is valid only until heif_image_release;
        /// the row length in bytes comes back through stride.
        /// </summary>
        [DllImport(Library)]
        public static extern byte* heif_image_get_plane_readonly(IntPtr image, int channel, int* stride);

        [DllImport(Library)]
        public static extern int heif_image_get_width(IntPtr image, int channel);

        [DllImport(Library)]
        public static extern int heif_image_get_height(IntPtr image, int channel);

        [DllImport(Library)]
        public static extern void heif_image_release(IntPtr image);

        [DllImport(Library)]
        public static extern void heif_image_handle_release(IntPtr handle);
    }
}
