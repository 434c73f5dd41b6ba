using System.Runtime.InteropServices;
using OpenCvSharp;
using Velmora.Engine.Pictures;

namespace Velmora.Functions.Pictures;

/// <summary>Copies between the engine's RGBA pictures and OpenCV matrices.</summary>
internal static class PictureMats
{
    /// <summary>A CV_8UC4 matrix holding a copy of the picture's RGBA pixels, top row first.</summary>
    public static Mat ToRgbaMat(Picture picture)
    {
        var mat = new Mat(picture.Height, picture.Width, MatType.CV_8UC4);
        Marshal.Copy(picture.Pixels, 0, mat.Data, picture.Pixels.Length);
        return mat;
    }

    /// <summary>A picture from a continuous CV_8UC4 RGBA matrix.</summary>
    public static Picture FromRgbaMat(Mat rgba)
    {
        if (rgba.Type() != MatType.CV_8UC4 || !rgba.IsContinuous())
        {
            throw new ArgumentException("Expected a continuous CV_8UC4 matrix.", nameof(rgba));
        }
        var pixels = new byte[rgba.Rows * rgba.Cols * 4];
        Marshal.Copy(rgba.Data, pixels, 0, pixels.Length);
        return new Picture(rgba.Cols, rgba.Rows, pixels);
    }

    /// <summary>The bytes of a continuous single-channel 8-bit matrix.</summary>
    public static byte[] Bytes(Mat gray)
    {
        var bytes = new byte[gray.Rows * gray.Cols];
        Marshal.Copy(gray.Data, bytes, 0, bytes.Length);
        return bytes;
    }

    /// <summary>The values of a continuous single-channel float matrix.</summary>
    public static float[] Floats(Mat values)
    {
        var floats = new float[values.Rows * values.Cols];
        Marshal.Copy(values.Data, floats, 0, floats.Length);
        return floats;
    }
}
