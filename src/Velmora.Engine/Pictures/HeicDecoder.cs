using System.Runtime.InteropServices;
using Velmora.Engine.Device;

namespace Velmora.Engine.Pictures;

/// <summary>
/// HEIC and HEIF pictures (the phones' photo format), read through the system's libheif, which SkiaSharp
/// on Linux cannot do. Only the primary image is read, with the rotation and mirroring its file declares
/// applied, so a photo comes out as it was taken; its size is checked against the budget before a pixel
/// is decoded. The library is loaded on first use; when it is missing every call fails with
/// <see cref="LoadError"/> and the program goes on without HEIC.
/// </summary>
public sealed class HeicDecoder
{
    /// <summary>The library's name on Debian (package libheif1).</summary>
    public const string LibraryName = "libheif.so.1";

    private readonly Lazy<HeifLibrary?> library;
    private string? loadError;

    /// <summary>A decoder over the named library, loaded on first use.</summary>
    public HeicDecoder(string libraryName = LibraryName)
    {
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        LibraryFile = libraryName;
        library = new Lazy<HeifLibrary?>(() => HeifLibrary.TryLoad(libraryName, out loadError), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The process's decoder over the system library.</summary>
    public static HeicDecoder Shared { get; } = new();

    /// <summary>The library file this decoder loads.</summary>
    public string LibraryFile { get; }

    /// <summary>True when the library could be loaded (loads it on the first call).</summary>
    public bool IsAvailable => library.Value is not null;

    /// <summary>Why the library could not be loaded; none while it loads or when it did.</summary>
    public string? LoadError => IsAvailable ? null : loadError;

    /// <summary>
    /// Decodes the primary image of HEIC/HEIF bytes, upright, as RGBA; false with the reason when the library is
    /// missing, the bytes are no HEIF file, or the picture would exceed <paramref name="maxPixels"/>.
    /// </summary>
    public bool TryDecode(byte[] data, long maxPixels, out Picture? picture, out string? error)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPixels, 1);
        picture = null;
        if (library.Value is not { } heif)
        {
            error = LoadError;
            return false;
        }
        if (data.Length == 0)
        {
            error = "The picture is empty (0 bytes).";
            return false;
        }
        return heif.TryDecode(data, Math.Min(maxPixels, Picture.MaxPixels), out picture, out error);
    }

    /// <summary>
    /// The file at <paramref name="path"/> (a picked file: a regular file of at most
    /// <see cref="PickedFile.MaxBytes"/>) as PNG bytes; none when it cannot be read or decoded (logged as a warning).
    /// </summary>
    public byte[]? DecodeHeicToPngBytes(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!PickedFile.TryReadAllBytes(path, out var bytes, out var error) || !TryDecode(bytes, Picture.MaxPixels, out var picture, out error))
        {
            Log.Warning("The HEIC picture " + path + " was not read: " + error);
            return null;
        }
        return picture!.EncodePng();
    }

    /// <summary>
    /// The picture as a HEIC file at <paramref name="quality"/> (0 to 100) declaring <paramref name="orientation"/>;
    /// what tests and benchmarks decode. Throws when the library or its encoder is missing.
    /// </summary>
    internal byte[] Encode(Picture picture, int quality = 80, HeicOrientation orientation = HeicOrientation.Normal)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var heif = library.Value ?? throw new InvalidOperationException(LoadError);
        return heif.Encode(picture, quality, orientation);
    }
}

/// <summary>How a HEIC file declares its picture is turned, in the numbering photo files use (1 is as stored).</summary>
public enum HeicOrientation
{
    Normal = 1,
    MirrorHorizontally = 2,
    Rotate180 = 3,
    MirrorVertically = 4,
    Rotate90ThenMirrorHorizontally = 5,
    Rotate90 = 6,
    Rotate90ThenMirrorVertically = 7,
    Rotate270 = 8,
}

/// <summary>The libheif calls, bound by name from the loaded library. Every object it hands out is released before a call returns.</summary>
internal sealed unsafe class HeifLibrary
{
    private const int ColorspaceRgb = 1;
    private const int ChromaInterleavedRgba = 11;
    private const int ChannelInterleaved = 10;
    private const int CompressionHevc = 1;
    private const int EncodingOptionsOrientationVersion = 5;
    private const int EncodingOptionsOrientationOffset = 20;

    private readonly delegate* unmanaged<IntPtr> contextAlloc;
    private readonly delegate* unmanaged<IntPtr, void> contextFree;
    private readonly delegate* unmanaged<IntPtr, byte*, nuint, IntPtr, HeifError> readFromMemory;
    private readonly delegate* unmanaged<IntPtr, IntPtr*, HeifError> primaryImageHandle;
    private readonly delegate* unmanaged<IntPtr, int> handleWidth;
    private readonly delegate* unmanaged<IntPtr, int> handleHeight;
    private readonly delegate* unmanaged<IntPtr, void> handleRelease;
    private readonly delegate* unmanaged<IntPtr, IntPtr*, int, int, IntPtr, HeifError> decodeImage;
    private readonly delegate* unmanaged<IntPtr, int, int> imageWidth;
    private readonly delegate* unmanaged<IntPtr, int, int> imageHeight;
    private readonly delegate* unmanaged<IntPtr, int, int*, byte*> planeReadonly;
    private readonly delegate* unmanaged<IntPtr, void> imageRelease;
    private readonly delegate* unmanaged<int, int, int, int, IntPtr*, HeifError> imageCreate;
    private readonly delegate* unmanaged<IntPtr, int, int, int, int, HeifError> addPlane;
    private readonly delegate* unmanaged<IntPtr, int, int*, byte*> planeWritable;
    private readonly delegate* unmanaged<IntPtr, int, IntPtr*, HeifError> encoderForFormat;
    private readonly delegate* unmanaged<IntPtr, int, HeifError> setLossyQuality;
    private readonly delegate* unmanaged<IntPtr, void> encoderRelease;
    private readonly delegate* unmanaged<IntPtr> encodingOptionsAlloc;
    private readonly delegate* unmanaged<IntPtr, void> encodingOptionsFree;
    private readonly delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, IntPtr*, HeifError> encodeImage;
    private readonly delegate* unmanaged<IntPtr, IntPtr, IntPtr, HeifError> write;

    private HeifLibrary(IntPtr handle)
    {
        IntPtr Export(string name) => NativeLibrary.GetExport(handle, name);
        contextAlloc = (delegate* unmanaged<IntPtr>)Export("heif_context_alloc");
        contextFree = (delegate* unmanaged<IntPtr, void>)Export("heif_context_free");
        readFromMemory = (delegate* unmanaged<IntPtr, byte*, nuint, IntPtr, HeifError>)Export("heif_context_read_from_memory");
        primaryImageHandle = (delegate* unmanaged<IntPtr, IntPtr*, HeifError>)Export("heif_context_get_primary_image_handle");
        handleWidth = (delegate* unmanaged<IntPtr, int>)Export("heif_image_handle_get_width");
        handleHeight = (delegate* unmanaged<IntPtr, int>)Export("heif_image_handle_get_height");
        handleRelease = (delegate* unmanaged<IntPtr, void>)Export("heif_image_handle_release");
        decodeImage = (delegate* unmanaged<IntPtr, IntPtr*, int, int, IntPtr, HeifError>)Export("heif_decode_image");
        imageWidth = (delegate* unmanaged<IntPtr, int, int>)Export("heif_image_get_width");
        imageHeight = (delegate* unmanaged<IntPtr, int, int>)Export("heif_image_get_height");
        planeReadonly = (delegate* unmanaged<IntPtr, int, int*, byte*>)Export("heif_image_get_plane_readonly");
        imageRelease = (delegate* unmanaged<IntPtr, void>)Export("heif_image_release");
        imageCreate = (delegate* unmanaged<int, int, int, int, IntPtr*, HeifError>)Export("heif_image_create");
        addPlane = (delegate* unmanaged<IntPtr, int, int, int, int, HeifError>)Export("heif_image_add_plane");
        planeWritable = (delegate* unmanaged<IntPtr, int, int*, byte*>)Export("heif_image_get_plane");
        encoderForFormat = (delegate* unmanaged<IntPtr, int, IntPtr*, HeifError>)Export("heif_context_get_encoder_for_format");
        setLossyQuality = (delegate* unmanaged<IntPtr, int, HeifError>)Export("heif_encoder_set_lossy_quality");
        encoderRelease = (delegate* unmanaged<IntPtr, void>)Export("heif_encoder_release");
        encodingOptionsAlloc = (delegate* unmanaged<IntPtr>)Export("heif_encoding_options_alloc");
        encodingOptionsFree = (delegate* unmanaged<IntPtr, void>)Export("heif_encoding_options_free");
        encodeImage = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, IntPtr*, HeifError>)Export("heif_context_encode_image");
        write = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, HeifError>)Export("heif_context_write");
    }

    /// <summary>The library bound, or none with the reason when it cannot be loaded or lacks a call.</summary>
    public static HeifLibrary? TryLoad(string name, out string? error)
    {
        if (!NativeLibrary.TryLoad(name, typeof(HeifLibrary).Assembly, null, out var handle))
        {
            error = "HEIC pictures cannot be read: the library " + name + " is not installed.";
            return null;
        }
        try
        {
            error = null;
            return new HeifLibrary(handle);
        }
        catch (EntryPointNotFoundException e)
        {
            error = "HEIC pictures cannot be read: the library " + name + " lacks a call (" + e.Message + ").";
            return null;
        }
    }

    public bool TryDecode(byte[] data, long maxPixels, out Picture? picture, out string? error)
    {
        picture = null;
        var context = contextAlloc();
        if (context == IntPtr.Zero)
        {
            error = "The HEIC decoder could not start.";
            return false;
        }
        var handle = IntPtr.Zero;
        var image = IntPtr.Zero;
        try
        {
            fixed (byte* bytes = data)
            {
                if (Failed(readFromMemory(context, bytes, (nuint)data.Length, IntPtr.Zero), "The bytes are not a HEIF picture", out error))
                {
                    return false;
                }
            }
            if (Failed(primaryImageHandle(context, &handle), "The HEIF file has no primary picture", out error))
            {
                return false;
            }
            // The handle's size is the shown size (turns applied); it comes from the file's header, so a lying one is refused here.
            var width = handleWidth(handle);
            var height = handleHeight(handle);
            if (width <= 0 || height <= 0 || (long)width * height > maxPixels)
            {
                error = "The picture is " + Log.Num(width) + "x" + Log.Num(height) + ", more than the " + Log.Num(maxPixels) + " pixels allowed.";
                return false;
            }
            // Default decoding options apply the file's rotation, mirroring and crop.
            if (Failed(decodeImage(handle, &image, ColorspaceRgb, ChromaInterleavedRgba, IntPtr.Zero), "The HEIC picture could not be decoded", out error))
            {
                return false;
            }
            width = imageWidth(image, ChannelInterleaved);
            height = imageHeight(image, ChannelInterleaved);
            int stride;
            var source = planeReadonly(image, ChannelInterleaved, &stride);
            if (source is null || width <= 0 || height <= 0 || (long)width * height > maxPixels || stride < width * 4)
            {
                error = "The HEIC picture decoded to no usable pixels.";
                return false;
            }
            var pixels = new byte[width * height * 4];
            var row = width * 4;
            for (var y = 0; y < height; y++)
            {
                new ReadOnlySpan<byte>(source + ((long)y * stride), row).CopyTo(pixels.AsSpan(y * row, row));
            }
            picture = new Picture(width, height, pixels);
            error = null;
            return true;
        }
        finally
        {
            if (image != IntPtr.Zero)
            {
                imageRelease(image);
            }
            if (handle != IntPtr.Zero)
            {
                handleRelease(handle);
            }
            contextFree(context);
        }
    }

    public byte[] Encode(Picture source, int quality, HeicOrientation orientation)
    {
        var context = contextAlloc();
        var image = IntPtr.Zero;
        var encoder = IntPtr.Zero;
        var options = IntPtr.Zero;
        var handle = IntPtr.Zero;
        try
        {
            Check(imageCreate(source.Width, source.Height, ColorspaceRgb, ChromaInterleavedRgba, &image));
            Check(addPlane(image, ChannelInterleaved, source.Width, source.Height, 8));
            int stride;
            var target = planeWritable(image, ChannelInterleaved, &stride);
            var row = source.Width * 4;
            for (var y = 0; y < source.Height; y++)
            {
                source.Pixels.AsSpan(y * row, row).CopyTo(new Span<byte>(target + ((long)y * stride), row));
            }
            Check(encoderForFormat(context, CompressionHevc, &encoder));
            Check(setLossyQuality(encoder, quality));
            options = encodingOptionsAlloc();
            if (orientation != HeicOrientation.Normal)
            {
                if (*(byte*)options < EncodingOptionsOrientationVersion)
                {
                    throw new InvalidOperationException("This libheif cannot write an orientation.");
                }
                *(int*)((byte*)options + EncodingOptionsOrientationOffset) = (int)orientation;
            }
            Check(encodeImage(context, image, encoder, options, &handle));
            using var output = new MemoryStream();
            var writer = new HeifWriter(output);
            var gc = GCHandle.Alloc(writer);
            try
            {
                var callbacks = stackalloc IntPtr[2];
                callbacks[0] = 1;
                callbacks[1] = (IntPtr)(delegate* unmanaged<IntPtr, void*, nuint, IntPtr, HeifError>)&HeifWriter.Write;
                Check(write(context, (IntPtr)callbacks, GCHandle.ToIntPtr(gc)));
            }
            finally
            {
                gc.Free();
            }
            return output.ToArray();
        }
        finally
        {
            if (handle != IntPtr.Zero)
            {
                handleRelease(handle);
            }
            if (options != IntPtr.Zero)
            {
                encodingOptionsFree(options);
            }
            if (encoder != IntPtr.Zero)
            {
                encoderRelease(encoder);
            }
            if (image != IntPtr.Zero)
            {
                imageRelease(image);
            }
            contextFree(context);
        }
    }

    private static bool Failed(HeifError result, string what, out string? error)
    {
        error = result.Code == 0 ? null : what + " (" + result.Describe() + ").";
        return result.Code != 0;
    }

    private static void Check(HeifError result)
    {
        if (result.Code != 0)
        {
            throw new InvalidOperationException("libheif: " + result.Describe());
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private readonly struct HeifError
    {
        public readonly int Code;
        public readonly int Subcode;
        public readonly IntPtr Message;

        public string Describe() => (Message == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(Message) + ", ") + "code " + Code + "." + Subcode;
    }

    // The library writes its file through a callback; the stream it fills is found again through a GC handle.
    private sealed class HeifWriter(MemoryStream output)
    {
        private readonly MemoryStream output = output;

        [UnmanagedCallersOnly]
        public static HeifError Write(IntPtr context, void* data, nuint size, IntPtr userData)
        {
            var writer = (HeifWriter)GCHandle.FromIntPtr(userData).Target!;
            writer.output.Write(new ReadOnlySpan<byte>(data, checked((int)size)));
            return default;
        }
    }
}
